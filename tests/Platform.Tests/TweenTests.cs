/*
 * Steps value tweens, colour tweens and delayed calls through a headless engine, one
 * quarter-second frame at a time, so results can be stated as exact frame numbers. A tween made
 * between two frames sits out the next one and takes its first step in the frame after it; one
 * made inside a callback first steps in the following frame. The tests also pin how a tween ends:
 * by running out, by Cancel, with its owner, or through a throwing callback. The last two cover
 * handing a tween object back to DelayedCall for reuse.
 */
using AvenueRunner.Platform;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Tests;

public class TweenTests
{
    // Quarter-second frames keep the counts small: a 3-second tween takes 12 steps.
    private static Engine NewEngine() => new(new HeadlessBackend(frameSeconds: 0.25f));

    private static void Frames(Engine e, int n)
    {
        for (int i = 0; i < n; i++) e.RunFrame();
    }

    [Fact]
    public void A_value_tween_steps_from_start_to_end_and_completes_once()
    {
        using var e = NewEngine();
        var seen = new List<float>();
        int completed = 0;
        var t = e.Tweens.Value(1f, 0f, 3f, v => seen.Add(v)).OnComplete(() => completed++);
        e.RunFrame(); // started this frame: the first step is the next frame's
        Assert.Empty(seen);
        // Eleven steps cover 2.75 of the 3 seconds, so the tween is still one step short of its
        // end.
        Frames(e, 11);
        Assert.True(t.IsRunning);
        Assert.Equal(0, completed);
        e.RunFrame();
        Assert.False(t.IsRunning);
        Assert.Equal(1, completed);
        Assert.Equal(12, seen.Count);
        // The first step is 0.25 / 3 of the way from 1 to 0, which gives 0.9167.
        Assert.Equal(0.9167f, seen[0], 3);
        Assert.Equal(0f, seen[^1]);
        Frames(e, 4);
        Assert.Equal(12, seen.Count);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_tween_whose_completion_was_removed_runs_out_without_calling_it()
    {
        using var e = NewEngine();
        float last = -1f;
        bool resultShown = false;
        var countdown = e.Tweens.Value(1f, 0f, 3f, v => last = v).OnComplete(() => resultShown = true);
        // Five frames make four steps, so the completion is removed a third of the way through.
        // The 20 frames after that are more than the eight steps left.
        Frames(e, 5);
        countdown.RemoveCompletion();
        Frames(e, 20);
        Assert.False(countdown.IsRunning);
        Assert.Equal(0f, last);
        Assert.False(resultShown);
    }

    [Fact]
    public void Cancel_and_a_destroyed_owner_stop_a_tween_without_further_steps_or_completion()
    {
        using var e = NewEngine();
        int steps = 0, completions = 0;
        var cancelled = e.Tweens.Value(0f, 1f, 2f, _ => steps++).OnComplete(() => completions++);
        var owner = e.CreateObject("panel");
        // Both tweens share the two counters, so a stray step or completion from either one shows
        // up in the totals.
        var owned = e.Tweens.Value(0f, 1f, 2f, _ => steps++).OnComplete(() => completions++).SetOwner(owner);
        Frames(e, 2);
        Assert.Equal(2, steps); // one step each
        cancelled.Cancel();
        e.Destroy(owner);      // takes effect at the end of the next frame, which still steps the owned tween
        e.RunFrame();
        Assert.Equal(3, steps);
        // Ten more frames would have carried either tween past its eight steps, so the missing
        // completions come from the stop and not from too little time.
        Frames(e, 10);
        Assert.Equal(3, steps);
        Assert.Equal(0, completions);
        Assert.False(cancelled.IsRunning);
        Assert.False(owned.IsRunning);
        Assert.Equal(0, e.Tweens.Count);
    }

    /// <summary>
    /// A delay is rounded up to whole frames: 0.6 s needs three steps, taken in frames 2, 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 2)]   // counting starts the frame after the call: 0.25 s covers it
    [InlineData(0.25f, 2)]
    [InlineData(0.6f, 4)]
    public void A_delayed_call_runs_once_after_its_delay(float delay, int frame)
    {
        using var e = NewEngine();
        var calls = new List<long>();
        e.Tweens.DelayedCall(delay, () => calls.Add(e.Clock.frameCount));
        e.RunFrame(); // frame 1: asked for here
        Frames(e, 8);
        // Comparing the whole list over nine frames checks both the frame of the call and that it
        // came once.
        Assert.Equal(new long[] { frame }, calls);
    }

    [Fact]
    public void An_image_colour_tween_after_a_delay_fades_from_black_to_clear_white()
    {
        using var e = NewEngine();
        var image = e.CreateObject("loading").AddComponent<UiImage>();
        image.color = Color.Black;
        // The delay ends in frame 2, and the fade started there steps in frames 3 and 4. Each step
        // covers half of 0.5 s, so the middle colour is exactly one half in all four channels.
        e.Tweens.DelayedCall(0.25f, () => e.Tweens.Color(image, new Color(1, 1, 1, 0), 0.5f));
        Frames(e, 2);
        Assert.Equal(Color.Black, image.color);
        e.RunFrame();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), image.color);
        e.RunFrame();
        Assert.Equal(new Color(1, 1, 1, 0), image.color);
        Frames(e, 2);
        Assert.Equal(new Color(1, 1, 1, 0), image.color);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_ends_only_its_tween()
    {
        using var e = NewEngine();
        int other = 0;
        var bad = e.Tweens.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        e.Tweens.Value(0f, 1f, 1f, _ => other++);
        // Both tweens first step in frame 2, where the bad one throws. Frame 3 would raise the
        // exception count to 2 if it were still running, while the other takes its second step.
        Frames(e, 3);
        Assert.False(bad.IsRunning);
        Assert.Equal(1, e.ExceptionCount);
        Assert.Equal(2, other);
    }

    [Fact]
    public void Tweens_started_inside_a_completion_start_counting_next_frame()
    {
        using var e = NewEngine();
        var order = new List<string>();
        e.Tweens.DelayedCall(0.25f, () =>
        {
            order.Add("first@" + e.Clock.frameCount);
            e.Tweens.DelayedCall(0.25f, () => order.Add("second@" + e.Clock.frameCount));
        });
        Frames(e, 5);
        // The second call is made during frame 2, so its quarter second is counted in frame 3.
        Assert.Equal(new[] { "first@2", "second@3" }, order);
    }

    [Fact]
    public void A_delayed_call_given_its_ended_tween_runs_again_in_it_but_one_still_listed_is_left_alone()
    {
        using var e = NewEngine();
        var calls = new List<string>();
        var first = e.Tweens.DelayedCall(0.25f, () => calls.Add("first@" + e.Clock.frameCount));
        // Still waiting: a fresh tween is made and the first keeps its own call.
        var second = e.Tweens.DelayedCall(0.25f, () => calls.Add("second@" + e.Clock.frameCount), first);
        Assert.NotSame(first, second);
        // Both calls fire in frame 2, and by the end of frame 3 the first tween is free to be used
        // again.
        Frames(e, 3);
        Assert.Equal(new[] { "first@2", "second@2" }, calls);

        // Ended and dropped from the running list: started again as the same object, with nothing of its last run.
        var again = e.Tweens.DelayedCall(0.5f, () => calls.Add("again@" + e.Clock.frameCount), first);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        // Restarted after frame 3, it sits out frame 4 and counts 0.5 s over frames 5 and 6.
        Frames(e, 4);
        Assert.Equal(new[] { "first@2", "second@2", "again@6" }, calls);

        // Cancelled but not yet dropped by a step: still listed, so not the caller's to restart.
        var cancelled = e.Tweens.DelayedCall(1f, () => calls.Add("cancelled"));
        e.RunFrame();
        cancelled.Cancel();
        // Asked for after frame 8, the new call sits out frame 9 and fires in frame 10.
        Assert.NotSame(cancelled, e.Tweens.DelayedCall(0.25f, () => calls.Add("after@" + e.Clock.frameCount), cancelled));
        Frames(e, 3);
        Assert.Equal(new[] { "first@2", "second@2", "again@6", "after@10" }, calls);
    }

    [Fact]
    public void A_spare_tween_neither_runs_nor_counts_and_is_the_one_its_first_use_starts()
    {
        using var e = NewEngine();
        var spare = e.Tweens.Spare();
        Assert.False(spare.IsRunning);
        Assert.Equal(0, e.Tweens.Count);
        Frames(e, 2);
        // Cancelling it, as a screen that clears its fade does before ever fading, is harmless.
        spare.Cancel();

        int calls = 0;
        var started = e.Tweens.DelayedCall(0.25f, () => calls++, spare);
        Assert.Same(spare, started);
        // The spare joins the count once a call starts it, not when it is made.
        Assert.Equal(1, e.Tweens.Count);
        Frames(e, 3);
        Assert.Equal(1, calls);
        Assert.False(spare.IsRunning);
    }
}

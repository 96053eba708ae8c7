/*
 * Checks clip playback by posing a small Hero/Body/Arm hierarchy and reading its transforms back.
 * A clip's curves name their targets by path from the object that holds the ClipAnimation, and
 * each component keeps its own time, speed and weight per clip. Most tests step the animation
 * system directly through Advance, so the elapsed time is exactly what they ask for; the
 * slow-frame test uses whole engine frames because it depends on their clamping.
 */
using System.Numerics;
using AvenueRunner.Platform.Animation;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests;

public class AnimationClipTests
{
    // "slide" moves Body/Arm from x = 0 to x = 10 over its length; "lift" moves it from y = 0 to y = 10.
    private static AnimationClip Clip(string name, float length, WrapMode wrap, Vector3 to) => new()
    {
        name = name,
        length = length,
        wrapMode = wrap,
        curves = { new AnimationCurve3("Body/Arm", CurveProperty.LocalPosition, new Keyframe3(0f, Vector3.Zero), new Keyframe3(length, to)) },
    };

    /// <summary>
    /// Hooks are deferred so that the component wakes only when the parts and clips are in place.
    /// </summary>
    private static (ClipAnimation anim, Transform arm) Rig(Engine e, params AnimationClip[] clips)
    {
        var root = e.CreateObject("Hero", deferHooks: true);
        var body = e.CreateObject("Body", root);
        var arm = e.CreateObject("Arm", body);
        var anim = root.AddComponent<ClipAnimation>();
        anim.clips.AddRange(clips);
        e.FinishBuilding(root);
        return (anim, arm.Transform);
    }

    /// <summary>
    /// Splits the time into equal steps. Zero seconds in one step advances nothing but still
    /// applies the pose.
    /// </summary>
    private static void Advance(Engine e, float seconds, int frames)
    {
        for (int i = 0; i < frames; i++) e.Animation.Step(seconds / frames);
    }

    /// <summary>
    /// Speed 2 for 0.75 s gives 1.5, which wraps to 0.5 and x = 5. Speed -1 for 0.25 s gives -0.25,
    /// which wraps to 0.75 and x = 7.5. A once clip at 2.5 holds its last key, x = 10, and still
    /// counts as playing.
    /// </summary>
    [Theory]
    // wrap, speed, seconds played, normalised time, arm x
    [InlineData(WrapMode.Loop, 1f, 0.5f, 0.5f, 5f)]
    [InlineData(WrapMode.Loop, 1f, 1.25f, 1.25f, 2.5f)]
    [InlineData(WrapMode.Loop, 2f, 0.75f, 1.5f, 5f)]
    [InlineData(WrapMode.Loop, -1f, 0.25f, -0.25f, 7.5f)]
    [InlineData(WrapMode.Once, 1f, 0.5f, 0.5f, 5f)]
    [InlineData(WrapMode.Once, 1f, 2.5f, 2.5f, 10f)]
    [InlineData(WrapMode.Once, 0.5f, 3f, 1.5f, 10f)]
    public void Normalised_time_counts_on_while_loops_wrap_and_once_clips_hold(WrapMode wrap, float speed, float seconds, float normalised, float x)
    {
        using var e = new Engine();
        var (anim, arm) = Rig(e, Clip("slide", 1f, wrap, new Vector3(10f, 0f, 0f)));
        anim.Play("slide");
        anim["slide"].speed = speed;

        Advance(e, seconds, 10);

        Assert.Equal(normalised, anim["slide"].normalizedTime, 3);
        Assert.Equal(x, arm.localPosition.X, 2);
        Assert.True(anim.IsPlaying("slide"));
    }

    [Fact]
    public void A_once_clip_is_seen_past_095_even_at_the_slowest_frame_rate()
    {
        using var e = new Engine(new HeadlessBackend(frameSeconds: 1f));
        // Each clamped frame covers 0.83 of this clip, so the first lands before 0.95 and the
        // second beyond the end. A clip that reset at its end would never be seen past 0.95.
        var (anim, _) = Rig(e, Clip("jump", 0.4f, WrapMode.Once, Vector3.One));
        anim.Play("jump");
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            e.RunFrame();
            seen.Add(anim["jump"].normalizedTime);
        }
        // Frames are clamped to 1/3 s: 0.83, 1.67, 2.5, 3.33 — never reset to the clip's end or start.
        Assert.Equal(new[] { 0.833f, 1.667f, 2.5f, 3.333f }, seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Play_continues_a_playing_clip_stops_the_others_and_restarts_a_stopped_one()
    {
        using var e = new Engine();
        var (anim, arm) = Rig(e, Clip("slide", 1f, WrapMode.Loop, new Vector3(10f, 0f, 0f)), Clip("lift", 1f, WrapMode.Loop, new Vector3(0f, 10f, 0f)));
        anim.Play("slide");
        Advance(e, 0.5f, 5);

        // Playing a clip that is already playing must not rewind it, since callers may ask every
        // frame.
        anim.Play("slide");
        Assert.Equal(0.5f, anim["slide"].normalizedTime, 3);

        anim.Play("lift");
        Assert.False(anim.IsPlaying("slide"));
        // The clip that was replaced goes back to zero, not just out of play.
        Assert.Equal(0f, anim["slide"].time);
        Advance(e, 0.2f, 2);
        Assert.Equal(2f, arm.localPosition.Y, 2);

        anim.Stop();
        Assert.False(anim.IsPlaying("lift"));
        Advance(e, 0.2f, 2);
        Assert.Equal(2f, arm.localPosition.Y, 2); // nothing plays, nothing moves
        anim.Play("lift");
        Advance(e, 0.1f, 1);
        // Stop discarded the 0.2 s already played, so this counts from zero again.
        Assert.Equal(0.1f, anim["lift"].normalizedTime, 3);
    }

    [Fact]
    public void CrossFade_blends_the_poses_by_weight_and_stops_the_faded_clip()
    {
        using var e = new Engine();
        var (anim, arm) = Rig(e,
            Clip("slide", 1f, WrapMode.Loop, new Vector3(10f, 0f, 0f)),
            new AnimationClip
            {
                name = "hold", length = 1f,
                curves = { new AnimationCurve3("Body/Arm", CurveProperty.LocalPosition, new Keyframe3(0f, new Vector3(0f, 4f, 0f))) },
            });
        anim.Play("slide");
        Advance(e, 0.2f, 2);

        // Repeated calls must not restart the fade: 0.2 s into a 0.4 s fade the weights have to
        // stand at one half each.
        for (int i = 0; i < 3; i++) anim.CrossFade("hold", 0.4f); // asked every frame, as a state machine does
        Advance(e, 0.2f, 2);

        Assert.Equal(0.5f, anim["slide"].weight, 3);
        Assert.Equal(0.5f, anim["hold"].weight, 3);
        // Halfway: slide at t = 0.4 (x = 4) and hold (y = 4) weighted equally.
        Assert.Equal(new Vector3(2f, 2f, 0f), arm.localPosition, new Vector3Tolerance(0.01f));

        // Now 0.5 s after the fade began, so it is complete: slide has stopped and hold alone sets
        // the pose.
        Advance(e, 0.3f, 3);
        Assert.False(anim.IsPlaying("slide"));
        Assert.Equal(1f, anim["hold"].weight);
        Assert.Equal(new Vector3(0f, 4f, 0f), arm.localPosition, new Vector3Tolerance(0.01f));
    }

    [Fact]
    public void Rotation_and_scale_curves_pose_their_parts_and_normalised_time_can_be_set()
    {
        using var e = new Engine();
        var clip = new AnimationClip
        {
            name = "spin", length = 2f, wrapMode = WrapMode.Once,
            curves =
            {
                new AnimationCurve3("", CurveProperty.LocalEulerAngles, new Keyframe3(0f, Vector3.Zero), new Keyframe3(2f, new Vector3(0f, 180f, 0f))),
                new AnimationCurve3("Body", CurveProperty.LocalScale, new Keyframe3(0f, Vector3.One), new Keyframe3(2f, new Vector3(3f))),
            },
        };
        var (anim, arm) = Rig(e, clip);
        var root = anim.Transform;
        anim.Play("spin");

        // Half of a two-second clip, so time becomes 1 s; the zero-length step that follows
        // applies the pose without moving on.
        anim["spin"].normalizedTime = 0.5f;
        Advance(e, 0f, 1);

        Assert.Equal(90f, root.localEulerAngles.Y, 2);
        // Halfway from scale 1 to scale 3.
        Assert.Equal(new Vector3(2f), root.Find("Body")!.localScale, new Vector3Tolerance(0.001f));
        Assert.Equal(1f, anim["spin"].time, 3);
        _ = arm;
    }

    [Fact]
    public void Clones_play_automatically_on_enable_and_animate_their_own_parts()
    {
        using var e = new Engine();
        var template = e.CreateTemplate("Coin");
        var spinner = e.CreateTemplate("Spinner", template);
        var anim = template.AddComponent<ClipAnimation>();
        anim.clips.Add(new AnimationClip
        {
            name = "CoinAnimation", length = 1f,
            curves = { new AnimationCurve3("Spinner", CurveProperty.LocalPosition, new Keyframe3(0f, Vector3.Zero), new Keyframe3(1f, new Vector3(0f, 0f, 8f))) },
        });
        // Cloning enables the component, which starts this clip with no call to Play.
        anim.playAutomatically = "CoinAnimation";

        var a = e.Clone(template, Vector3.Zero);
        var b = e.Clone(template, Vector3.One);
        var animB = b.GetComponent<ClipAnimation>()!;
        Advance(e, 0.25f, 1);
        // Speed belongs to this clone's state, not to the shared clip. Over the two steps a covers
        // 0.25 + 0.25 = 0.5 of the clip (z = 4) and b covers 0.25 + 0.5 = 0.75 (z = 6).
        animB["CoinAnimation"].speed = 2f;
        Advance(e, 0.25f, 1);

        Assert.Equal(4f, a.Transform.Find("Spinner")!.localPosition.Z, 2);
        Assert.Equal(6f, b.Transform.Find("Spinner")!.localPosition.Z, 2);
        // The template's own part must not move, although clones share its clip objects.
        Assert.Equal(Vector3.Zero, spinner.Transform.localPosition);
        Assert.Same(anim.clips[0], animB.clips[0]);

        // A clone of a live clone animates its own parts too.
        var c = e.Clone(a, Vector3.Zero);
        // The new clone starts from zero rather than from a's position: 0.125 of 8 is 1, while a
        // goes on to 0.625 of 8, which is 5.
        Advance(e, 0.125f, 1);
        Assert.Equal(1f, c.Transform.Find("Spinner")!.localPosition.Z, 2);
        Assert.Equal(5f, a.Transform.Find("Spinner")!.localPosition.Z, 2);

        // Deactivated, it stops advancing; enabled again, it plays on from where it was.
        b.SetActive(false);
        Advance(e, 0.25f, 1);
        // At speed 2 the previous step took b from 0.75 to 1, and the quarter second spent
        // inactive adds nothing.
        Assert.Equal(1f, animB["CoinAnimation"].normalizedTime, 3);
        b.SetActive(true);
        Advance(e, 0.125f, 1);
        Assert.Equal(1.25f, animB["CoinAnimation"].normalizedTime, 3);
    }

    [Fact]
    public void Unknown_clips_are_reported_once_and_play_nothing()
    {
        using var e = new Engine();
        var (anim, _) = Rig(e, Clip("slide", 1f, WrapMode.Loop, Vector3.One));
        anim.Play("slide");
        anim.Play("fly");
        anim.CrossFade("fly");

        Assert.True(anim.IsPlaying("slide"));
        Assert.False(anim.IsPlaying("fly"));
        // Two requests for the same missing clip, one by Play and one by CrossFade, leave a single
        // log line.
        Assert.Equal(1, e.Log.Lines.Count(l => l.Text.Contains("\"fly\"")));
        Assert.Throws<KeyNotFoundException>(() => anim["fly"]);
    }

    /// <summary>
    /// Treats vectors as equal when they lie within the given distance of each other, which absorbs
    /// rounding in blended poses.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Nearly equal vectors must not hash differently, so they all share one value.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

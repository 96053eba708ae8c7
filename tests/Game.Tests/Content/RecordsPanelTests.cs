/*
 * Plays the real game frame by frame and checks the title's RECORDS panel: opening, closing,
 * focus, listed runs, layout and the entry of a newly played run. Each test builds a Player, which
 * stores the kept runs, starts the game and returns once the title is showing; the test then
 * presses or taps and reads the panel's state. Input is scheduled for a coming frame and takes
 * effect only when frames are run, which Press and Tap do themselves. The game is reached through
 * static instances such as ScenesManager.instance, so the class belongs to the "GameStatics"
 * collection, whose tests don't run side by side.
 */
using System.Numerics;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using static AvenueRunner.Game.Tests.Fixtures.SceneSearch;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>The title's RECORDS panel of the real content: opened and closed by keyboard, pad and pointer, what it
/// lists, and how it sits in the window.</summary>
[Collection("GameStatics")]
public sealed class RecordsPanelTests
{
    /// <summary>
    /// Keyboard and Pad decide what Press sends. Pointer tests use Tap; Press on a Pointer player
    /// falls into the keyboard branch.
    /// </summary>
    public enum Device { Keyboard, Pad, Pointer }

    private static readonly TimeSpan Plus2 = TimeSpan.FromHours(2);

    /// <summary>Three kept runs: Mira's best, then Bruno's, then Dash's.</summary>
    private const string ThreeRuns = "v1|5230,4720,51,2,2025-06-14T19:42:07+02:00|4115,3805,31,1,2025-06-12T21:03:55+02:00"
        + "|980,880,10,0,2025-05-27T08:05:00+02:00";

    /// <summary>
    /// One running game with one input device. The constructor leaves it on the title, ready for
    /// input, and the owner has to dispose it to end the game.
    /// </summary>
    private sealed class Player : IDisposable
    {
        public readonly RealGame Game;
        public readonly Device Device;
        private readonly VirtualPad _pad = new();

        /// <summary>
        /// Null records leave the preference unset, which is a different case from a stored text
        /// that can't be read.
        /// </summary>
        public Player(Device device = Device.Pointer, string? records = ThreeRuns, int width = 1280, int height = 720)
        {
            Device = device;
            Game = new RealGame(width, height);
            // Stored before the first frame runs, so the game finds the kept runs from its start.
            if (records != null) Game.Engine.Preferences.SetString(RunRecords.RecordsKey, records);
            if (device == Device.Pad)
            {
                _pad.connected = true;
                Game.Engine.Input.AddSource(_pad);
            }
            // Title goes through ScenesManager.instance and would throw while that is null, so a
            // frame runs before the condition below first asks for it.
            Game.Frames(1);
            FramesUntil(() => Title.activeSelf);
            Frames(2);
        }

        /// <summary>
        /// Looked up anew at each read, so it holds no object from an earlier moment; First throws
        /// if there is no Title scene.
        /// </summary>
        public SceneObject Title => ScenesManager.instance!.scenes.First(s => s.scene == SceneEnum.Title).objs[0];
        public RecordsPanel Panel => Game.Engine.FindComponent<RecordsPanel>()!;
        public InterfaceFocus Focus => Game.Engine.Interface.Focus;
        /// <summary>
        /// Read from the layout at each use, so taps and focus checks follow the window size
        /// instead of fixed coordinates.
        /// </summary>
        public Rect Button => Find(Title, "Records Button").GetComponent<UiRect>()!.ScreenRect;
        public Rect Close => Find(Panel.Owner, "Close").GetComponent<UiRect>()!.ScreenRect;
        public Rect PlayButton => Find(Title, "Play Button").GetComponent<UiRect>()!.ScreenRect;
        public Rect ShopButton => Find(Title, "Shop Button").GetComponent<UiRect>()!.ScreenRect;

        public void Frames(int n) => Game.FramesPastAds(n);

        public void FramesUntil(Func<bool> done, int limit = 3000) => Game.FramesUntil(done, limit);

        /// <summary>One frame in which the device's control for a focus command goes down and up.</summary>
        public void Press(NavigationCommand command)
        {
            // The timeline is keyed by frame number, so the key is entered for the frame that
            // Frames(1) is about to run; the pad's Tap takes no number. In both switches a command
            // that isn't listed ends as Right.
            long frame = Game.Engine.Clock.frameCount + 1;
            if (Device == Device.Pad)
                _pad.Tap(command switch
                {
                    NavigationCommand.Submit => PadButton.A,
                    NavigationCommand.Cancel => PadButton.B,
                    NavigationCommand.Next => PadButton.RightShoulder,
                    NavigationCommand.Up => PadButton.DPadUp,
                    NavigationCommand.Down => PadButton.DPadDown,
                    NavigationCommand.Left => PadButton.DPadLeft,
                    _ => PadButton.DPadRight,
                });
            else
                Game.Backend.Timeline.Tap(frame, command switch
                {
                    NavigationCommand.Submit => Key.Enter,
                    NavigationCommand.Cancel => Key.Escape,
                    NavigationCommand.Next => Key.Tab,
                    NavigationCommand.Up => Key.Up,
                    NavigationCommand.Down => Key.Down,
                    NavigationCommand.Left => Key.Left,
                    _ => Key.Right,
                }, holdFrames: 0);
            Frames(1);
        }

        /// <summary>
        /// Clicks the middle of the rectangle. With frameCount at 100 the pointer goes down in
        /// frame 101 and up in 102; the three frames run below cover both and leave one for the
        /// click to show its effect.
        /// </summary>
        public void Tap(Rect r)
        {
            var p = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
            long frame = Game.Engine.Clock.frameCount + 1;
            Game.Backend.Timeline.PointerDown(frame, p).PointerUp(frame + 1, p);
            Frames(3);
        }

        /// <summary>
        /// The focus is recognised by its rectangle, which must equal the target's exactly. Whether
        /// there is a focus at all is asked first, to give that failure its own message.
        /// </summary>
        public void AssertFocusOn(Rect r, string what)
        {
            Assert.True(Focus.hasFocus, $"no focus is drawn where {what} should have it");
            Assert.True(Focus.rect == r, $"the focus is at {Focus.rect}, not on {what} at {r}");
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Inactive lines are included, so index i stands for place i + 1 even when few runs are kept.
    /// Without them, a check that unused lines are hidden would have nothing to look at.
    /// </summary>
    private static List<RecordRow> Lines(RecordsPanel panel)
    {
        var lines = new List<RecordRow>();
        panel.rows.CollectInChildren(lines, includeInactive: true);
        return lines;
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    [InlineData(Device.Pointer)]
    public void The_records_open_from_the_title_and_close_again_with_each_device(Device device)
    {
        using var p = new Player(device);
        Assert.False(p.Panel.IsOpen);

        // The second round starts from what the first left behind, which proves that closing the
        // panel leaves it able to open again.
        for (int round = 0; round < 2; round++)
        {
            if (device == Device.Pointer)
            {
                p.Tap(p.Button);
                Assert.True(p.Panel.IsOpen);
                // The title under the dimming layer takes no click: a tap where SHOP stands opens nothing.
                p.Tap(p.ShopButton);
                Assert.True(p.Title.activeSelf && p.Panel.IsOpen);
                p.Tap(p.Close);
            }
            else
            {
                // Only the first round walks to the button. In the second, the focus must already
                // be there, handed back by the closed panel.
                if (round == 0)
                {
                    // The focus goes up from PLAY, the first button, to RECORDS in the corner.
                    if (!p.Focus.hasFocus) p.Press(NavigationCommand.Next);
                    p.AssertFocusOn(p.PlayButton, "the play button");
                    p.Press(NavigationCommand.Up);
                }
                // Closed, the panel gives the focus back to the button that opened it.
                p.AssertFocusOn(p.Button, "the records button");
                p.Press(NavigationCommand.Submit);
                Assert.True(p.Panel.IsOpen);
                p.Frames(1);
                // The close button holds the focus alone: the title's buttons lie under the panel's dimming.
                p.AssertFocusOn(p.Close, "the close button");
                // Two different moves try to leave the close button; if a title button were still
                // reachable, one of them could carry the focus away.
                p.Press(NavigationCommand.Left);
                p.Press(NavigationCommand.Next);
                p.AssertFocusOn(p.Close, "the close button");
                Assert.True(p.Panel.IsOpen);
                // Back (Escape, B) the first time, the focused close button the second.
                p.Press(round == 0 ? NavigationCommand.Cancel : NavigationCommand.Submit);
            }
            Assert.False(p.Panel.IsOpen);
            Assert.True(p.Title.activeSelf);
            p.Frames(2);
        }
        // Covers the whole session, start included; Problems() supplies the failure text.
        Assert.True(p.Game.Engine.Log.WarningCount == 0 && p.Game.Engine.Log.ErrorCount == 0, p.Game.Problems());
    }

    [Fact]
    public void The_panel_lists_the_kept_runs_best_first_with_the_runners_names_and_local_dates()
    {
        using var p = new Player();
        p.Tap(p.Button);
        var panel = p.Panel;
        // Checks the panel's data first, apart from the texts made from it, so a failure tells a
        // wrong order from wrong formatting.
        Assert.Equal([5230, 4115, 980], panel.Shown.Select(r => r.Score));

        var lines = Lines(panel);
        Assert.Equal(RunRecords.MaxRecords, lines.Count); // made once, one for each place
        // Stored fields run score, distance, coins, runner, date. "5230,4720,51,2" thus becomes
        // 5230, 4720 m, 51 and Mira, as runner 2; runners 1 and 0 show as Bruno and Dash. The
        // dates keep the clock time written in the stored text.
        string[][] expected =
        [
            ["#1", "5230", "4720 m", "51", "Mira", "14 Jun 2025 19:42"],
            ["#2", "4115", "3805 m", "31", "Bruno", "12 Jun 2025 21:03"],
            ["#3", "980", "880 m", "10", "Dash", "27 May 2025 08:05"],
        ];
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            Assert.Equal(i < expected.Length, line.Owner.activeSelf);
            if (i >= expected.Length) continue;
            Assert.Equal(expected[i], new[] { line.rankText.text, line.scoreText.text, line.distanceText.text, line.coinText.text, line.runnerText.text, line.dateText.text });
            // Stripes alternate from the first line: on for #1 and #3, off for #2.
            Assert.Equal(i % 2 == 0, line.stripe!.activeSelf);
        }
        Assert.False(panel.emptyNote.activeSelf);

        // Lines stand one under another, the first at the top, inside the panel.
        var box = Find(panel.Owner, "Records Panel").GetComponent<UiRect>()!.ScreenRect;
        for (int i = 0; i < expected.Length; i++)
        {
            var r = lines[i].Owner.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(r.x >= box.x && r.xMax <= box.xMax && r.y >= box.y && r.yMax <= box.yMax, $"line {i + 1} at {r} is outside the panel {box}");
            // y grows downwards, so a line has to start below the end of the one above. Half a
            // pixel is allowed for rounding: after a line ending at 200, the next may start just
            // past 199.5.
            if (i > 0) Assert.True(r.y > lines[i - 1].Owner.GetComponent<UiRect>()!.ScreenRect.yMax - 0.5f, $"line {i + 1} overlaps the one above");
        }
    }

    /// <summary>
    /// Having no stored runs is normal and must log nothing. A run with an unknown runner is left
    /// out with exactly one warning, and the panel then looks just as empty.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("v1|5230,4720,51,9,2025-06-14T19:42:07+02:00", 1)] // runner 9 of 4
    public void With_no_runs_kept_or_none_readable_the_panel_says_so(string? records, int warnings)
    {
        using var p = new Player(records: records);
        p.Tap(p.Button);
        Assert.True(p.Panel.IsOpen);
        Assert.Empty(p.Panel.Shown);
        Assert.True(p.Panel.emptyNote.activeInHierarchy);
        Assert.All(Lines(p.Panel), l => Assert.False(l.Owner.activeSelf));
        Assert.Equal(warnings, p.Game.Engine.Log.WarningCount);
        // The warning must quote the name Records, so an unrelated one can't stand in for it.
        if (warnings > 0) Assert.Contains(p.Game.Engine.Log.Lines, l => l.Level == Platform.LogLevel.Warning && l.Text.Contains("\"Records\""));
    }

    /// <summary>
    /// One size for each text rule below: 800 wide takes the check on capitals, 1280 the check on
    /// font size.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new() { { 1280, 720 }, { 800, 600 } };

    /// <summary>The whole table fits the window above the banner's tenth, and reads as every screen must: capitals of
    /// 14 pixels at 800 × 600, fonts of 18 pixels at 1280 × 720, no text wider than its place.</summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_full_panel_fits_above_the_banner_and_its_texts_are_large_enough(int width, int height)
    {
        // Fills all places with long numbers to strain the columns. The score drops by one per
        // run, which keeps the order definite, and runner 3 is the highest valid number of the
        // four.
        var ten = new List<RunRecord>();
        for (int i = 0; i < RunRecords.MaxRecords; i++)
            ten.Add(new RunRecord(999_999 - i, 99_999, 99_999, 3, new DateTimeOffset(2025, 12, 28, 23, 59, 0, Plus2)));
        using var p = new Player(records: RunRecords.Format(ten), width: width, height: height);
        p.Tap(p.Button);
        p.Frames(1);
        Assert.True(p.Panel.IsOpen);

        var box = Find(p.Panel.Owner, "Records Panel").GetComponent<UiRect>()!.ScreenRect;
        // The lower edge may reach 648 of 720 pixels, or 540 of 600.
        Assert.True(box.x >= 0 && box.y >= 0 && box.xMax <= width && box.yMax <= height * 0.9f,
            $"the panel at {box} leaves the window or reaches into the banner's tenth at the bottom");
        // Counted so that the checks can't pass by seeing nothing: if no picture matches the
        // panel's rectangle, the count stays 0 and the last assertion fails. With ten lines it
        // asks for at least 1 + 6 + 60 = 67.
        int texts = 0;
        // Once set it stays set, so the order of the draw list separates the title's texts from
        // the panel's.
        bool panelDrawn = false;
        foreach (var c in p.Game.Engine.Interface.DrawList.AsSpan())
        {
            // What is drawn after the panel's picture is the panel's own; the title's texts lie beneath it.
            panelDrawn |= c.Kind == DrawCommandKind.Texture && c.Rect == box;
            if (!panelDrawn || c.Kind != DrawCommandKind.Text || c.Layer != DrawLayer.Retained) continue;
            Assert.True(InsideOf(c.Rect, box), $"\"{c.Text}\" at {c.Rect} is outside the panel {box}");
            texts++;
            if (width < 1280)
                Assert.True(c.FontSize * UiContentTests.CapHeight >= UiContentTests.MinCapsSmall, $"\"{c.Text}\" at {c.FontSize} px has capitals below {UiContentTests.MinCapsSmall} px at {width} × {height}");
            else
                Assert.True(c.FontSize >= UiContentTests.MinFontLarge, $"\"{c.Text}\" is {c.FontSize} px at {width} × {height}, below {UiContentTests.MinFontLarge}");
            // The rectangle is the place given to the text, not its drawn width, so the width is
            // measured separately; one pixel over is tolerated.
            float wide = p.Game.Engine.Interface.MeasureText(c.Text!, c.FontSize).X;
            Assert.True(wide <= c.Rect.width + 1f, $"\"{c.Text}\" is {wide} px wide, more than its {c.Rect.width} px at {width} × {height}");
        }
        // Title, six captions, six texts on each of ten lines.
        Assert.True(texts >= 1 + 6 + 6 * RunRecords.MaxRecords, $"only {texts} texts drawn in the panel");
    }

    /// <summary>
    /// Each edge has half a pixel of slack: in a box starting at x = 100, a text may start at 99.5.
    /// </summary>
    private static bool InsideOf(Rect r, Rect box) => r.x >= box.x - 0.5f && r.y >= box.y - 0.5f && r.xMax <= box.xMax + 0.5f && r.yMax <= box.yMax + 0.5f;

    /// <summary>A run played in the real game enters between the kept ones: the result names its place, and the
    /// panel lists it there with the runner who ran it.</summary>
    [Fact]
    public void A_run_played_to_its_result_shows_its_place_there_and_in_the_panel()
    {
        // Kept scores of 5230 and 12 leave a wide gap, so a short run lands in second place
        // without its exact score being known.
        using var p = new Player(records: "v1|5230,4720,51,2,2025-06-14T19:42:07+02:00|12,12,0,1,2025-06-12T21:03:55+02:00");
        p.Tap(p.PlayButton);
        // The pattern is also false while gameAttribute is null, so waiting can begin before the
        // run exists. Going past 30 gives the run some distance to score.
        p.FramesUntil(() => GameAttribute.gameAttribute is { isPlaying: true, distance: > 30f });
        var run = GameAttribute.gameAttribute!;
        // Taking the life away ends the run without having to steer into an obstacle.
        run.life = 0f;
        var play = PlayGuiManager.instace!;
        // Waits until the result is fully faded in, so the label is read in its final state.
        p.FramesUntil(() => play.resultGroup.alpha == 1f);
        Assert.Equal("#2 of your best runs", play.resultRankLabel!.text);
        Assert.True(play.resultRankLabel.Owner.activeInHierarchy);
        // Worked out by the game's own Score and kept before leaving the result, for comparison
        // with the panel's entry later.
        int score = PlayGuiManager.Score(run);

        play.ClickOnExitButton();
        p.FramesUntil(() => p.Title.activeSelf);
        p.Frames(2);
        p.Tap(p.Button);
        Assert.Equal([5230, score, 12], p.Panel.Shown.Select(r => r.Score));
        // Index 1 is second place. The test never picks a runner, and the line must name Dash.
        var second = Lines(p.Panel)[1];
        Assert.Equal(new[] { "#2", score.ToString(), "Dash" }, new[] { second.rankText.text, second.scoreText.text, second.runnerText.text });
        Assert.True(p.Game.Engine.Log.WarningCount == 0, p.Game.Problems());
    }
}

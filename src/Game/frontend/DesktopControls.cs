using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>
/// What a desktop player expects of a run: Escape pauses it and resumes it, and it pauses by itself when
/// the window loses the focus (the player is busy elsewhere; coming back does not resume it). Both go
/// through the play screen's own pause and resume, so the pause panel shows as it does for its button.
/// </summary>
public class DesktopControls : Component
{
    private bool _hadFocus = true;

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        bool lostFocus = _hadFocus && !input.hasFocus;
        _hadFocus = input.hasFocus;
        if (!Engine.Clock.isPlaying) return;

        var screen = PlayGuiManager.instace;
        var run = GameAttribute.gameAttribute;
        // Only while the game screen is up; its manager keeps its static after the screen is left.
        if (!screen.IsAlive() || !screen!.IsActiveAndEnabled || !run.IsAlive()) return;

        if (lostFocus)
        {
            if (!run!.pause && Running(run)) screen.ClickOnPauseButton();
            return;
        }
        if (!input.GetKeyDown(Key.Escape)) return;
        if (run!.pause) screen.ClickOnResumeGameButton();
        else if (Running(run)) screen.ClickOnPauseButton();
    }

    /// <summary>A run is under way: the track is laid, the runner is alive and the result is not shown.
    /// Pausing during the death, the save-me offer or the result would hide those panels.</summary>
    private static bool Running(GameAttribute run)
    {
        var track = PatternSystem.instance;
        return track.IsAlive() && track!.loadingComplete && Controller.instace.IsAlive()
            && run.isPlaying && run.life > 0f;
    }
}

using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>
/// What a desktop player expects of a run: Escape (or a pad's Start) pauses it and resumes it (after the play
/// screen's 3-2-1, during which it pauses again), and it pauses by itself when the window loses the focus or a
/// gamepad is unplugged (the player is busy elsewhere; coming back does not resume it). All of them go through the play screen's own pause and resume, so the pause panel shows
/// as it does for its button. The pause keys are the ones of the <see cref="RunnerKeys"/> table.
/// </summary>
public class DesktopControls : Component
{
    private bool _hadFocus = true;
    private RunnerKeys? _keys;
    private Key[]? _defaultPauseKeys;
    private PadButton[]? _defaultPausePad;

    private SettingsPanel? _settings;

    protected override void OnStart()
    {
        _keys = Engine.FindComponent<RunnerKeys>();
        _settings = Engine.FindComponent<SettingsPanel>();
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        bool lostFocus = _hadFocus && !input.hasFocus;
        _hadFocus = input.hasFocus;
        if (input.padsJoined > 0) Engine.Log.Info($"Gamepad connected ({input.padCount} connected).");
        if (input.padsLost > 0) Engine.Log.Info($"Gamepad disconnected ({input.padCount} connected).");
        var play = PlayGuiManager.instace;
        var state = GameAttribute.gameAttribute;
        // Only while the game screen is up; its manager keeps its static after the screen is left.
        bool gameScreen = play.IsAlive() && play!.IsActiveAndEnabled && state.IsAlive();
        // The pointer is for the panels and the screens; over a run it only hides the street.
        Engine.Screen.showCursor = !(Engine.Clock.isPlaying && gameScreen && InPlay(play!, state!));
        if (!Engine.Clock.isPlaying || !gameScreen) return;
        // The settings lie over the pause panel: their back key closes them, and the run stays paused meanwhile.
        if (_settings != null && _settings.isOpen) return;
        var screen = play!;
        var run = state!;

        if (lostFocus || input.padsLost > 0)
        {
            // The 3-2-1 after a resume would let the run go on while the player is away.
            if (screen.IsCountingDown || (!run.pause && Running(run))) screen.ClickOnPauseButton();
            return;
        }
        var keys = _keys != null ? _keys.pauseKeys : _defaultPauseKeys ??= [Key.Escape];
        var pad = _keys != null ? _keys.pausePad : _defaultPausePad ??= [PadButton.Start];
        if (!RunnerKeys.WentDown(input, keys) && !RunnerKeys.WentDown(input, pad)) return;
        // During the 3-2-1 the pause key goes back to the panel, as it would a moment later.
        if (screen.IsCountingDown) screen.ClickOnPauseButton();
        else if (run.pause) screen.ClickOnResumeGameButton();
        else if (Running(run)) screen.ClickOnPauseButton();
    }

    /// <summary>The run is on screen with no panel over it: running, or in the 3-2-1 before it runs again.</summary>
    private static bool InPlay(PlayGuiManager screen, GameAttribute run) =>
        Running(run) && screen.blackScreen.alpha <= 0f;

    /// <summary>A run is under way: the track is laid, the runner is alive and the result is not shown.
    /// Pausing during the death, the save-me offer or the result would hide those panels.</summary>
    private static bool Running(GameAttribute run)
    {
        var track = PatternSystem.instance;
        return track.IsAlive() && track!.loadingComplete && Controller.instace.IsAlive()
            && run.isPlaying && run.life > 0f;
    }
}

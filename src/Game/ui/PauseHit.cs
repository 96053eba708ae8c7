using AvenueRunner.Game.Run;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Ui;

/// <summary>
/// Keeps the click area over the heads-up display's pause picture to the times pausing can act: while the runner
/// is up (a pause panel lies over it anyway while paused). Once the runner is down (the fall, the save-me offer, the result) the
/// picture is hidden, and a click on the empty corner must not open the pause panel over those.
/// </summary>
public class PauseHit : Component
{
    [RuntimeState] private UiButton? _button;

    protected override void OnUpdate()
    {
        _button ??= GetComponent<UiButton>();
        if (_button == null) return;
        var run = GameAttribute.gameAttribute;
        _button.interactable = run == null || run.life > 0f;
    }
}

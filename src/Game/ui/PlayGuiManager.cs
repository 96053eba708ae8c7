using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Ui;

// Stand-in until the play screen lands.
public class PlayGuiManager : Component
{
    public static PlayGuiManager? instace;
    public int dieEvents;

    protected override void OnEnable() => instace = this;

    public void DieEvent() => dieEvents++;
}

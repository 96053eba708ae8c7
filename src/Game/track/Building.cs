using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.track;

// Stand-in until the track generator lands.
public class Building : Component
{
    public bool buildingActive;
    public static Building? instance;

    protected override void OnStart() => instance = this;

    public void Reset()
    {
        buildingActive = false;
        Transform.ClearParent();
    }
}

using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Track;

/// <summary>A pooled building: stands on a floor while <see cref="buildingActive"/>, otherwise waits parked.</summary>
public class Building : Component
{
    public bool buildingActive;
    public int buildIndex;

    public static Building? instance;

    protected override void OnStart()
    {
        instance = this;
    }

    /// <summary>Marks the building free and detaches it where it stands; the generator's own reset parks it.</summary>
    public void Reset()
    {
        buildingActive = false;
        Transform.SetParent(null, keepWorld: true);
    }
}

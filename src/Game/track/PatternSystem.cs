using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.track;

// Stand-in until the track generator lands: only what the run reads and calls.
public class PatternSystem : Component
{
    public bool loadingComplete;
    public float loadingPercent;
    public static PatternSystem? instance;
    public int resetCount;

    protected override void OnStart() => instance = this;

    public void Reseted() => resetCount++;
}

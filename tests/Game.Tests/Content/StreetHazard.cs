using System.Numerics;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// Something on the track that costs life when the runner's contact box meets its trigger box: a standing
/// obstacle, a roll-under bar (harmless during a roll), or an oncoming car that starts moving towards
/// the runner once its look-ahead volume reaches it.
/// </summary>
public sealed class StreetHazard
{
    public StreetHazard(string name, Vector3 min, Vector3 max, bool rollUnder, float speedMove)
    {
        Name = name;
        Min = min;
        Max = max;
        RollUnder = rollUnder;
        SpeedMove = speedMove;
    }

    public string Name { get; }
    /// <summary>World box where it stands when laid.</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public bool RollUnder { get; }
    /// <summary>Units per second towards the runner once started; 0 for standing obstacles.</summary>
    public float SpeedMove { get; }
    public bool Moving => SpeedMove > 0f;

    public override string ToString() => $"{Name} z {Min.Z:0.##}..{Max.Z:0.##} x {Min.X:0.##}..{Max.X:0.##}";
}

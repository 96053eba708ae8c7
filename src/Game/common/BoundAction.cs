namespace AvenueRunner.Game.Common;

/// <summary>What a player can bind a key to, in the order the settings list them.</summary>
public enum BoundAction
{
    Left,
    Right,
    Jump,
    Roll,
    Pause,
}

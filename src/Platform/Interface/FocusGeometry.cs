using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Interface;

/// <summary>Where the focus goes on an arrow key: the nearest button that way, by the buttons' middles.</summary>
internal static class FocusGeometry
{
    /// <summary>How far <paramref name="to"/> lies from <paramref name="from"/> going <paramref name="direction"/>
    /// (lower is nearer), or infinity when it does not lie that way. The distance across the direction counts
    /// double, so a button straight ahead beats one off to the side.</summary>
    public static float Score(Rect from, Rect to, NavigationCommand direction)
    {
        float dx = to.x + to.width * 0.5f - (from.x + from.width * 0.5f);
        float dy = to.y + to.height * 0.5f - (from.y + from.height * 0.5f);
        // Screen rows grow downwards.
        float along, across;
        switch (direction)
        {
            case NavigationCommand.Up: along = -dy; across = dx; break;
            case NavigationCommand.Down: along = dy; across = dx; break;
            case NavigationCommand.Left: along = -dx; across = dy; break;
            case NavigationCommand.Right: along = dx; across = dy; break;
            default: return float.PositiveInfinity;
        }
        return along < 1f ? float.PositiveInfinity : along + 2f * MathF.Abs(across);
    }
}

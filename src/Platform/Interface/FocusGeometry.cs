using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Interface;

/// <summary>Where the focus goes on an arrow key: the nearest control that way.</summary>
internal static class FocusGeometry
{
    /// <summary>How far <paramref name="to"/> lies from <paramref name="from"/> going <paramref name="direction"/>
    /// (lower is nearer), or infinity when it does not lie that way. A control lies that way when its middle is past
    /// the edge of <paramref name="from"/> on that side, so a wide button half below a key is not "left" of it.
    /// The gap between the edges counts, and the gap across the direction counts six times: a control on the same row
    /// (or in the same column) beats a nearer one off to the side, so Down from the foot of one column goes to the
    /// button under it rather than into the next column. The middles' offset across only breaks ties.</summary>
    public static float Score(Rect from, Rect to, NavigationCommand direction)
    {
        float toX = to.x + to.width * 0.5f, toY = to.y + to.height * 0.5f;
        // Screen rows grow downwards.
        float along, acrossGap, acrossOffset;
        switch (direction)
        {
            case NavigationCommand.Up:
                if (toY > from.y - 1f) return float.PositiveInfinity;
                along = from.y - (to.y + to.height);
                (acrossGap, acrossOffset) = Across(from.x, from.width, to.x, to.width);
                break;
            case NavigationCommand.Down:
                if (toY < from.y + from.height + 1f) return float.PositiveInfinity;
                along = to.y - (from.y + from.height);
                (acrossGap, acrossOffset) = Across(from.x, from.width, to.x, to.width);
                break;
            case NavigationCommand.Left:
                if (toX > from.x - 1f) return float.PositiveInfinity;
                along = from.x - (to.x + to.width);
                (acrossGap, acrossOffset) = Across(from.y, from.height, to.y, to.height);
                break;
            case NavigationCommand.Right:
                if (toX < from.x + from.width + 1f) return float.PositiveInfinity;
                along = to.x - (from.x + from.width);
                (acrossGap, acrossOffset) = Across(from.y, from.height, to.y, to.height);
                break;
            default: return float.PositiveInfinity;
        }
        return MathF.Max(0f, along) + 6f * acrossGap + 0.01f * acrossOffset;
    }

    /// <summary>The gap between two spans (0 when they overlap) and the distance between their middles.</summary>
    private static (float Gap, float Offset) Across(float a, float aSize, float b, float bSize)
    {
        float gap = MathF.Max(0f, MathF.Max(b - (a + aSize), a - (b + bSize)));
        return (gap, MathF.Abs(b + bSize * 0.5f - (a + aSize * 0.5f)));
    }
}

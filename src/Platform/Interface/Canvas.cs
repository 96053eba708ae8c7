using System.Numerics;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// Root of a retained interface tree covering the whole screen. Its descendants are laid out in canvas
/// units: with <see cref="scaleWithScreen"/>, one unit is the screen scaled from <see cref="referenceResolution"/>,
/// matched on width (0), height (1) or a blend between; otherwise one unit is <see cref="scaleFactor"/> pixels.
/// Canvases draw by <see cref="sortingOrder"/> (higher on top), then creation order. A canvas inside another
/// canvas's tree is a root of its own and is skipped by the outer one.
/// </summary>
public sealed class Canvas : Component
{
    [ContentRange(1, 16384, Unit = "pixels")]
    public Vector2 referenceResolution = new(800f, 600f);
    public bool scaleWithScreen = true;
    [ContentRange(0, 1)]
    public float matchWidthOrHeight;
    [ContentRange(0.01, 100)]
    public float scaleFactor = 1f;
    public int sortingOrder;
    /// <summary>With <see cref="scaleWithScreen"/>: the size, in canvas units, that must stay whole on the screen
    /// (0 on an axis: no bound). Where the window is too short or too narrow for it at the matched scale, the scale
    /// shrinks until it fits, so a panel is never cut off by a small window.</summary>
    [ContentRange(0, 16384, Unit = "canvas units")]
    public Vector2 fitWithin;

    /// <summary>Screen pixels per canvas unit now.</summary>
    public float Scale
    {
        get
        {
            if (!scaleWithScreen) return scaleFactor > 0f ? scaleFactor : 1f;
            var screen = Engine.Screen;
            float rw = referenceResolution.X > 0f ? referenceResolution.X : screen.width;
            float rh = referenceResolution.Y > 0f ? referenceResolution.Y : screen.height;
            float byWidth = screen.width / rw, byHeight = screen.height / rh;
            float m = MathUtil.Clamp01(matchWidthOrHeight);
            float scale = m <= 0f ? byWidth
                : m >= 1f ? byHeight
                // Blend in log space so that halving one side and doubling the other meet at 1.
                : MathF.Exp(MathF.Log(byWidth) * (1f - m) + MathF.Log(byHeight) * m);
            if (fitWithin.X > 0f) scale = MathF.Min(scale, screen.width / fitWithin.X);
            if (fitWithin.Y > 0f) scale = MathF.Min(scale, screen.height / fitWithin.Y);
            return scale;
        }
    }

    /// <summary>The whole screen, top-left origin.</summary>
    public Rect ScreenRect => new(0f, 0f, Engine.Screen.width, Engine.Screen.height);

    protected internal override void OnCreate() => Engine.Interface.Retained.Register(this);
}

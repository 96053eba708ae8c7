using System.Numerics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// Base of the screen-space elements. The anchor is the object's world position x, y read as viewport
/// fractions (0..1, origin bottom left); insets and offsets are pixels from the anchor with y growing
/// downwards, like every interface rectangle. Elements draw by <see cref="depth"/> (higher on top), then
/// creation order. The component's <see cref="Component.Enabled"/> shows or hides it.
/// </summary>
public abstract class ScreenElement : Component
{
    public int depth;

    /// <summary>The anchor in screen pixels, origin top left.</summary>
    public Vector2 AnchorPixels
    {
        get
        {
            var p = Transform.position;
            var screen = Engine.Screen;
            return new Vector2(p.X * screen.width, (1f - p.Y) * screen.height);
        }
    }

    /// <summary>Whether a screen point (pixels, origin bottom left, like the pointer position) lies on the element as drawn.</summary>
    public bool HitTest(Vector2 screenPointBottomLeft)
    {
        if (!IsActiveAndEnabled) return false;
        var r = DrawnRect();
        float x = screenPointBottomLeft.X;
        float y = Engine.Screen.height - screenPointBottomLeft.Y;
        float x0 = MathF.Min(r.x, r.xMax), x1 = MathF.Max(r.x, r.xMax);
        float y0 = MathF.Min(r.y, r.yMax), y1 = MathF.Max(r.y, r.yMax);
        return x >= x0 && x < x1 && y >= y0 && y < y1;
    }

    /// <summary>The rectangle the element covers on screen now (top-left origin).</summary>
    public abstract Mathx.Rect DrawnRect();

    internal abstract void Emit(InterfaceDrawList list);

    // Pointer state kept by the screen-element system.
    [RuntimeState] internal bool PointerPressed;
    [RuntimeState] internal bool PointerInside;

    protected internal override void OnCreate() => Engine.Interface.Elements.Register(this);
}

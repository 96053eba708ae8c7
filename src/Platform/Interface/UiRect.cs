using System.Numerics;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// A rectangle of the retained interface, laid out from its parent's rectangle (the nearest ancestor with a
/// <see cref="UiRect"/>, or the canvas). Anchors and pivot are fractions of the parent with (0, 0) at its
/// bottom left; <see cref="anchoredPosition"/> (y up) and <see cref="sizeDelta"/> are canvas units. An object
/// of the tree without a <see cref="UiRect"/> takes its parent's rectangle. The transform does not move it.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The rectangle on screen now, in pixels with the origin at the top left.</summary>
    public Rect ScreenRect
    {
        get
        {
            Resolve(Owner, out var rect, out _);
            return rect;
        }
    }

    /// <summary>This rectangle inside <paramref name="parent"/> (top-left origin) at <paramref name="scale"/> pixels per unit.</summary>
    public Rect Layout(Rect parent, float scale)
    {
        float left = parent.x + parent.width * anchorMin.X;
        float right = parent.x + parent.width * anchorMax.X;
        float width = right - left + sizeDelta.X * scale;
        float pivotX = left + (right - left) * pivot.X + anchoredPosition.X * scale;

        // Anchors count from the parent's bottom edge, screen rows from its top.
        float anchorTop = parent.y + parent.height * (1f - anchorMax.Y);
        float anchorBottom = parent.y + parent.height * (1f - anchorMin.Y);
        float height = anchorBottom - anchorTop + sizeDelta.Y * scale;
        float pivotY = anchorBottom - (anchorBottom - anchorTop) * pivot.Y - anchoredPosition.Y * scale;

        return new Rect(pivotX - width * pivot.X, pivotY - height * (1f - pivot.Y), width, height);
    }

    /// <summary>The rectangle an object of an interface tree covers, and the canvas scale it is laid out at.</summary>
    internal static void Resolve(SceneObject o, out Rect rect, out float scale)
    {
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null)
        {
            rect = canvas.ScreenRect;
            scale = canvas.Scale;
            return;
        }
        if (o.Parent == null)
        {
            rect = new Rect(0f, 0f, o.Engine.Screen.width, o.Engine.Screen.height);
            scale = 1f;
        }
        else
        {
            Resolve(o.Parent, out rect, out scale);
        }
        var own = o.GetComponent<UiRect>();
        if (own != null) rect = own.Layout(rect, scale);
    }
}

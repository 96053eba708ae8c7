/*
 * Carries text and style settings, records immediate-mode calls and hit-tests a screen texture.
 * ImmediateGui draws nothing: its methods append a line to Calls in call order, and both Button
 * overloads return false, so a caller never sees a click. Each EndGroup must close an earlier
 * BeginGroup.
 */
using System.Numerics;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// The order matters to TextMeasure.Place, which takes the value % 3 as column and / 3 as row:
/// LowerCenter is 7, so column 1, row 2.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class GuiStyle
{
    public Texture? normalBackground;
    public Texture? activeBackground;
    public int fontSize;
    public Color textColor;
    public TextAnchor alignment;
}

/// <summary>Stand-in: records the calls of one pass.</summary>
public sealed class ImmediateGui
{
    public readonly List<string> Calls = new();
    private readonly Stack<Rect> _groups = new();
    public void BeginGroup(Rect r) { Calls.Add($"group {r}"); _groups.Push(r); }
    /// <summary>
    /// Without an open group, Pop throws after "end" has already been recorded.
    /// </summary>
    public void EndGroup() { Calls.Add("end"); _groups.Pop(); }
    public void Box(Rect r, string text = "") => Calls.Add($"box {r}");
    public void Label(Rect r, string text, GuiStyle? style = null) => Calls.Add($"label {r} {text}");
    public void DrawTexture(Rect r, Texture t) => Calls.Add($"texture {r} {t.name}");
    public bool Button(Rect r, string text, GuiStyle? style = null) { Calls.Add($"button {r} {text}"); return false; }
    public bool Button(Rect r, Texture t) { Calls.Add($"button {r} {t.name}"); return false; }
}

public class ScreenTexture : Component
{
    public Texture? texture;
    public Color color = new(0.5f, 0.5f, 0.5f, 0.5f);
    public Rect pixelInset;

    /// <summary>Stand-in: the inset relative to the anchor, in bottom-left pixels.</summary>
    public bool HitTest(Vector2 p)
    {
        if (!Enabled || !Owner.activeInHierarchy) return false;
        var anchor = Transform.position;
        // The position is a fraction of the screen and the inset is in pixels. At x 0.5 on an 800
        // pixel screen the anchor is 400; an inset x of -50 with width 100 then covers 350 up to
        // 450.
        float ax = anchor.X * Engine.Screen.width, ay = anchor.Y * Engine.Screen.height;
        float x0 = ax + pixelInset.x, y0 = ay + pixelInset.y;
        // Left and bottom edges count as hits, right and top do not, so touching neighbours never
        // both claim a point.
        return p.X >= x0 && p.X < x0 + pixelInset.width && p.Y >= y0 && p.Y < y0 + pixelInset.height;
    }
}

public class ScreenText : Component
{
    public string text = "";
    public int fontSize;
    public Vector2 pixelOffset;
    public Color color = Color.White;
    public TextAnchor anchor;
}

public class UiText : Component
{
    public string text = "";
    public int fontSize;
    public Color color;
    public TextAnchor alignment;
}

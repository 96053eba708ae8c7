using System.Numerics;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// A text on the screen, placed around the point anchor + <see cref="pixelOffset"/> by <see cref="anchor"/>
/// (UpperLeft: the point is the text's top-left corner; MiddleCenter: its centre). A font size of 0 or
/// less takes <see cref="GuiSkin.DefaultFontSize"/>.
/// </summary>
public sealed class ScreenText : ScreenElement
{
    private string _text = "";
    // What SetNumber put, shown instead of _text until a text is set again.
    private readonly NumberChars _number = new();
    [Scene.RuntimeState] private string? _numberText;

    /// <summary>The text shown. While a number is shown (<see cref="SetNumber"/>) this makes its string on the first
    /// read after each change: code that runs every frame shows numbers through <see cref="SetNumber"/> and never
    /// reads them back.</summary>
    public string text
    {
        get => _number.Holds ? _numberText ??= _number.ToString() : _text;
        set
        {
            _text = value ?? "";
            _number.Clear();
            _numberText = null;
        }
    }

    /// <summary>Shows a whole number and a suffix without making a string: the characters are written again only
    /// when the number changes.</summary>
    public void SetNumber(long value, string suffix = "")
    {
        if (_number.Set(value, suffix)) _numberText = null;
    }

    /// <summary>The characters drawn: the text, or the number's own characters (valid until the number changes).</summary>
    public ReadOnlyMemory<char> Characters => _number.Holds ? _number.Chars : _text.AsMemory();

    [ContentRange(0, 512, Unit = "pixels (0: the default size)")]
    public int fontSize;
    public Vector2 pixelOffset;
    public Color color = Color.White;
    public TextAnchor anchor = TextAnchor.UpperLeft;

    public int DrawnFontSize => fontSize > 0 ? fontSize : GuiSkin.DefaultFontSize;

    /// <summary>The point the text is placed around, in screen pixels, origin top left.</summary>
    public Vector2 DrawnPoint => AnchorPixels + pixelOffset;

    public override Rect DrawnRect()
    {
        var p = DrawnPoint;
        var size = Engine.Interface.MeasureText(Characters.Span, DrawnFontSize);
        var topLeft = TextMeasure.Place(new Rect(p.X, p.Y, 0f, 0f), size, anchor);
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    internal override void Emit(InterfaceDrawList list)
    {
        var chars = Characters;
        if (chars.IsEmpty || color.a <= 0f) return;
        var p = DrawnPoint;
        list.Add(DrawCommand.TextIn(DrawLayer.ScreenElements, new Rect(p.X, p.Y, 0f, 0f), chars, DrawnFontSize, color, anchor));
    }
}

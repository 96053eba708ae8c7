using System.Runtime.InteropServices;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// One step of the interface's draw list. Rectangles are absolute screen pixels, origin top left, y down.
/// Colours are straight (not premultiplied) alpha. Fields a kind does not use hold their defaults.
/// </summary>
public readonly struct DrawCommand
{
    public readonly DrawCommandKind Kind;
    public readonly DrawLayer Layer;
    public readonly TextAnchor Alignment;
    public readonly Rect Rect;
    public readonly Color Color;
    public readonly Texture? Texture;
    /// <summary>The characters of a text: a string's, or a number text's own buffer (<see cref="NumberChars"/>),
    /// which holds them until that number changes.</summary>
    public readonly ReadOnlyMemory<char> Characters;
    public readonly int FontSize;
    private readonly string? _text;

    private DrawCommand(DrawCommandKind kind, DrawLayer layer, Rect rect, Color color, Texture? texture, string? text,
        ReadOnlyMemory<char> characters, int fontSize, TextAnchor alignment)
    {
        Kind = kind; Layer = layer; Rect = rect; Color = color; Texture = texture; _text = text; Characters = characters;
        FontSize = fontSize; Alignment = alignment;
    }

    /// <summary>The text as a string: the one it was made from, or else a new one of <see cref="Characters"/> (for
    /// tests and logs; a backend draws <see cref="Characters"/>). Null for other kinds.</summary>
    public string? Text => _text ?? (Kind == DrawCommandKind.Text ? new string(Characters.Span) : null);

    public static DrawCommand FilledRect(DrawLayer layer, Rect rect, Color color) =>
        new(DrawCommandKind.FilledRect, layer, rect, color, null, null, default, 0, default);

    public static DrawCommand TextureRect(DrawLayer layer, Rect rect, Texture texture, Color tint) =>
        new(DrawCommandKind.Texture, layer, rect, tint, texture, null, default, 0, default);

    public static DrawCommand TextIn(DrawLayer layer, Rect rect, string text, int fontSize, Color color, TextAnchor alignment) =>
        new(DrawCommandKind.Text, layer, rect, color, null, text, text.AsMemory(), fontSize, alignment);

    /// <summary>A text drawn from characters that are not a string of their own (a number text's buffer).</summary>
    public static DrawCommand TextIn(DrawLayer layer, Rect rect, ReadOnlyMemory<char> characters, int fontSize, Color color, TextAnchor alignment) =>
        new(DrawCommandKind.Text, layer, rect, color, null, WholeString(characters), characters, fontSize, alignment);

    // Characters that are a whole string keep it, so reading Text makes nothing.
    private static string? WholeString(ReadOnlyMemory<char> characters) =>
        MemoryMarshal.TryGetString(characters, out var text, out int start, out int length) && start == 0 && length == text.Length
            ? text : null;

    public static DrawCommand ClipPush(DrawLayer layer, Rect clip) =>
        new(DrawCommandKind.ClipPush, layer, clip, default, null, null, default, 0, default);

    public static DrawCommand ClipPop(DrawLayer layer, Rect clipNowInForce) =>
        new(DrawCommandKind.ClipPop, layer, clipNowInForce, default, null, null, default, 0, default);

    public static DrawCommand FocusRing(DrawLayer layer, Rect button, Color color) =>
        new(DrawCommandKind.FocusRing, layer, button, color, null, null, default, 0, default);

    public override string ToString() => Kind switch
    {
        DrawCommandKind.Text => $"{Layer} Text \"{Text}\" {Rect} size {FontSize} {Alignment} {Color}",
        DrawCommandKind.Texture => $"{Layer} Texture {Texture?.name} {Rect} {Color}",
        _ => $"{Layer} {Kind} {Rect} {Color}",
    };
}

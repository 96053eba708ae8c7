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
    public readonly string? Text;
    public readonly int FontSize;

    private DrawCommand(DrawCommandKind kind, DrawLayer layer, Rect rect, Color color, Texture? texture, string? text, int fontSize, TextAnchor alignment)
    {
        Kind = kind; Layer = layer; Rect = rect; Color = color; Texture = texture; Text = text; FontSize = fontSize; Alignment = alignment;
    }

    public static DrawCommand FilledRect(DrawLayer layer, Rect rect, Color color) =>
        new(DrawCommandKind.FilledRect, layer, rect, color, null, null, 0, default);

    public static DrawCommand TextureRect(DrawLayer layer, Rect rect, Texture texture, Color tint) =>
        new(DrawCommandKind.Texture, layer, rect, tint, texture, null, 0, default);

    public static DrawCommand TextIn(DrawLayer layer, Rect rect, string text, int fontSize, Color color, TextAnchor alignment) =>
        new(DrawCommandKind.Text, layer, rect, color, null, text, fontSize, alignment);

    public static DrawCommand ClipPush(DrawLayer layer, Rect clip) =>
        new(DrawCommandKind.ClipPush, layer, clip, default, null, null, 0, default);

    public static DrawCommand ClipPop(DrawLayer layer, Rect clipNowInForce) =>
        new(DrawCommandKind.ClipPop, layer, clipNowInForce, default, null, null, 0, default);

    public static DrawCommand FocusRing(DrawLayer layer, Rect button, Color color) =>
        new(DrawCommandKind.FocusRing, layer, button, color, null, null, 0, default);

    public override string ToString() => Kind switch
    {
        DrawCommandKind.Text => $"{Layer} Text \"{Text}\" {Rect} size {FontSize} {Alignment} {Color}",
        DrawCommandKind.Texture => $"{Layer} Texture {Texture?.name} {Rect} {Color}",
        _ => $"{Layer} {Kind} {Rect} {Color}",
    };
}

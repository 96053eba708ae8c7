using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// A picture on the screen: <see cref="texture"/> stretched over <see cref="pixelInset"/> placed from the anchor.
/// The colour is a half-strength tint: (0.5, 0.5, 0.5, 0.5) shows the texture as it is, and each channel
/// is doubled (at most 1) when drawn, so alpha 0.25 draws half transparent.
/// </summary>
public sealed class ScreenTexture : ScreenElement
{
    public Texture? texture;
    public Color color = new(0.5f, 0.5f, 0.5f, 0.5f);
    public Rect pixelInset;

    public override Rect DrawnRect()
    {
        var a = AnchorPixels;
        return new Rect(a.X + pixelInset.x, a.Y + pixelInset.y, pixelInset.width, pixelInset.height);
    }

    /// <summary>The tint the backend multiplies the texture by.</summary>
    public Color DrawnColor => new(Double(color.r), Double(color.g), Double(color.b), Double(color.a));

    private static float Double(float v) => v <= 0f ? 0f : (v >= 0.5f ? 1f : v * 2f);

    internal override void Emit(InterfaceDrawList list)
    {
        if (texture == null) return;
        var tint = DrawnColor;
        if (tint.a <= 0f) return;
        list.Add(DrawCommand.TextureRect(DrawLayer.ScreenElements, DrawnRect(), texture, tint));
    }
}

using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Interface;

/// <summary>A picture (or, without a texture, a filled rectangle) of the retained interface, tinted by
/// <see cref="color"/> and the groups above it. It catches the pointer when <see cref="raycastTarget"/> is set.</summary>
public sealed class UiImage : Component
{
    public Texture? texture;
    public Color color = Color.White;
    public bool raycastTarget = true;
}

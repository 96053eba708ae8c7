using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Rendering;

/// <summary>How a mesh looks: a colour (multiplied with the texture), an optional texture and an emissive tint added unlit.</summary>
public sealed class Material : ISharedAsset
{
    public string name = "material";
    public Color color = Color.White;
    public Texture? texture;
    /// <summary>Added to the lit colour; black means none.</summary>
    public Color emission = Color.Black;
    /// <summary>Drawn without light and fog (sky cards, glowing signs).</summary>
    public bool unlit;

    public Material() { }
    public Material(string name, Color color, Texture? texture = null)
    {
        this.name = name; this.color = color; this.texture = texture;
    }

    public bool HasEmission => emission.r > 0f || emission.g > 0f || emission.b > 0f;
    /// <summary>Drawn after opaque meshes, blended.</summary>
    public bool IsTransparent => color.a < 0.999f;

    public override string ToString() => name;
}

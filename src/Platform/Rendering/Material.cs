using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Rendering;

/// <summary>How a mesh looks: a colour (multiplied with the texture), an optional texture and an emissive tint added unlit.
/// Once frozen (content's materials are, being shared by every scene of the process) any change throws.</summary>
public sealed class Material : ISharedAsset
{
    private string _name = "material";
    private Color _color = Color.White;
    private Texture? _texture;
    private Color _emission = Color.Black;
    private bool _unlit;

    public Material() { }
    public Material(string name, Color color, Texture? texture = null)
    {
        _name = name; _color = color; _texture = texture;
    }

    public string name { get => _name; set => _name = Changed(value); }
    public Color color { get => _color; set => _color = Changed(value); }
    public Texture? texture { get => _texture; set => _texture = Changed(value); }
    /// <summary>Added to the lit colour; black means none.</summary>
    public Color emission { get => _emission; set => _emission = Changed(value); }
    /// <summary>Drawn without light and fog (sky cards, glowing signs).</summary>
    public bool unlit { get => _unlit; set => _unlit = Changed(value); }

    public bool HasEmission => _emission.r > 0f || _emission.g > 0f || _emission.b > 0f;
    /// <summary>Drawn after opaque meshes, blended.</summary>
    public bool IsTransparent => _color.a < 0.999f;

    /// <summary>Whether the material has been made read-only.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>Makes the material and its texture read-only.</summary>
    public void Freeze()
    {
        IsFrozen = true;
        _texture?.Freeze();
    }

    private T Changed<T>(T value) =>
        IsFrozen ? throw new InvalidOperationException($"the material \"{_name}\" is shared content and cannot change; make a material of your own") : value;

    public override string ToString() => _name;
}

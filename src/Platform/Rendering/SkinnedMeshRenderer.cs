namespace AvenueRunner.Platform.Rendering;

/// <summary>
/// A renderer whose mesh is posed by animation, so its mesh bounds do not describe it: the culling test
/// uses <see cref="localBounds"/> (the mesh's bounds until it is set) in the object's local space.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private Bounds _localBounds;
    private bool _localBoundsSet;

    public Bounds localBounds
    {
        get => _localBoundsSet ? _localBounds : mesh?.bounds ?? default;
        set { _localBounds = value; _localBoundsSet = true; LocalBoundsVersion++; }
    }

    protected override Bounds LocalBounds => localBounds;
}

namespace AvenueRunner.Platform.Rendering;

/// <summary>
/// What the culling pass last worked out for one renderer: its world box and the static group it belongs to,
/// with what they were worked out from. Static parts (most of a street) then cost a comparison per frame.
/// A value type, so that a clone starts with none.
/// </summary>
internal struct CullCache
{
    public bool Valid;
    /// <summary>The transform's <see cref="Scene.Transform.Version"/>: it grows with any move or new parent up the tree.</summary>
    public int TransformVersion;
    public Bounds LocalBounds;
    public Bounds WorldBounds;
    /// <summary>The render world's count of group registrations when <see cref="Group"/> was looked up.</summary>
    public int GroupsVersion;
    public StaticGroup? Group;
}

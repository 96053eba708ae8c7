namespace AvenueRunner.Platform.Scene;

/// <summary>
/// Grows the runtime's cast cache as a scene loads rather than in play. The runtime remembers the outcome of each
/// type test made through its cast cache (a component list asked for a type, a generic <c>is T</c>) and doubles its
/// table as it fills, up to a fixed size; the last doubling is a ~98 KB array. A session comes close to it
/// while loading, and some first cast in play (the first contact of a new kind, the first look-up of a
/// component type) then pays for it. Testing every component type of the scene against every type above it
/// fills the cache to its full size at once, after which it never grows again. Each type is swept once per process.
/// </summary>
internal static class CastCacheFill
{
    private static readonly object Gate = new();
    private static readonly HashSet<Type> Swept = new();
    private static readonly HashSet<Type> TargetSet = new();
    private static readonly List<Type> Targets = new();
    private static readonly List<Component> Fresh = new();

    public static void Sweep(IReadOnlyList<SceneObject> objects)
    {
        lock (Gate)
        {
            for (int i = 0; i < objects.Count; i++)
            {
                var components = objects[i].Components;
                for (int k = 0; k < components.Count; k++)
                {
                    var c = components[k];
                    var type = c.GetType();
                    if (!Swept.Add(type)) continue;
                    Fresh.Add(c);
                    for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                        if (TargetSet.Add(t)) Targets.Add(t);
                }
            }
            // A component of each type not seen before, against every type seen so far.
            for (int t = 0; t < Targets.Count; t++)
            {
                var target = Targets[t];
                for (int f = 0; f < Fresh.Count; f++) target.IsInstanceOfType(Fresh[f]);
            }
            // Only their types were wanted: the scene's objects are not kept alive here.
            Fresh.Clear();
        }
    }
}

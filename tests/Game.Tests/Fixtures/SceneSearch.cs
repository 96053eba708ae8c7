using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests.Fixtures;

/// <summary>Finds authored objects by name in a placed scene, depth first, the root itself included.</summary>
public static class SceneSearch
{
    public static SceneObject Find(SceneObject root, string name) =>
        TryFind(root, name) ?? throw new Xunit.Sdk.XunitException($"no object \"{name}\" under \"{root.Name}\"");

    public static SceneObject? TryFind(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
            if (TryFind(o.Transform.GetChild(i).Owner, name) is { } found) return found;
        return null;
    }
}

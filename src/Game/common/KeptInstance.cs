using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Common;

/// <summary>
/// Keeps exactly one object of a kind alive across scene loads. Reloading a scene rebuilds every
/// object it authors, including the copy of an object that was already kept from before; without
/// this guard each reload would leave one more copy behind.
/// <para>Call <see cref="Claim"/> from the creation or start-up hook of the component that must stay
/// single. The first caller of a kind in a world wins: its object's root is kept across loads. A later
/// caller of the same kind destroys <c>toDestroy</c> (its own scene object by default) and gets false,
/// so it should return at once. Put such a component on its own root object: whatever else hangs on
/// the destroyed object goes with it.</para>
/// </summary>
public static class KeptInstance
{
    /// <summary>Claims the kind <c>kind</c> (the component's own type by default) for <paramref name="self"/>.</summary>
    /// <returns>True when <paramref name="self"/> is the one kept; false when an earlier one lives and
    /// <paramref name="toDestroy"/> was destroyed.</returns>
    public static bool Claim(Component self, SceneObject? toDestroy = null, Type? kind = null)
    {
        var engine = self.Engine;
        string key = (kind ?? self.GetType()).FullName!;
        var own = toDestroy ?? self.Owner;
        foreach (var mark in engine.FindComponents<KeptInstanceMark>())
        {
            if (mark.key != key || !mark.IsAlive() || mark.claimant == self) continue;
            if (!mark.claimant.IsAlive()) continue;
            engine.Destroy(own);
            return false;
        }
        var root = own;
        while (root.Parent != null) root = root.Parent;
        var m = root.AddComponent<KeptInstanceMark>();
        m.key = key;
        m.claimant = self;
        engine.KeepAcrossLoads(root);
        return true;
    }
}

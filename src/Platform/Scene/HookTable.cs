using System.Reflection;

namespace AvenueRunner.Platform.Scene;

/// <summary>Which hooks a component type overrides, so the frame only visits components that do something.</summary>
internal static class HookTable
{
    private static readonly SharedCache<(Type, string), bool> Cache = new();
    private static readonly SharedCache<Type, bool> AuthoringCache = new();

    /// <summary>Whether the hooks of a component type run in the authoring view: the engine's own types, and game
    /// types marked with <see cref="RunsInAuthoringViewAttribute"/>.</summary>
    public static bool RunsInAuthoringView(Type type) =>
        AuthoringCache.GetOrAdd(type, static t =>
            t.Assembly == typeof(Component).Assembly || t.IsDefined(typeof(RunsInAuthoringViewAttribute), inherit: true));

    public static bool Overrides(Type type, string hook) =>
        Cache.GetOrAdd((type, hook), static k =>
        {
            var m = k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        });
}

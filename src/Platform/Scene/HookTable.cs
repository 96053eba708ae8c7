using System.Collections.Concurrent;
using System.Reflection;

namespace AvenueRunner.Platform.Scene;

/// <summary>Which hooks a component type overrides, so the frame only visits components that do something.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<(Type, string), bool> Cache = new();

    public static bool Overrides(Type type, string hook) =>
        Cache.GetOrAdd((type, hook), static k =>
        {
            var m = k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        });
}

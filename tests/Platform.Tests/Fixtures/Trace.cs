using System.Runtime.CompilerServices;

namespace AvenueRunner.Platform.Tests.Fixtures;

/// <summary>What happened in one engine, in order, as "frame:who:what" lines; components write to it from their hooks.</summary>
public static class Trace
{
    private static readonly ConditionalWeakTable<Engine, List<string>> Logs = new();

    public static List<string> Of(Engine engine) => Logs.GetOrCreateValue(engine);

    public static void Add(Engine engine, string who, string what) => Of(engine).Add($"{engine.Clock.frameCount}:{who}:{what}");

    /// <summary>The lines written for frame <paramref name="frame"/>, without the frame prefix.</summary>
    public static List<string> InFrame(Engine engine, long frame)
    {
        var prefix = frame + ":";
        var list = new List<string>();
        foreach (var l in Of(engine))
            if (l.StartsWith(prefix, StringComparison.Ordinal)) list.Add(l[prefix.Length..]);
        return list;
    }

    public static void Clear(Engine engine) => Of(engine).Clear();
}

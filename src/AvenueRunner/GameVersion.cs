using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace AvenueRunner;

/// <summary>The game's version, as set once in Directory.Build.props (the assembly's informational version).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The first line of every session's log: which build runs, on what.</summary>
    public static string StartLine =>
        $"Avenue Runner {Text} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}{(RuntimeFeature.IsDynamicCodeSupported ? "" : ", native")})";
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace AvenueRunner;

/// <summary>
/// The JSON summary written at exit with --report. Add a property for each new figure; values that only some
/// runs produce can go into <see cref="Extra"/> by name.
/// </summary>
public sealed class RunReport
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Frames the host loop ran.</summary>
    public long FramesRun { get; set; }
    /// <summary>Scaled game seconds at exit.</summary>
    public double GameSeconds { get; set; }
    /// <summary>Wall-clock seconds from the start of the session to exit.</summary>
    public double RealSeconds { get; set; }
    /// <summary>One of the <see cref="AvenueRunner.ExitReason"/> values.</summary>
    public string ExitReason { get; set; } = AvenueRunner.ExitReason.Crash;
    public int ExitCode { get; set; }
    public bool Headless { get; set; }
    /// <summary>The random seed used, given or picked; replays the session with --seed.</summary>
    public int? Seed { get; set; }
    /// <summary>Exceptions caught in hooks, routines and delayed calls.</summary>
    public int Exceptions { get; set; }
    public string? FirstException { get; set; }
    public int Warnings { get; set; }
    public int Errors { get; set; }

    [JsonExtensionData]
    public Dictionary<string, object> Extra { get; set; } = new(StringComparer.Ordinal);

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Writes the report by atomic replace, so a reader never sees half a file.</summary>
    public void WriteTo(string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            File.WriteAllText(temp, ToJson() + "\n");
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}

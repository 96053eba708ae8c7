using System.Text;
using AvenueRunner.Bench.Baseline;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Storage;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace AvenueRunner.Bench;

/// <summary>
/// A frame that stores a new balance while the preferences file is valid but 50 MB large, either as one huge
/// text or as a million small keys. Before: every change rewrote the file on the frame's thread. After: the frame
/// only commits, and the background writer writes (the third case waits for it, to show the write itself).
/// Each measured invocation is one save with an idle writer. The peak resident memory of the saves (reset after
/// the file is loaded) is printed at the end of each case as "peak-memory".
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class PreferencesLargeFileBench
{
    private const int FileBytes = 50 * 1024 * 1024;

    [Params("one-text", "many-keys")]
    public string Shape = "";

    private string _dir = "";
    private EngineLog _log = null!;
    private WritePerChangePreferences? _before;
    private Preferences? _after;
    private int _coin;
    private string _loadPeak = "", _residentAfterLoad = "";

    [GlobalSetup(Target = nameof(Before_the_frame_rewrites_the_file))]
    public void SetupBefore()
    {
        string path = PrepareFile();
        _before = new WritePerChangePreferences(path, _log);
        ResetPeak();
    }

    [GlobalSetup(Targets = [nameof(After_the_frame_commits), nameof(After_commit_and_wait_for_the_disk)])]
    public void SetupAfter()
    {
        string path = PrepareFile();
        _after = new Preferences(path, _log);
        ResetPeak();
    }

    [IterationSetup(Target = nameof(After_the_frame_commits))]
    public void WriterIdle() => _after!.FlushCommitted();

    [Benchmark(Baseline = true)]
    public void Before_the_frame_rewrites_the_file() => _before!.SetInt("Coin", ++_coin);

    [Benchmark]
    public void After_the_frame_commits()
    {
        _after!.SetInt("Coin", ++_coin);
        _after.Commit();
    }

    [Benchmark]
    public void After_commit_and_wait_for_the_disk()
    {
        _after!.SetInt("Coin", ++_coin);
        _after.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _after?.Flush();
        Console.WriteLine($"// peak-memory {Shape} {(_before != null ? "before" : "after")}: peak {Status("VmHWM")} during the saves, "
            + $"from {_residentAfterLoad} resident after the load (whose own peak was {_loadPeak}); errors logged {_log.ErrorCount}, file {new FileInfo(Path.Combine(_dir, "preferences.json")).Length / 1e6:0.0} MB");
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A fresh folder holding a valid 50 MB file of the chosen shape, beside the game's own keys.</summary>
    private string PrepareFile()
    {
        _log = new EngineLog { EchoToStderr = false };
        _dir = Directory.CreateTempSubdirectory("ar-bench-prefs-").FullName;
        string path = Path.Combine(_dir, "preferences.json");
        using var w = new StreamWriter(path, false, new UTF8Encoding(false));
        w.Write("{\n  \"Coin\": 100,\n  \"Score\": 5000,\n  \"SelectPlayer\": 1,\n  \"Player_1\": \"True\"");
        if (Shape == "one-text")
        {
            w.Write(",\n  \"Notes\": \"");
            w.Write(new string('n', FileBytes));
            w.Write('"');
        }
        else
        {
            const int Each = 52; // ",\n  \"Key_0000000\": \"" + 25 letters + "\"" is 52 bytes
            for (int i = 0; i < FileBytes / Each; i++) w.Write($",\n  \"Key_{i:D7}\": \"abcdefghijklmnopqrstuvwxy\"");
        }
        w.Write("\n}");
        return path;
    }

    /// <summary>Starts the peak resident memory afresh (Linux), so the peak shows the saves rather than the load.</summary>
    private void ResetPeak()
    {
        _loadPeak = Status("VmHWM");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        _residentAfterLoad = Status("VmRSS");
        try { File.WriteAllText("/proc/self/clear_refs", "5"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Console.WriteLine("// peak-memory: cannot reset the peak: " + ex.Message); }
    }

    private static string Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal)) return line[(field.Length + 1)..].Trim();
        return "?";
    }
}

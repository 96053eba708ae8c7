using AvenueRunner.Game.Run;
using AvenueRunner.Platform;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>
/// What the best runs cost: the result entering a run into a full list of ten (read and check the stored text,
/// insert, write it back; once per result, in the frame that shows it), and the records panel reading the list
/// when it opens. Neither runs in the frames of play.
/// </summary>
[MemoryDiagnoser]
public class RecordsBench
{
    private const int Runners = 4;
    private Engine _engine = null!;
    private string _full = "";
    private RunRecord _run;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(options: new EngineOptions { Seed = 1 });
        var runs = new List<RunRecord>();
        for (int i = 0; i < RunRecords.MaxRecords; i++)
            runs.Add(new RunRecord(100_000 - i * 1000, 90_000 - i * 900, 1000 - i * 10, i % Runners, new DateTimeOffset(2025, 6, 14, 19, 42, i, TimeSpan.FromHours(2))));
        _full = RunRecords.Format(runs);
        _run = new RunRecord(95_500, 85_000, 1050, 2, new DateTimeOffset(2025, 6, 15, 8, 0, 0, TimeSpan.FromHours(2)));
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>A run placed sixth of ten; the list is put back first, so each call does the same work.</summary>
    [Benchmark]
    public int EnterIntoFullList()
    {
        _engine.Preferences.SetString(RunRecords.RecordsKey, _full);
        return RunRecords.Enter(_engine, _run, Runners);
    }

    [Benchmark]
    public int LoadForThePanel()
    {
        _engine.Preferences.SetString(RunRecords.RecordsKey, _full);
        return RunRecords.Load(_engine, Runners).Count;
    }
}

/*
 * Brings runs to their result and checks the stored list of best runs, the line naming the place,
 * and the preferences file. The first test sets distance and coins by hand and calls ShowResult;
 * the second ends the run by taking its life and waits for the result to fade in. Both expect a
 * score of the whole metres plus ten for each whole coin.
 */
using System.Text.Json;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Ui;

namespace AvenueRunner.Game.Tests;

/// <summary>The result enters the run into the player's best runs and names its place.</summary>
[Collection("GameStatics")]
public sealed class ResultRankTests
{
    /// <summary>
    /// Each score doubles as the run's distance, with no coins, so no stored run can be mistaken
    /// for the new one, which is found by its distance of 123.
    /// </summary>
    private static void Store(RunFixture f, params int[] scores)
    {
        var runs = new List<RunRecord>();
        foreach (int s in scores) runs.Add(new RunRecord(s, s, 0, 0, new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero)));
        f.Engine.Preferences.SetString(RunRecords.RecordsKey, RunRecords.Format(runs));
    }

    /// <summary>
    /// The new run scores 163 in each case. An equal stored score ranks ahead of it, so it comes
    /// third after 500 and 163, and it does not enter a list of ten that ends in 163.
    /// </summary>
    public static TheoryData<int[], string?> Places => new()
    {
        { [], "#1 of your best runs" },
        { [500, 300, 100], "#3 of your best runs" },
        { [500, 163, 100], "#3 of your best runs" },   // the stored 163 came first
        { [1000, 900, 800, 700, 600, 500, 400, 300, 200, 163], null },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_result_enters_the_run_and_names_its_place_or_hides_the_line(int[] stored, string? line)
    {
        using var f = new RunFixture();
        if (stored.Length > 0) Store(f, stored);
        f.StartRun();
        f.Frames(2);
        var play = f.Play;
        // What an earlier result showed must not stay up for a run that does not enter.
        play.resultRankLabel!.Owner.SetActive(true);
        play.resultRankLabel.text = "#9 of your best runs";

        // Fractions are dropped, not rounded: 123.9 counts as 123 and 4.5 coins as 4, so the score
        // is 123 + 40 = 163.
        f.Run.distance = 123.9f;
        f.Run.coin = 4.5f;
        play.ShowResult();

        Assert.Equal(line != null, play.resultRankLabel.Owner.activeSelf);
        if (line != null) Assert.Equal(line, play.resultRankLabel.text);
        var runs = RunRecords.Load(f.Engine, 1);
        var entered = runs.FindAll(r => r.Distance == 123);
        if (line == null)
        {
            Assert.Empty(entered);
            return;
        }
        var run = Assert.Single(entered);
        Assert.Equal(new RunRecord(163, 123, 4, 0, run.Date), run);
        // The number between "#" and the first space is the place, so "#3 of…" points at index 2
        // of the loaded list.
        Assert.Equal(run, runs[int.Parse(line[1..line.IndexOf(' ')]) - 1]);
        Assert.True(Math.Abs((RunRecords.LocalNow(f.Engine) - run.Date).TotalMinutes) < 5, $"the run is dated {run.Date}");
    }

    /// <summary>The record, the banked coins and the best score of one result reach the disk in one write: the
    /// file after the frame that showed the result holds all three.</summary>
    [Fact]
    public void The_frame_that_shows_the_result_commits_the_record_with_the_coins_and_the_best_score()
    {
        var dir = Directory.CreateTempSubdirectory("result-rank-").FullName;
        try
        {
            string path = Path.Combine(dir, "preferences.json");
            using var f = new RunFixture(preferencesPath: path);
            f.Engine.Preferences.SetInt(GameData.CoinKey, 100);
            f.StartRun();
            f.Frames(2);
            f.Run.distance = 250.5f;
            f.Run.coin = 30.9f;
            f.Run.life = 0f;
            // The wait is bounded; the assertion after it tells a finished fade from one that ran
            // out of frames.
            for (int i = 0; i < 300 && f.Play.resultGroup.alpha < 1f; i++) f.Frames(1);
            Assert.Equal(1f, f.Play.resultGroup.alpha);

            // No further frame runs before the file is read, so a value written later than the
            // result would be missing from it.
            Assert.True(f.Engine.Preferences.FlushCommitted());
            var file = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
            // The 100 coins held before plus 30 from the run; the score is 250 + 10 × 30 = 550.
            Assert.Equal(130, file.GetProperty(GameData.CoinKey).GetInt32());
            Assert.Equal(550, file.GetProperty(GameData.ScoreKey).GetInt32());
            Assert.StartsWith("v1|550,250,30,0,", file.GetProperty(RunRecords.RecordsKey).GetString());
            Assert.Equal("#1 of your best runs", f.Play.resultRankLabel!.text);
        }
        finally
        {
            // The fixture is declared inside the try block, so it is disposed before its directory
            // is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }
}

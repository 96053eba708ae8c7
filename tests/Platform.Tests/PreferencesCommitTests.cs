/*
 * Checks when changes to Preferences reach the JSON file, both on a bare store and through an
 * Engine that commits by itself. Setters change what getters return at once; Commit releases the
 * pending changes for writing, FlushCommitted gets only committed changes onto disk, and Flush
 * also commits what is pending. The tests therefore compare two views: getters for memory, and
 * OnDisk or a second Preferences for the file.
 */
using System.Text.Json;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Storage;
using AvenueRunner.Platform.Tests.Fixtures;

namespace AvenueRunner.Platform.Tests;

/// <summary>
/// The changes made between two commits reach the file together or not at all; the engine commits at the end of
/// every frame, and a frame a fault cut short stores nothing of what it did.
/// </summary>
public sealed class PreferencesCommitTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's folder,
    /// file or log counts.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-commit-").FullName;
    private readonly EngineLog _log = new() { EchoToStderr = false };
    private string PrefsPath => Path.Combine(_dir, "preferences.json");

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Reads the file without going through Preferences, so the store is not checked against
    /// itself. A missing file counts as empty, and values become plain text whatever their JSON
    /// kind, so the number 700 and the string "700" look alike.
    /// </summary>
    private Dictionary<string, string> OnDisk()
    {
        if (!File.Exists(PrefsPath)) return new();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        return doc.RootElement.EnumerateObject().ToDictionary(static p => p.Name, static p => p.Value.ToString());
    }

    [Fact]
    public void Changes_are_read_at_once_but_written_only_when_committed_and_all_together()
    {
        File.WriteAllText(PrefsPath, """{ "Coin": 700 }""");
        var prefs = new Preferences(PrefsPath, _log);
        prefs.SetInt("Coin", 200);
        prefs.SetString("Player_1", "True");
        prefs.SetInt("SelectPlayer", 1);

        Assert.Equal(200, prefs.GetInt("Coin"));
        // Succeeds though nothing has been committed yet; the three changes stay in memory and the
        // file keeps its old 700.
        Assert.True(prefs.FlushCommitted());
        Assert.Equal(new Dictionary<string, string> { ["Coin"] = "700" }, OnDisk());

        prefs.Commit();
        Assert.True(prefs.FlushCommitted());
        Assert.Equal(new Dictionary<string, string> { ["Coin"] = "200", ["Player_1"] = "True", ["SelectPlayer"] = "1" }, OnDisk());
        Assert.Equal(0, _log.WarningCount + _log.ErrorCount);
    }

    [Fact]
    public void A_commit_with_no_change_writes_nothing()
    {
        File.WriteAllText(PrefsPath, """{ "Coin": 5 }""");
        var prefs = new Preferences(PrefsPath, _log);

        prefs.SetInt("Coin", 5); // the value it already holds
        prefs.DeleteKey("Score"); // a key it does not hold
        _ = prefs.GetInt("Coin");
        prefs.Flush();

        // Compares raw text rather than values, so even a rewrite that only changed the spacing
        // would show.
        Assert.Equal("""{ "Coin": 5 }""", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void The_engine_commits_what_a_frame_did_at_its_end_including_its_end_of_frame_hooks()
    {
        using var engine = new Engine(new HeadlessBackend(), new EngineOptions { PreferencesPath = PrefsPath, Log = _log });
        var buyer = engine.CreateObject("buyer", deferHooks: true);
        buyer.AddComponent<Probe>().onUpdate = static p =>
        {
            if (p.Engine.Clock.frameCount != 2) return;
            p.Engine.Preferences.SetInt("Coin", 300);
            // The OnDestroyed hook runs later in this same frame, so Coin and Player_1 are set at
            // different stages but must land in one commit.
            p.Engine.Destroy(p.Owner);
        };
        buyer.AddComponent<UnlockWhenDestroyed>();
        engine.FinishBuilding(buyer);

        engine.RunFrames(1);
        Assert.True(engine.Preferences.FlushCommitted());
        Assert.False(File.Exists(PrefsPath));

        engine.RunFrames(1);
        Assert.True(engine.Preferences.FlushCommitted());
        Assert.Equal(new Dictionary<string, string> { ["Coin"] = "300", ["Player_1"] = "True" }, OnDisk());
    }

    [Fact]
    public void A_frame_cut_short_by_a_fault_stores_none_of_its_changes_and_the_frames_before_it_are_kept()
    {
        var engine = new Engine(new HeadlessBackend(), new EngineOptions { PreferencesPath = PrefsPath, Log = _log, StrictExceptions = true });
        engine.Spawn<Probe>("shop", p => p.onUpdate = static p =>
        {
            var prefs = p.Engine.Preferences;
            if (p.Engine.Clock.frameCount == 1) prefs.SetInt("Coin", 700);
            if (p.Engine.Clock.frameCount != 2) return;
            prefs.SetInt("Coin", 200); // paid ...
            throw new InvalidOperationException("... but the character was never handed over");
        });
        engine.RunFrames(1);
        Assert.Throws<EngineFaultException>(engine.RunFrame);
        // Disposed before the file is read, as the test asks for no flush: by now frame 1's 700
        // must be written, and shutting down must not commit the 200 that frame 2 left pending.
        engine.Dispose();

        Assert.Equal(new Dictionary<string, string> { ["Coin"] = "700" }, OnDisk());
    }

    [Fact]
    public async Task A_flush_from_another_thread_in_the_middle_of_a_frame_writes_what_was_committed_and_leaves_the_rest_out()
    {
        var prefs = new Preferences(PrefsPath, _log);
        prefs.SetInt("Coin", 700);
        prefs.Commit();
        prefs.SetInt("Coin", 200); // paid, and the character not yet handed over

        // Task.Run takes the flush off the thread that made the changes; the pending 200 must stay
        // out of the file and still be readable afterwards.
        Assert.True(await Task.Run(prefs.FlushCommitted));

        Assert.Equal(new Dictionary<string, string> { ["Coin"] = "700" }, OnDisk());
        Assert.Equal(200, prefs.GetInt("Coin"));
    }

    [Fact]
    public void Commits_that_outpace_the_writer_end_with_the_newest_on_disk()
    {
        var prefs = new Preferences(PrefsPath, _log);
        for (int n = 1; n <= 200; n++)
        {
            prefs.SetString("text", PreferencesTests.TextFor(n));
            prefs.SetInt("counter", n);
            // Nothing in the loop waits for the disk. Text and counter share a commit, so both
            // must come back as those of n = 200.
            prefs.Commit();
        }
        prefs.Flush();

        var again = new Preferences(PrefsPath, _log);
        Assert.Equal(200, again.GetInt("counter"));
        Assert.Equal(PreferencesTests.TextFor(200), again.GetString("text"));
    }

    [Fact]
    public void A_write_that_fails_is_reported_play_goes_on_and_the_next_commit_stores_everything()
    {
        string blocked = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(blocked);
        var prefs = new Preferences(Path.Combine(blocked, "preferences.json"), _log);
        // The store is built while the folder exists; putting a file in the folder's place then
        // makes the write fail, as no path can lead through a file.
        Directory.Delete(blocked);
        File.WriteAllText(blocked, "a file where the folder was");

        prefs.SetInt("Coin", 1);
        prefs.Flush();
        Assert.True(_log.ErrorCount >= 1);
        Assert.Equal(1, prefs.GetInt("Coin"));

        File.Delete(blocked);
        // Only Score changes after the failure, yet Coin must be stored too, so a failed write may
        // not count its changes as done. The folder is gone as well, and this flush has to create
        // it.
        prefs.SetInt("Score", 2);
        prefs.Flush();
        var again = new Preferences(Path.Combine(blocked, "preferences.json"), _log);
        Assert.Equal((1, 2), (again.GetInt("Coin"), again.GetInt("Score")));
    }

    /// <summary>Stores a purchase's second half from a destruction hook, which runs at the very end of a frame.</summary>
    private sealed class UnlockWhenDestroyed : Component
    {
        protected internal override void OnDestroyed() => Engine.Preferences.SetString("Player_1", "True");
    }
}

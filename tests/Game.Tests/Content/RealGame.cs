using AvenueRunner.Content;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Headless;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>The game built from the real content folder on the headless backend, as the host builds it.</summary>
public sealed class RealGame : IDisposable
{
    private static IReadOnlyList<(string Name, byte[] Bytes)>? s_files;

    /// <summary>The content folder, read once for all tests.</summary>
    public static IReadOnlyList<(string Name, byte[] Bytes)> Files => s_files ??= ContentFiles.Read(ContentFiles.Locate());

    /// <summary>The content parsed and generated once, shared by every game the tests build (and by the host when
    /// a test runs the program in this process).</summary>
    public static ContentSnapshot Snapshot => ContentSnapshots.Of(Files);

    /// <param name="snapshot">The content to play; by default the shared <see cref="Snapshot"/>.</param>
    public RealGame(int width = 1280, int height = 720, string? preferencesPath = null, bool playMode = true, ContentSnapshot? snapshot = null)
    {
        GameStatics.Forget();
        Backend = new HeadlessBackend(width, height);
        Engine = new Engine(Backend, new EngineOptions
        {
            Seed = 11, StrictExceptions = true, PreferencesPath = preferencesPath, PlayMode = playMode,
        });
        Engine.Log.EchoInfo = false;
        GameSetup.Register(Engine, snapshot ?? Snapshot);
        Engine.LoadSceneNow(GameSetup.MainScene);
    }

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    /// <summary>Runs frames, closing a full-screen advertisement as soon as it may be closed, as a player would.</summary>
    public void FramesPastAds(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (Engine.Ads.SuspendsGame) Engine.Ads.CloseShown();
            Engine.RunFrame();
        }
    }

    /// <summary>Runs frames past advertisements until <paramref name="done"/> holds; fails with the log's problems
    /// when it does not within <paramref name="limit"/> frames.</summary>
    public void FramesUntil(Func<bool> done, int limit = 3000)
    {
        for (int i = 0; i < limit && !done(); i++) FramesPastAds(1);
        Assert.True(done(), "the awaited state did not come\n" + Problems());
    }

    /// <summary>The log's warnings and errors, one a line, for assertion messages.</summary>
    public string Problems()
    {
        var lines = new List<string>();
        foreach (var l in Engine.Log.Lines)
            if (l.Level != LogLevel.Info) lines.Add($"[{l.Frame}] {l.Level}: {l.Text}");
        return string.Join("\n", lines);
    }

    public void Dispose()
    {
        Engine.Dispose();
        GameStatics.Forget();
    }
}

namespace AvenueRunner.Game.Tests.Content;

/// <summary>One game built from the real content and run for two seconds (the street loaded, the ads
/// in), shared by checks that only read it.</summary>
public sealed class LoadedGame : IDisposable
{
    public const int Frames = 120;

    public LoadedGame()
    {
        Game = new RealGame();
        Game.Frames(Frames);
    }

    public RealGame Game { get; }

    public void Dispose() => Game.Dispose();
}

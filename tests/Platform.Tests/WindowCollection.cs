namespace AvenueRunner.Platform.Tests;

/// <summary>The window tests share one X server and run one at a time: software GL uses every core, and the
/// input tests need the window to keep the focus.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowDisplay>
{
}

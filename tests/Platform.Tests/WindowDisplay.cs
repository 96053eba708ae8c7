using AvenueRunner.Tests.Shared;

namespace AvenueRunner.Platform.Tests;

/// <summary>The private X server the window tests draw on.</summary>
public sealed class WindowDisplay : IDisposable
{
    private readonly PrivateXServer? _server;

    public WindowDisplay()
    {
        if (Available) _server = new PrivateXServer();
    }

    /// <summary>Xvfb is installed (apt-get install xvfb; .ci/run installs it).</summary>
    public static bool Available => OnPath("Xvfb");

    public static bool XdotoolAvailable => OnPath("xdotool");

    public string Name => _server?.Name ?? "";

    internal static bool OnPath(string program) => PrivateXServer.OnPath(program);

    public void Dispose() => _server?.Dispose();
}

namespace AvenueRunner.Platform.Tests;

/// <summary>A test that needs a real window: skipped, saying why, where Xvfb (or xdotool) is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false, bool needsXev = false, bool needsXrdb = false)
    {
        if (!WindowDisplay.Available) Skip = "Xvfb is not installed (apt-get install xvfb; .ci/run installs it): window tests skipped";
        else if (needsXdotool && !WindowDisplay.XdotoolAvailable) Skip = "xdotool is not installed (apt-get install xdotool; .ci/run installs it)";
        else if (needsXev && !WindowDisplay.OnPath("xev")) Skip = "xev is not installed (apt-get install x11-utils; .ci/run installs it)";
        else if (needsXrdb && !WindowDisplay.OnPath("xrdb")) Skip = "xrdb is not installed (apt-get install x11-xserver-utils; .ci/run installs it)";
    }
}

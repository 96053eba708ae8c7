namespace AvenueRunner.Platform.Tests;

/// <summary>A table of cases that need a real window: skipped, saying why, where Xvfb is not installed.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowDisplay.Available) Skip = "Xvfb is not installed (apt-get install xvfb; .ci/run installs it): window tests skipped";
    }
}

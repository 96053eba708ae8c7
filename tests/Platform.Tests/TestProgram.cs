using AvenueRunner.Platform.Storage;

namespace AvenueRunner.Platform.Tests;

/// <summary>
/// Entry point of the test assembly when it is started as a program (the test host does not use it).
/// <c>dotnet Platform.Tests.dll prefs-writer FILE</c> writes preferences in a loop until killed.
/// </summary>
public static class TestProgram
{
    public const string PrefsWriterMode = "prefs-writer";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == PrefsWriterMode) return WritePreferencesForever(args[1]);
        if (args.Length >= 1 && args[0] == WindowFixtureRun.Mode) return WindowFixtureRun.Run(args[1..], Console.Error);
        Console.Error.WriteLine($"usage: Platform.Tests {PrefsWriterMode} FILE");
        return 2;
    }

    /// <summary>Counts up from the stored counter; each step sets a large text naming the next value, then the counter,
    /// and commits the two as one change, as a frame does.</summary>
    private static int WritePreferencesForever(string path)
    {
        var log = new EngineLog { EchoToStderr = true };
        var prefs = new Preferences(path, log);
        if (log.WarningCount > 0) return 3; // the file a killed writer left was not clean
        int n = prefs.GetInt("counter");
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            prefs.SetString("text", PreferencesTests.TextFor(n + 1));
            prefs.SetInt("counter", ++n);
            prefs.Commit();
        }
    }
}

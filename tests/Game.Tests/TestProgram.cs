using AvenueRunner.Game.Tests.Window;

namespace AvenueRunner.Game.Tests;

/// <summary>
/// Entry point of the test assembly when it is started as a program (the test host does not use it):
/// <c>dotnet Game.Tests.dll window-game [options]</c> plays the real game in a window for the window tests.
/// </summary>
public static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == WindowGameRun.Mode) return WindowGameRun.Run(args[1..], Console.Out, Console.Error);
        Console.Error.WriteLine($"usage: Game.Tests {WindowGameRun.Mode} [--seconds S] [--report PATH]");
        return 2;
    }
}

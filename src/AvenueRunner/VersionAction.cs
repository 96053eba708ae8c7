using System.CommandLine;
using System.CommandLine.Invocation;

namespace AvenueRunner;

/// <summary>--version prints <see cref="GameVersion.Text"/> alone: the parser's own action would print the version
/// of whichever program hosts the parser (a test runner, for one).</summary>
internal sealed class VersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(GameVersion.Text);
        return 0;
    }
}

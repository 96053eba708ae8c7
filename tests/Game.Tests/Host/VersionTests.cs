/*
 * Runs the program in-process through Program.Run and checks that the version it prints, reports
 * and logs equals the one declared for the checkout. DeclaredVersion reads the expected value by
 * climbing from the test assembly's folder, so a version bump needs no change here. The report
 * test runs two sessions into a temporary directory owned by the test instance, which Dispose
 * deletes.
 */
using System.Text.Json;
using System.Xml.Linq;

namespace AvenueRunner.Game.Tests.Host;

/// <summary>The version is set once, in Directory.Build.props; the program prints it, reports it and logs it.</summary>
[Collection("Host")]
public sealed class VersionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so the tests do not share this directory or the log in
    /// it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("version-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The &lt;Version&gt; of the checkout's Directory.Build.props.</summary>
    private static string DeclaredVersion()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string props = Path.Combine(dir.FullName, "Directory.Build.props");
            // A props file counts when the solution file lies beside it; otherwise the climb goes
            // on. Single throws unless there is exactly one Version element.
            if (File.Exists(props) && File.Exists(Path.Combine(dir.FullName, "AvenueRunner.sln")))
                return XDocument.Load(props).Descendants("Version").Single().Value;
        }
        throw new InvalidOperationException("no Directory.Build.props above the test assembly");
    }

    [Fact]
    public void Version_prints_the_declared_version_alone_and_runs_nothing()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Program.Run(["--version"], stdout, stderr);

        Assert.Equal(0, code);
        Assert.Equal(DeclaredVersion() + Environment.NewLine, stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void The_report_and_the_first_line_of_the_log_carry_the_version()
    {
        string report = Path.Combine(_dir, "r.json"), data = Path.Combine(_dir, "data");
        // Every session adds to the log: the line must lead each session's part, not only the first.
        for (int session = 0; session < 2; session++)
            Assert.Equal(0, Program.Run(["--headless", "--frames", "2", "--data-dir", data, "--report", report], new StringWriter(), new StringWriter()));

        string version = DeclaredVersion();
        Assert.Equal(version, JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("version").GetString());
        var starts = File.ReadAllLines(Path.Combine(data, "avenue-runner.log")).Where(l => l.Contains("] Avenue Runner ")).ToArray();
        Assert.Equal(2, starts.Length);
        // EndsWith leaves whatever precedes the bracket unchecked; the rest must match exactly.
        Assert.All(starts, l => Assert.EndsWith($"] Avenue Runner {version} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})", l));
        Assert.Contains("] Avenue Runner ", File.ReadLines(Path.Combine(data, "avenue-runner.log")).First());
    }
}

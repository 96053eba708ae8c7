namespace AvenueRunner.Reporting;

/// <summary>One mark of the launch timeline: what happened, when (milliseconds since the launch), on which thread, and the
/// process's working set then.</summary>
public sealed record LaunchMark(string What, double Ms, int Thread, long WorkingSetBytes);

namespace AvenueRunner.Reporting;

/// <summary>One mark of the launch timeline: what happened, when (milliseconds since the launch), on which thread.</summary>
public sealed record LaunchMark(string What, double Ms, int Thread);

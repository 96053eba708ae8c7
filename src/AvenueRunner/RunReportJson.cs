using System.Text.Json.Serialization;

namespace AvenueRunner;

/// <summary>The report's JSON shape made at build time, so the native build writes it without run-time code
/// generation; with it every kind of value that goes into <see cref="RunReport.Extra"/>.</summary>
[JsonSerializable(typeof(RunReport))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int[]))]
internal sealed partial class RunReportJson : JsonSerializerContext;

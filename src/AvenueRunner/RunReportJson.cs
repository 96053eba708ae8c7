using System.Text.Json.Serialization;

namespace AvenueRunner;

/// <summary>The report's JSON shape made at build time, so the native build writes it without run-time code
/// generation. Values only some runs put into <see cref="RunReport.Extra"/> fall back to reflection.</summary>
[JsonSerializable(typeof(RunReport))]
internal sealed partial class RunReportJson : JsonSerializerContext;

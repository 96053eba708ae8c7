namespace AvenueRunner.Platform.Content;

/// <summary>One parsed content file: its name (as errors give it) and its top-level object.</summary>
public sealed record ContentFile(string Name, JsonTree Root);

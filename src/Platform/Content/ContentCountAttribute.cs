namespace AvenueRunner.Platform.Content;

/// <summary>How many entries content may give a list or array field (or characters a text field).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentCountAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;
    /// <summary>What one entry is ("patterns", "characters"), for the message.</summary>
    public string Unit { get; init; } = "entries";

    public string Describe() => Min == Max ? $"exactly {Min} {Unit}" : Min == 0 ? $"at most {Max} {Unit}" : $"{Min} to {Max} {Unit}";
}

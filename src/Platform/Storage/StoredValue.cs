namespace AvenueRunner.Platform.Storage;

/// <summary>One value of the store. Immutable, so a committed snapshot can be written while play goes on.</summary>
internal readonly record struct StoredValue(StoredKind Kind, long Number, string? Text)
{
    public static StoredValue Of(long number) => new(StoredKind.Number, number, null);
    public static StoredValue Of(string text) => new(StoredKind.Text, 0, text);
    public static StoredValue Raw(string json) => new(StoredKind.Unreadable, 0, json);

    /// <summary>The value as a log line shows it: short, whatever its size.</summary>
    public string Describe()
    {
        const int Longest = 40;
        if (Kind == StoredKind.Number) return Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string shown = Text!.Length <= Longest ? Text : Text[..Longest] + "…";
        return Kind == StoredKind.Text ? $"the text \"{shown}\"" : shown;
    }
}

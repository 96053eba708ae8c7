namespace AvenueRunner.Platform.Storage;

/// <summary>What a stored value is.</summary>
internal enum StoredKind
{
    /// <summary>A whole number (it may still lie outside what <see cref="Preferences.GetInt"/> returns).</summary>
    Number,
    Text,
    /// <summary>JSON the store cannot read as a number or a text, kept exactly as written.</summary>
    Unreadable,
}

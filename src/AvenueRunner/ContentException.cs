namespace AvenueRunner;

/// <summary>Authored content could not be loaded; the message names the file, the line and the field. Exit code 3.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, Exception? inner = null) : base(message, inner) { }
}

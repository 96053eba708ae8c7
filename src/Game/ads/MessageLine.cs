namespace AvenueRunner.Game.Ads;

/// <summary>
/// A log line of a fixed text followed by a message, kept while the message repeats: the few reasons an
/// advertisement fails to load come again and again in play, and each line would otherwise be a new string.
/// </summary>
public sealed class MessageLine
{
    private readonly string _text;
    private string? _message;
    private string? _line;

    public MessageLine(string text) { _text = text; }

    /// <summary>The text followed by <paramref name="message"/>.</summary>
    public string For(string message)
    {
        if (!string.Equals(message, _message, StringComparison.Ordinal))
        {
            _message = message;
            _line = _text + message;
        }
        return _line!;
    }
}

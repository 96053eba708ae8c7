namespace AvenueRunner.Game.Ads;

/// <summary>
/// A log line made of a fixed text and a message that recurs (an ad network's reason for no ad): the line for each
/// of the last few messages is kept, so that reasons taking turns all session long make one string each.
/// </summary>
public sealed class MessageLine
{
    private const int Kept = 4;
    private readonly string _text;
    private readonly string?[] _messages = new string?[Kept];
    private readonly string?[] _lines = new string?[Kept];
    private int _next;

    public MessageLine(string text) { _text = text; }

    /// <summary>The text followed by <paramref name="message"/>.</summary>
    public string For(string message)
    {
        for (int i = 0; i < Kept; i++)
            if (string.Equals(message, _messages[i], StringComparison.Ordinal)) return _lines[i]!;
        int slot = _next;
        _next = (_next + 1) % Kept;
        _messages[slot] = message;
        return _lines[slot] = _text + message;
    }
}

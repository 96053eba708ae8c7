using System.Text;

namespace AvenueRunner.Platform.Raylib.Text;

/// <summary>
/// Zero-terminated UTF-8 copies of the texts drawn, so drawing a text costs no garbage after its first
/// frame. Texts that change every frame (a running score) would grow it without end, so it is bounded:
/// past the limit it starts over.
/// </summary>
internal sealed class Utf8Cache
{
    private const int Limit = 2048;
    private readonly Dictionary<string, byte[]> _map = new(StringComparer.Ordinal);

    public int Count => _map.Count;

    public byte[] Get(string text)
    {
        if (_map.TryGetValue(text, out var bytes)) return bytes;
        if (_map.Count >= Limit) _map.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _map[text] = bytes;
        return bytes;
    }
}

using System.Text;

namespace AvenueRunner.Platform.Raylib.Text;

/// <summary>
/// The zero-terminated UTF-8 of the text being drawn or measured, in one reused buffer. Encoding a short
/// text each time costs less than keeping copies, and costs no garbage: a running score or countdown is a
/// new string every frame, and a copy of each would be.
/// </summary>
internal sealed class Utf8Scratch
{
    private byte[] _buffer = new byte[256];

    /// <summary>The buffer holding <paramref name="text"/> and a terminating 0; valid until the next call.</summary>
    public byte[] Encode(string text) => Encode(text.AsSpan());

    /// <summary>As <see cref="Encode(string)"/>, for characters that are not a string of their own (a number's).</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (most > _buffer.Length) _buffer = new byte[Math.Max(most, _buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[n] = 0;
        return _buffer;
    }
}

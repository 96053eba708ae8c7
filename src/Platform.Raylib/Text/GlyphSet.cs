namespace AvenueRunner.Platform.Raylib.Text;

/// <summary>
/// The characters the font atlases hold: printable ASCII and a few signs from the start, and every other character a
/// text has shown since (an atlas is then made again with it). Half the atlas Latin-1 would take, and no text ever
/// loses a character the font has. Looking at a text of ASCII alone costs a pass over it and nothing else.
/// </summary>
internal sealed class GlyphSet
{
    /// <summary>Most characters held: beyond them a text shows raylib's '?' for the rest, rather than the atlases
    /// growing without end.</summary>
    public const int MaxCount = 1024;

    private static readonly int[] Extras = [0x2026, 0x20AC, 0x2022, 0xD7, 0x2190, 0x2191, 0x2192, 0x2193]; // … € • × and the arrows ← ↑ → ↓ that name keys

    private readonly HashSet<int> _held = new();
    private readonly List<int> _codepoints = new();

    public GlyphSet()
    {
        for (int c = 32; c < 127; c++) Add(c);
        foreach (int c in Extras) Add(c);
    }

    /// <summary>Grows each time characters are added: atlases made at an older one lack some.</summary>
    public int Version { get; private set; }

    public int Count => _codepoints.Count;

    /// <summary>The characters held, in the order they came.</summary>
    public int[] ToArray() => _codepoints.ToArray();

    public bool Contains(int codepoint) => _held.Contains(codepoint);

    /// <summary>Takes in the characters of <paramref name="text"/> not held yet; true when there were any.</summary>
    public bool AddFrom(ReadOnlySpan<char> text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c < 127) continue;
            int cp = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
            added |= Add(cp);
        }
        if (added) Version++;
        return added;
    }

    /// <summary>The same for a zero-terminated UTF-8 text.</summary>
    public unsafe bool AddFromUtf8(byte* text) =>
        AddFromUtf8(System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text));

    /// <summary>The same for UTF-8 bytes.</summary>
    public bool AddFromUtf8(ReadOnlySpan<byte> text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] < 0x80) continue;
            // A broken sequence is skipped as far as the decoder read it, so that the characters after it still count.
            var status = System.Text.Rune.DecodeFromUtf8(text[i..], out var rune, out int consumed);
            if (status == System.Buffers.OperationStatus.Done) added |= Add(rune.Value);
            i += Math.Max(consumed, 1) - 1;
        }
        if (added) Version++;
        return added;
    }

    private bool Add(int codepoint)
    {
        // Control characters draw nothing.
        if (codepoint < 32 || codepoint is >= 127 and < 160 || _held.Count >= MaxCount || !_held.Add(codepoint)) return false;
        _codepoints.Add(codepoint);
        return true;
    }
}

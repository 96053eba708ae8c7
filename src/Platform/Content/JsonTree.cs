using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace AvenueRunner.Platform.Content;

/// <summary>A parsed JSON value that remembers where it stood, so errors can name the line. Read-only once
/// parsed, so one tree can be shared by every scene built from it, on any thread.</summary>
public sealed class JsonTree
{
    // A scene's content is tens of thousands of nodes, kept for every scene built from it, so a node is kept small:
    // one field holds whichever of the text, the list's items or the object's members its kind has (arrays of the
    // exact length), and leaves share the empty arrays.
    private object? _value;
    private readonly double _number;

    public enum NodeKind : byte { Object, Array, String, Number, True, False, Null }

    private JsonTree(NodeKind kind, string file, int line) { Kind = kind; File = file; Line = line; }

    private JsonTree(NodeKind kind, string file, int line, double number) : this(kind, file, line) { _number = number; }

    public NodeKind Kind { get; }
    public string File { get; }
    public int Line { get; }
    public string? Text => _value as string;
    public double Number => _number;
    public IReadOnlyList<JsonTree> Items => ItemArray;
    public IReadOnlyList<KeyValuePair<string, JsonTree>> Members => MemberArray;

    private JsonTree[] ItemArray => _value as JsonTree[] ?? [];
    private KeyValuePair<string, JsonTree>[] MemberArray => _value as KeyValuePair<string, JsonTree>[] ?? [];

    public bool IsNull => Kind == NodeKind.Null;
    public bool IsObject => Kind == NodeKind.Object;

    public JsonTree? this[string key]
    {
        get
        {
            return Find(MemberArray, key);
        }
    }

    private static JsonTree? Find(ReadOnlySpan<KeyValuePair<string, JsonTree>> members, string key)
    {
        for (int i = 0; i < members.Length; i++) if (members[i].Key == key) return members[i].Value;
        return null;
    }

    public ContentException Error(string field, string problem) => new(File, Line, field, problem);

    public string AsString(string field) => Kind == NodeKind.String ? Text! : throw Error(field, $"expected a string, found {Describe()}");

    public double AsNumber(string field) => Kind == NodeKind.Number ? Number : throw Error(field, $"expected a number, found {Describe()}");

    public bool AsBool(string field) => Kind switch
    {
        NodeKind.True => true,
        NodeKind.False => false,
        _ => throw Error(field, $"expected true or false, found {Describe()}"),
    };

    public string Describe() => Kind switch
    {
        NodeKind.String => $"the string \"{Text}\"",
        NodeKind.Number => $"the number {Number}",
        NodeKind.Object => "an object",
        NodeKind.Array => "a list",
        NodeKind.Null => "null",
        _ => Kind.ToString().ToLowerInvariant(),
    };

    /// <summary>The value as compact JSON, without its position: equal values give equal texts. Written by hand, in
    /// the form the framework's JSON writer gives, because that writer loads a web-encoding library for its escaping
    /// alone.</summary>
    public string Canonical()
    {
        var s = new StringBuilder();
        Write(s);
        return s.ToString();
    }

    private void Write(StringBuilder s)
    {
        switch (Kind)
        {
            case NodeKind.Object:
                s.Append('{');
                var members = MemberArray;
                for (int i = 0; i < members.Length; i++)
                {
                    if (i > 0) s.Append(',');
                    WriteText(s, members[i].Key);
                    s.Append(':');
                    members[i].Value.Write(s);
                }
                s.Append('}');
                break;
            case NodeKind.Array:
                s.Append('[');
                var items = ItemArray;
                for (int i = 0; i < items.Length; i++)
                {
                    if (i > 0) s.Append(',');
                    items[i].Write(s);
                }
                s.Append(']');
                break;
            case NodeKind.String: WriteText(s, Text!); break;
            case NodeKind.Number: s.Append(Number.ToString(CultureInfo.InvariantCulture)); break; // the shortest text that reads back the same
            case NodeKind.True: s.Append("true"); break;
            case NodeKind.False: s.Append("false"); break;
            default: s.Append("null"); break;
        }
    }

    /// <summary>A quoted text: printable ASCII as it is except the characters HTML gives a meaning, the usual short
    /// escapes, and every other character as \uXXXX in capitals (a pair of them beyond the basic plane).</summary>
    private static void WriteText(StringBuilder s, string text)
    {
        s.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': s.Append("\\\\"); break;
                case '\n': s.Append("\\n"); break;
                case '\r': s.Append("\\r"); break;
                case '\t': s.Append("\\t"); break;
                case '\b': s.Append("\\b"); break;
                case '\f': s.Append("\\f"); break;
                case < ' ' or > '~' or '"' or '<' or '>' or '&' or '\'' or '+' or '`':
                    s.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
                default: s.Append(c); break;
            }
        }
        s.Append('"');
    }

    private const int WideObject = 16;

    /// <summary>Largest content file read: far above any authored file, small enough to parse at once.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>Parses a JSON text with comments and trailing commas allowed.</summary>
    public static JsonTree Parse(string file, string text) => Parse(file, Encoding.UTF8.GetBytes(text));

    public static JsonTree Parse(string file, byte[] utf8)
    {
        var texts = new TextPool();
        if (utf8.Length > MaxFileBytes)
            throw new ContentException(file, 1, "(file)", $"the file holds {utf8.Length} bytes; a content file may hold at most {MaxFileBytes}");
        var lines = new LineIndex(utf8);
        ReadOnlySpan<byte> text = utf8;
        // Editors may save a byte-order mark; the reader itself does not skip one.
        int offset = text.StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        text = text[offset..];
        // The reader turns bad bytes inside a string into an exception without a place; find them first.
        if (!Utf8.IsValid(text))
            throw new ContentException(file, lines.LineOf(offset + FirstInvalidUtf8(text)), "(file)", "the text is not valid UTF-8 (save the file as UTF-8)");
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) throw new ContentException(file, 1, "(file)", "the file is empty");
            var root = ReadValue(ref reader, file, lines, offset, "(file)", texts);
            if (reader.Read()) throw new ContentException(file, lines.LineOf(offset + reader.TokenStartIndex), "(file)", "text after the end of the top-level value");
            return root;
        }
        catch (JsonException ex)
        {
            // The reader counts lines from 0 and repeats its position at the end of the message.
            string message = ex.Message;
            int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (at > 0) message = message[..at].TrimEnd();
            throw new ContentException(file, (int)(ex.LineNumber ?? 0) + 1, "(syntax)", message);
        }
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        int at = 0;
        while (at < text.Length)
        {
            if (Rune.DecodeFromUtf8(text[at..], out _, out int used) != OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    // field: the key the value stands under (a list's entries: the list's key), to name in an error.
    private static JsonTree ReadValue(ref Utf8JsonReader r, string file, LineIndex lines, int offset, string field, TextPool texts)
    {
        int line = lines.LineOf(offset + r.TokenStartIndex);
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new JsonTree(NodeKind.Object, file, line);
                var members = new List<KeyValuePair<string, JsonTree>>();
                // Small objects are searched; a set keeps a wide one (an 8 MB file may hold a million keys) linear.
                HashSet<string>? keys = null;
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    string key = texts.Get(TextOf(ref r, file, lines, offset, field));
                    if (keys == null && members.Count >= WideObject)
                    {
                        keys = new HashSet<string>(StringComparer.Ordinal);
                        foreach (var m in members) keys.Add(m.Key);
                    }
                    // A second value for a key would quietly win over the first.
                    if (keys != null ? !keys.Add(key) : Find(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(members), key) != null)
                        throw new ContentException(file, lines.LineOf(offset + r.TokenStartIndex), key, $"the key \"{key}\" is given twice in one object");
                    r.Read();
                    members.Add(new(key, ReadValue(ref r, file, lines, offset, key, texts)));
                }
                if (members.Count > 0) node._value = members.ToArray();
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new JsonTree(NodeKind.Array, file, line);
                var items = new List<JsonTree>();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref r, file, lines, offset, field, texts));
                if (items.Count > 0) node._value = items.ToArray();
                return node;
            }
            case JsonTokenType.String: return new JsonTree(NodeKind.String, file, line) { _value = texts.Get(TextOf(ref r, file, lines, offset, field)) };
            case JsonTokenType.Number:
                if (!r.TryGetDouble(out double number) || !double.IsFinite(number))
                    throw new ContentException(file, line, field, $"{Encoding.UTF8.GetString(r.ValueSpan)} is too large for any number");
                return new JsonTree(NodeKind.Number, file, line, number);
            case JsonTokenType.True: return new JsonTree(NodeKind.True, file, line);
            case JsonTokenType.False: return new JsonTree(NodeKind.False, file, line);
            case JsonTokenType.Null: return new JsonTree(NodeKind.Null, file, line);
            default: throw new ContentException(file, line, "(syntax)", $"unexpected {r.TokenType}");
        }
    }

    /// <summary>The text of a string or key token. An escape may name half of a UTF-16 pair without the other half,
    /// which is no text at all: the reader refuses it with an exception that says nowhere where it stood.</summary>
    private static string TextOf(ref Utf8JsonReader r, string file, LineIndex lines, int offset, string field)
    {
        try { return r.GetString()!; }
        catch (InvalidOperationException)
        {
            throw new ContentException(file, lines.LineOf(offset + r.TokenStartIndex), field,
                "a \\u escape gives half of a character pair without the other half");
        }
    }

    /// <summary>One string for each distinct key or text of a file: the same few dozen keys stand in thousands of
    /// objects.</summary>
    private sealed class TextPool
    {
        private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

        public string Get(string text)
        {
            if (_texts.TryGetValue(text, out var kept)) return kept;
            _texts[text] = text;
            return text;
        }
    }

    private sealed class LineIndex
    {
        private readonly List<long> _starts = new() { 0 };
        public LineIndex(byte[] text)
        {
            for (int i = 0; i < text.Length; i++) if (text[i] == (byte)'\n') _starts.Add(i + 1);
        }
        public int LineOf(long offset)
        {
            int idx = _starts.BinarySearch(offset);
            return (idx >= 0 ? idx : ~idx - 1) + 1;
        }
    }
}

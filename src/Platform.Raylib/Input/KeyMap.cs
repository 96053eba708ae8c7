/*
 * Translates key codes through lookup tables built once, when the class is first used. The forward
 * table is filled by hand-written pairs, and the reverse table and the list of codes to poll are
 * both derived from it, so a new key is added in one place. RaylibInput polls the listed codes for
 * held keys and translates both those and the queued presses with the forward lookup.
 */
using AvenueRunner.Platform.Input;
using Raylib_cs;

namespace AvenueRunner.Platform.Raylib.Input;

/// <summary>Raylib key codes to the engine's keys, both ways.</summary>
public static class KeyMap
{
    private const int Size = 400;
    /// <summary>
    /// Must stay above the two fields below: static initializers run in textual order, and both
    /// read this table.
    /// </summary>
    private static readonly Key[] ToEngine = Build();
    private static readonly KeyboardKey[] ToRaylib = Invert(ToEngine);
    private static readonly KeyboardKey[] MappedCodes = Collect(ToEngine);

    /// <summary>Every raylib key that maps to an engine key (what the backend polls).</summary>
    public static ReadOnlySpan<KeyboardKey> Mapped => MappedCodes;

    /// <summary>
    /// Zero, negative codes, codes from 400 up and unmapped codes all give Key.None.
    /// </summary>
    public static Key FromRaylib(int code) => code > 0 && code < Size ? ToEngine[code] : Key.None;

    /// <summary>
    /// An engine key without a raylib counterpart gives KeyboardKey.Null, the array's default.
    /// </summary>
    public static KeyboardKey FromEngine(Key key) => ToRaylib[(int)key];

    private static Key[] Build()
    {
        var map = new Key[Size];
        // Adding an offset works because the letters are consecutive in both enums; the digit and
        // function-key loops rely on the same.
        for (int i = 0; i < 26; i++) map[(int)KeyboardKey.A + i] = Key.A + i;
        for (int i = 0; i < 10; i++)
        {
            map[(int)KeyboardKey.Zero + i] = Key.Alpha0 + i;
            map[(int)KeyboardKey.Kp0 + i] = Key.Alpha0 + i;
        }
        for (int i = 0; i < 12; i++) map[(int)KeyboardKey.F1 + i] = Key.F1 + i;
        map[(int)KeyboardKey.Space] = Key.Space;
        map[(int)KeyboardKey.Enter] = Key.Enter;
        map[(int)KeyboardKey.KpEnter] = Key.Enter;
        map[(int)KeyboardKey.Escape] = Key.Escape;
        map[(int)KeyboardKey.Backspace] = Key.Backspace;
        map[(int)KeyboardKey.Tab] = Key.Tab;
        map[(int)KeyboardKey.Left] = Key.Left;
        map[(int)KeyboardKey.Right] = Key.Right;
        map[(int)KeyboardKey.Up] = Key.Up;
        map[(int)KeyboardKey.Down] = Key.Down;
        map[(int)KeyboardKey.LeftShift] = Key.LeftShift;
        map[(int)KeyboardKey.RightShift] = Key.RightShift;
        map[(int)KeyboardKey.LeftControl] = Key.LeftControl;
        map[(int)KeyboardKey.RightControl] = Key.RightControl;
        map[(int)KeyboardKey.LeftAlt] = Key.LeftAlt;
        map[(int)KeyboardKey.RightAlt] = Key.RightAlt;
        return map;
    }

    private static KeyboardKey[] Collect(Key[] toEngine)
    {
        var list = new List<KeyboardKey>();
        for (int code = 1; code < Size; code++) if (toEngine[code] != Key.None) list.Add((KeyboardKey)code);
        return list.ToArray();
    }

    /// <summary>
    /// Walks the codes downwards, so among main keys sharing an engine key the lowest code is
    /// written last and stays. For Alpha7, keypad 7 (327) fills the empty slot first, then Seven
    /// (55) overwrites it.
    /// </summary>
    private static KeyboardKey[] Invert(Key[] toEngine)
    {
        // Indexed by the key's numeric value but sized by the number of keys, so Key's values must
        // run from 0 without gaps.
        var inv = new KeyboardKey[Enum.GetValues<Key>().Length];
        // The main keyboard wins over the keypad where both map to one engine key.
        for (int code = Size - 1; code > 0; code--)
            if (toEngine[code] != Key.None && (code < (int)KeyboardKey.Kp0 || inv[(int)toEngine[code]] == KeyboardKey.Null))
                inv[(int)toEngine[code]] = (KeyboardKey)code;
        return inv;
    }
}

using AvenueRunner.Platform.Input;

namespace AvenueRunner.Game.Common;

/// <summary>How a key is named on screen: its letter or digit, a short word, or an arrow.</summary>
public static class KeyNames
{
    private static readonly string[] Names = Build();

    public static string Of(Key key) => (uint)key < (uint)Names.Length ? Names[(int)key] : "";

    private static string[] Build()
    {
        var names = new string[Enum.GetValues<Key>().Length];
        // Letters and F-keys as printed on the keys, words as the keys' labels write them.
        foreach (var k in Enum.GetValues<Key>()) names[(int)k] = k.ToString();
        names[(int)Key.None] = "";
        for (int i = 0; i < 10; i++) names[(int)Key.Alpha0 + i] = ((char)('0' + i)).ToString();
        names[(int)Key.Escape] = "Esc";
        names[(int)Key.Left] = "\u2190";
        names[(int)Key.Up] = "\u2191";
        names[(int)Key.Right] = "\u2192";
        names[(int)Key.Down] = "\u2193";
        names[(int)Key.LeftShift] = "L Shift";
        names[(int)Key.RightShift] = "R Shift";
        names[(int)Key.LeftControl] = "L Ctrl";
        names[(int)Key.RightControl] = "R Ctrl";
        names[(int)Key.LeftAlt] = "L Alt";
        names[(int)Key.RightAlt] = "R Alt";
        return names;
    }
}

using AvenueRunner.Game.Frontend;
using AvenueRunner.Platform.Interface;

namespace AvenueRunner.Content;

/// <summary>
/// What the settings rely on: a panel with every part it writes to set, volume sliders that run from 0 to 100
/// (their value is the percentage kept), and key hints that name only the actions there are.
/// </summary>
public static class SettingsRules
{
    public static void Check(RuleSite at)
    {
        foreach (var panel in at.All<SettingsPanel>()) Panel(at, panel);
        foreach (var hint in at.All<KeyHint>())
            foreach (string token in Tokens(hint.format))
                if (Array.IndexOf(KeyHint.Tokens, token) < 0)
                    throw at.Fault(hint, "format", $"names {token}, which is none of {string.Join(", ", KeyHint.Tokens)}");
    }

    private static void Panel(RuleSite at, SettingsPanel panel)
    {
        (string Field, object? Value)[] parts =
        [
            ("settings", panel.settings), ("group", panel.group), ("musicSlider", panel.musicSlider), ("musicText", panel.musicText),
            ("effectsSlider", panel.effectsSlider), ("effectsText", panel.effectsText), ("muteText", panel.muteText),
            ("fullScreenText", panel.fullScreenText), ("frameRateText", panel.frameRateText), ("cameraShakeText", panel.cameraShakeText),
            ("saveMeText", panel.saveMeText), ("frameCapText", panel.frameCapText), ("messageText", panel.messageText),
        ];
        foreach (var (field, value) in parts)
            if (value == null) throw at.Fault(panel, field, "is not set (\"@id\"): the panel writes to it");
        for (int i = 0; i < panel.keyTexts.Length; i++)
            if (panel.keyTexts[i] == null) throw at.Fault(panel, "keyTexts", i, "is not set (\"@id\")");
        foreach (var (field, slider) in new[] { ("musicSlider", panel.musicSlider), ("effectsSlider", panel.effectsSlider) })
            if (slider.minValue != 0f || slider.maxValue != 100f || !slider.interactive)
                throw at.Fault(panel, field, $"is a slider from {slider.minValue} to {slider.maxValue}{(slider.interactive ? "" : " that cannot be moved")}; a volume slider must be interactive and run from 0 to 100 (its value is the percentage)");
    }

    /// <summary>
    /// The words in braces a hint's format holds, left to right: a '{', then anything but braces, then '}'. A '{'
    /// met before the '}' starts the word again from there, so "{{jump}" holds "{jump}" and "{a{b}" holds "{b}".
    /// </summary>
    internal static List<string> Tokens(string format)
    {
        var found = new List<string>();
        int open = format.IndexOf('{');
        while (open >= 0)
        {
            int next = format.IndexOfAny(Braces, open + 1);
            if (next < 0) break;
            if (format[next] == '}')
            {
                found.Add(format[open..(next + 1)]);
                open = format.IndexOf('{', next + 1);
            }
            else open = next;
        }
        return found;
    }

    private static readonly char[] Braces = ['{', '}'];
}

using System.Text.RegularExpressions;
using AvenueRunner.Content;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>The words in braces that the key-hint check reads out of a hint's format.</summary>
public sealed class SettingsRulesTests
{
    [Theory]
    [InlineData("{left}/{right} lanes  ·  {jump} jump", new[] { "{left}", "{right}", "{jump}" })]
    [InlineData("{jump}", new[] { "{jump}" })]                 // braces at both ends
    [InlineData("press {jump}", new[] { "{jump}" })]           // a word at the very end
    [InlineData("{}", new[] { "{}" })]                         // an empty word is a word (and names no action)
    [InlineData("{{jump}", new[] { "{jump}" })]                // a second '{' starts the word again
    [InlineData("{a{b}c}", new[] { "{b}" })]                   // nested: only the inner one is a word
    [InlineData("{jump", new string[0])]                       // never closed
    [InlineData("jump}", new string[0])]                       // never opened
    [InlineData("}{roll}{", new[] { "{roll}" })]
    [InlineData("{a}}{b}", new[] { "{a}", "{b}" })]
    [InlineData("{line\nbreak}", new[] { "{line\nbreak}" })]   // anything but a brace, line breaks too
    [InlineData("", new string[0])]
    public void A_format_holds_the_words_a_brace_pair_encloses_with_no_brace_inside(string format, string[] words) =>
        Assert.Equal(words, SettingsRules.Tokens(format));

    /// <summary>Every text of up to 7 characters made of braces and one letter reads the same words as the pattern
    /// "a '{', anything but braces, a '}'" finds, matched left to right without overlap.</summary>
    [Fact]
    public void Every_short_mix_of_braces_reads_as_the_brace_pattern_does()
    {
        var pattern = new Regex(@"\{[^{}]*\}");
        const string Alphabet = "{}a";
        var text = new char[7];
        for (int length = 0; length <= text.Length; length++)
        {
            int count = (int)Math.Pow(Alphabet.Length, length);
            for (int n = 0; n < count; n++)
            {
                for (int i = 0, rest = n; i < length; i++, rest /= Alphabet.Length) text[i] = Alphabet[rest % Alphabet.Length];
                string format = new(text, 0, length);
                var expected = pattern.Matches(format).Select(m => m.Value).ToList();
                Assert.True(expected.SequenceEqual(SettingsRules.Tokens(format)),
                    $"\"{format}\": the pattern finds [{string.Join(", ", expected)}], the check read [{string.Join(", ", SettingsRules.Tokens(format))}]");
            }
        }
    }
}

using System.Numerics;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Tests.Shared;
using static AvenueRunner.Platform.Tests.InterfaceTestKit;

namespace AvenueRunner.Platform.Tests;

/// <summary>Numbers shown by retained and screen texts without strings: drawn, measured and read back as their
/// digits, and changed every frame without garbage.</summary>
public class InterfaceNumberTextTests
{
    private sealed record Texts(UiText Retained, ScreenText Screen);

    private static Texts Make(Engine e)
    {
        var canvas = e.CreateObject("canvas").AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280, 720);
        var label = e.CreateObject("label", canvas.Owner);
        label.AddComponent<UiRect>().sizeDelta = new Vector2(200, 40);
        var screen = e.CreateObject("hud");
        screen.Transform.position = new Vector3(0f, 1f, 0f);
        return new Texts(label.AddComponent<UiText>(), screen.AddComponent<ScreenText>());
    }

    private static string[] Drawn(Engine e) =>
        e.Commands(DrawCommandKind.Text).OrderBy(c => c.Layer).Select(c => c.Text!).ToArray();

    public static TheoryData<long, string, string> Numbers => new()
    {
        { 0, "", "0" },
        { 99_999, "", "99999" },
        // Past the old table of made strings, where every new number cost one.
        { 123_456, "", "123456" },
        { 1_234_567_890_123, " Coin", "1234567890123 Coin" },
        { -7, "s", "-7s" },
        // The longest number with a suffix longer than the buffer's spare room.
        { long.MinValue, " frames per second", "-9223372036854775808 frames per second" },
    };

    [Theory, MemberData(nameof(Numbers))]
    public void A_number_is_drawn_measured_and_read_back_as_its_digits_and_suffix(long value, string suffix, string expected)
    {
        using var e = NewEngine();
        var t = Make(e);
        t.Retained.SetNumber(value, suffix);
        t.Screen.SetNumber(value, suffix);
        e.RunFrame();

        Assert.Equal(new[] { expected, expected }, Drawn(e));
        Assert.Equal((expected, expected), (t.Retained.text, t.Screen.text));
        Assert.Equal(TextMeasure.Fallback(expected, t.Screen.DrawnFontSize).X, t.Screen.DrawnRect().width);
    }

    [Fact]
    public void A_text_replaces_a_number_and_a_number_a_text()
    {
        using var e = NewEngine();
        var t = Make(e);
        foreach (var (set, shown) in new (Action, string?)[]
        {
            (() => { t.Retained.SetNumber(5); t.Screen.SetNumber(5); }, "5"),
            (() => { t.Retained.text = "GO"; t.Screen.text = "GO"; }, "GO"),
            // The same number as before the text: shown again, not taken for "unchanged".
            (() => { t.Retained.SetNumber(5); t.Screen.SetNumber(5); }, "5"),
            (() => { t.Retained.SetNumber(5, "s"); t.Screen.SetNumber(5, "s"); }, "5s"),
            (() => { t.Retained.text = ""; t.Screen.text = ""; }, null),
        })
        {
            set();
            e.RunFrame();
            Assert.Equal(shown == null ? Array.Empty<string>() : new[] { shown, shown }, Drawn(e));
            Assert.Equal((shown ?? "", shown ?? ""), (t.Retained.text, t.Screen.text));
        }
    }

    [Fact]
    public void Numbers_changing_every_frame_make_no_garbage()
    {
        using var e = NewEngine();
        var t = Make(e);
        void Show(long n)
        {
            t.Retained.SetNumber(n);
            t.Screen.SetNumber(n * 3, " fps");
            e.RunFrame();
            // The screen text is measured as a hit test or a layout measures it.
            _ = t.Screen.DrawnRect();
        }
        for (int i = 0; i < 5; i++) Show(i);

        long allocated = Allocation.Of(() => { for (long n = 1_000_000; n < 1_000_300; n++) Show(n); });

        Assert.Equal(0, allocated);
        Assert.Equal(new[] { "1000299", "3000897 fps" }, Drawn(e));
    }
}

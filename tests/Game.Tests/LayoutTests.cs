/*
 * Checks how positions and sizes laid out for a reference screen become pixel rectangles and font
 * sizes on other screens. Each test builds an engine on a headless backend of a chosen size, and
 * that size is the source of the scale factors. CalOnGUI is a component that finds the screen
 * through its engine, while the static GUI_Calculate methods take the screen as an argument.
 * Results are compared with worked numbers or, where two overloads must agree, with each other.
 */
using System.Numerics;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Game.Tests;

/// <summary>The screen-scaled layout: the worked examples, the mixed-factor rows and the font size.</summary>
public sealed class LayoutTests
{
    /// <summary>
    /// The engine is returned beside the component because the GUI_Calculate rows need the Screen
    /// of the same w by h.
    /// </summary>
    private static (Engine engine, CalOnGUI cal) OnScreen(int w, int h)
    {
        var engine = new Engine(new HeadlessBackend(w, h));
        var cal = engine.CreateObject("layout").AddComponent<CalOnGUI>();
        return (engine, cal);
    }

    /// <summary>
    /// Compares to four decimals, since the factors go through float arithmetic and rounding alone
    /// could break exact equality.
    /// </summary>
    private static void Same(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 4);
        Assert.Equal(expected.y, actual.y, 4);
        Assert.Equal(expected.width, actual.width, 4);
        Assert.Equal(expected.height, actual.height, 4);
    }

    /// <summary>
    /// On 1280 × 720 the CalOnGUI factors are 1280 / 2048 = 0.625 and 720 / 1536 = 0.46875. SetGUI
    /// 4 centres on (640, 360) and scales both sides by 0.625, so its left edge is 640 - 125 / 2 =
    /// 577.5. SetGUI 3 uses 0.625 for y as well: 480 - 62.5 = 417.5.
    /// </summary>
    public static TheoryData<string, int, int, Rect> WorkedExamples => new()
    {
        { "SetGUI 4", 1280, 720, new Rect(577.5f, 328.75f, 125f, 62.5f) },
        { "SetGUI 3", 1280, 720, new Rect(577.5f, 417.5f, 125f, 125f) },
        { "Sizeheight", 1280, 720, new Rect(577.5f, 504.84375f, 140.625f, 70.3125f) },
        { "SetGUI 4", 1024, 768, new Rect(462f, 359f, 100f, 50f) },
        // At the reference size every CalOnGUI factor is 1; GUI_Calculate's height factor is 1.5.
        { "SetGUI 4", 2048, 1536, new Rect(924f, 718f, 200f, 100f) },
        { "Sizeheight", 2048, 1536, new Rect(924f, 1077f, 300f, 150f) },
    };

    [Theory]
    [MemberData(nameof(WorkedExamples))]
    public void Worked_examples(string operation, int w, int h, Rect expected)
    {
        var (engine, cal) = OnScreen(w, h);
        // The last arm takes any other name, so a row with a misspelt operation runs Sizeheight
        // and is not reported as unknown.
        var actual = operation switch
        {
            "SetGUI 4" => cal.SetGUI(1024f, 768f, 200f, 100f),
            "SetGUI 3" => cal.SetGUI(1024f, 768f, 200f),
            _ => GUI_Calculate.RectWithScrren_WidthAndHeight_Sizeheight(engine.Screen, new Vector2(1024f, 768f), new Vector2(200f, 100f)),
        };
        Same(expected, actual);
    }

    [Fact]
    public void Every_CalOnGUI_overload_on_a_wide_screen()
    {
        // 1280 × 720: a = 0.625, b = 0.46875 — each row shows which factor goes where.
        var (_, cal) = OnScreen(1280, 720);
        Same(new Rect(100f * 0.46875f - 20f * 0.46875f, 200f * 0.46875f - 20f * 0.46875f, 40f * 0.46875f, 40f * 0.46875f), cal.SetGUI(100f, 200f, 40f, true));
        Same(cal.SetGUI(100f, 200f, 40f, true), cal.SetGUI(100f, 200f, 40f, false));
        Same(new Rect(62.5f, 93.75f - 12.5f, 50f, 25f), cal.SetGUI_Left(100f, 200f, 80f, 40f));
        Same(cal.SetGUI_Left(100f, 200f, 80f, 40f), cal.SetGUI(100f, 200f, 80f, 40f, true));
        Same(cal.SetGUI_Left(100f, 200f, 80f, 40f), cal.SetGUI(100f, 200f, 80f, 40f, false));
        // Here the shift to the left is half of 80 × 0.625, while the width itself is 80 ×
        // 0.46875.
        Same(new Rect(62.5f - 25f, 93.75f - 9.375f, 37.5f, 18.75f), cal.SetGUI(100f, 200f, 80f, 40f, true, false));
        Same(new Rect(62.5f - 25f, 125f - 12.5f, 50f, 25f), cal.SetGUI(100f, 200f, 80f, 40f, false, true, false));
        // Given a screen size of 1024 × 768: a' = 0.5, b' = 0.5.
        Same(new Rect(50f - 20f, 100f - 10f, 40f, 20f), cal.SetGUI(100f, 200f, 80f, 40f, 1024f, 768f));
        // A single true leaves out the centring on both axes; true, false leaves it out for x
        // only.
        Same(new Rect(50f, 100f, 40f, 20f), cal.SetGUI(100f, 200f, 80f, 40f, 1024f, 768f, true));
        Same(new Rect(50f, 100f - 10f, 40f, 20f), cal.SetGUI(100f, 200f, 80f, 40f, 1024f, 768f, true, false));
        Assert.Equal(new Vector2(0.5f, 0.5f), cal.SetFactor(1024f, 768f));
    }

    /// <summary>
    /// SetGUI scales without storing its factors, so the property stays zero until GetFactor is
    /// called, which both returns and stores them.
    /// </summary>
    [Fact]
    public void GetFactor_is_the_only_writer_of_GlobalFactor()
    {
        var (_, cal) = OnScreen(1280, 720);
        Assert.Equal(Vector2.Zero, cal.GlobalFactor);
        cal.SetGUI(1f, 1f, 1f);
        Assert.Equal(Vector2.Zero, cal.GlobalFactor);
        Assert.Equal(new Vector2(0.625f, 0.46875f), cal.GetFactor());
        Assert.Equal(new Vector2(0.625f, 0.46875f), cal.GlobalFactor);
    }

    /// <summary>
    /// The height factor here is 720 / 1024, not the 720 / 1536 of CalOnGUI, so y = 200 becomes
    /// 140.625.
    /// </summary>
    [Fact]
    public void GUI_Calculate_rows_mix_their_factors_as_named()
    {
        // 1280 × 720: p = 0.625, q = 0.703125.
        var screen = new Engine(new HeadlessBackend(1280, 720)).Screen;
        var pos = new Vector2(100f, 200f);
        var size = new Vector2(80f, 40f);
        Same(new Rect(62.5f - 25f, 125f - 12.5f, 50f, 25f), GUI_Calculate.RectWithScreen_Width(screen, pos, size));
        Same(new Rect(70.3125f - 28.125f, 140.625f - 14.0625f, 56.25f, 28.125f), GUI_Calculate.RectWithScreen_Height(screen, pos, size));
        Same(new Rect(62.5f - 25f, 140.625f - 14.0625f, 50f, 28.125f), GUI_Calculate.RectWithScrren_WidthAndHeight_SizeMix(screen, pos, size));
        Same(new Rect(62.5f - 25f, 140.625f - 14.0625f, 50f, 25f), GUI_Calculate.RectWithScrren_WidthAndHeight_SizeWidth(screen, pos, size));
        Same(new Rect(62.5f - 25f, 140.625f - 14.0625f, 56.25f, 28.125f), GUI_Calculate.RectWithScrren_WidthAndHeight_Sizeheight(screen, pos, size));
    }

    /// <summary>
    /// The unit is width × 10 / 2048 with its fraction dropped, and the size is multiplied by that
    /// unit: 1280 gives 6, and 6 × 5 = 30. A zero or negative product is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(2048, 5, 50)]
    [InlineData(1280, 5, 30)]   // 6.25 truncated to 6
    [InlineData(800, 5, 15)]    // 3.90625 truncated to 3
    [InlineData(1280, 0, 1)]
    [InlineData(1280, -4, 1)]
    [InlineData(204, 40, 1)]    // narrower than 205 pixels: the unit truncates to 0
    [InlineData(205, 40, 40)]
    public void FontSize_scales_by_whole_units_and_never_goes_below_one(int width, int size, int expected)
    {
        var screen = new Engine(new HeadlessBackend(width, 600)).Screen;
        Assert.Equal(expected, GUI_Calculate.FontSize(screen, size));
    }
}

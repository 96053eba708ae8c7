using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using static AvenueRunner.Platform.Tests.InterfaceTestKit;

namespace AvenueRunner.Platform.Tests;

/// <summary>Keyboard and gamepad focus over the immediate-mode buttons of a pass.</summary>
public class InterfaceImmediateFocusTests
{
    // A shop-like screen: back at the top left, two arrows at the sides, buy at the bottom (drawn in this order).
    private static readonly (string Name, Rect Rect)[] Layout =
    [
        ("buy", R(540, 560, 200, 80)),
        ("next", R(1100, 300, 100, 100)),
        ("previous", R(80, 300, 100, 100)),
        ("back", R(40, 40, 160, 60)),
    ];

    private sealed class Shop : IDisposable
    {
        public readonly Engine E = NewEngine();
        public readonly List<string> Clicks = new();
        public bool Drawn = true;
        public Rect BuyRect = Layout[0].Rect;
        /// <summary>Commands the hook takes for itself before drawing, and what it got.</summary>
        public NavigationCommand Own = NavigationCommand.None;
        public readonly List<NavigationCommand> Taken = new();

        public Shop()
        {
            E.CreateObject("gui").AddComponent<GuiHook>().Draw = g =>
            {
                if (Own != NavigationCommand.None && g.TakeNavigation(Own)) Taken.Add(Own);
                if (!Drawn) return;
                for (int i = 0; i < Layout.Length; i++)
                    if (g.Button(i == 0 ? BuyRect : Layout[i].Rect, Layout[i].Name)) Clicks.Add(Layout[i].Name);
            };
        }

        public void Frame(params Key[] keys)
        {
            long next = E.Clock.frameCount + 1;
            foreach (var k in keys) E.Timeline().Tap(next, k);
            E.RunFrame();
        }

        public Rect? Ring => E.Commands(DrawCommandKind.FocusRing) is [var ring] ? ring.Rect : null;
        public string? Focused
        {
            get
            {
                var ring = Ring;
                if (ring == null) return null;
                foreach (var (name, rect) in Layout) if (rect == ring) return name;
                return ring == BuyRect ? "buy" : "?";
            }
        }

        public void Dispose() => E.Dispose();
    }

    [Theory]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "buy next previous back buy")]
    // Up from buy: the two arrows lie alike, the one drawn first wins; up from there only back is above; nothing
    // is left of back; down from back the arrow straight below beats buy.
    [InlineData(new[] { Key.Down, Key.Up, Key.Up, Key.Left, Key.Down }, "buy next back back previous")]
    [InlineData(new[] { Key.Enter, Key.Down }, "buy buy")]      // nothing below the buy button
    public void The_buttons_of_a_pass_take_the_focus_in_drawing_order_and_by_direction(Key[] keys, string focused)
    {
        using var s = new Shop();
        s.Frame();
        Assert.Null(s.Ring);
        var seen = new List<string?>();
        foreach (var k in keys)
        {
            s.Frame(k);
            seen.Add(s.Focused);
        }
        Assert.Equal(focused, string.Join(" ", seen));
        Assert.Empty(s.Clicks);
        Assert.Equal(DrawLayer.Immediate, s.E.Commands(DrawCommandKind.FocusRing).Single().Layer);
    }

    [Fact]
    public void Enter_clicks_the_focused_button_where_it_is_drawn_once()
    {
        using var s = new Shop();
        s.Frame(Key.Tab);
        s.Frame(Key.Tab);
        s.Frame(Key.Enter);
        Assert.Equal(new[] { "next" }, s.Clicks);
        s.Frame();
        Assert.Single(s.Clicks);
    }

    [Fact]
    public void A_screen_without_buttons_forgets_the_focus_and_the_next_starts_at_its_first()
    {
        using var s = new Shop();
        s.Frame(Key.Tab);
        s.Frame(Key.Tab);
        Assert.Equal("next", s.Focused);
        s.Drawn = false;
        s.Frame();
        Assert.Null(s.Ring);
        s.Drawn = true;
        s.Frame();
        Assert.Equal("buy", s.Focused);   // still shown, on the first button at once
        s.Frame(Key.Enter);
        Assert.Equal(new[] { "buy" }, s.Clicks);
    }

    [Fact]
    public void A_focused_button_that_moves_keeps_its_place_in_the_order()
    {
        using var s = new Shop();
        s.Frame(Key.Tab);
        s.BuyRect = R(500, 580, 280, 80);   // a resize lays it out anew
        s.Frame();
        Assert.Equal(s.BuyRect, s.Ring);
        // The ring has stood on the new place for a pass: Enter presses it there.
        s.Frame(Key.Enter);
        Assert.Equal(new[] { "buy" }, s.Clicks);
    }

    [Fact]
    public void A_command_a_hook_takes_does_not_move_the_focus()
    {
        using var s = new Shop { Own = NavigationCommand.Left };
        s.Frame(Key.Tab);
        s.Frame(Key.Tab);
        s.Frame(Key.Left);
        Assert.Equal("next", s.Focused);
        Assert.Equal(new[] { NavigationCommand.Left }, s.Taken);
        s.Frame(Key.Right);
        Assert.Equal("next", s.Focused); // nothing to the right of the right-hand arrow
        s.Frame(Key.Left);
        Assert.Equal(2, s.Taken.Count);
    }

    [Fact]
    public void A_button_clipped_away_entirely_cannot_take_the_focus()
    {
        var e = NewEngine();
        using var _ = e;
        e.CreateObject("gui").AddComponent<GuiHook>().Draw = g =>
        {
            g.Button(R(10, 10, 50, 50), "a");
            g.BeginGroup(R(0, 0, 100, 100));
            g.Button(R(200, 200, 50, 50), "hidden");
            g.EndGroup();
            g.Button(R(100, 10, 50, 50), "b");
        };
        var rings = new List<Rect>();
        for (int i = 0; i < 3; i++)
        {
            e.Timeline().Tap(e.Clock.frameCount + 1, Key.Tab);
            e.RunFrame();
            rings.Add(e.Commands(DrawCommandKind.FocusRing).Single().Rect);
        }
        Assert.Equal(new[] { R(10, 10, 50, 50), R(100, 10, 50, 50), R(10, 10, 50, 50) }, rings);
    }
}

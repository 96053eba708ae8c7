/*
 * Checks the interface pass over retained, screen and immediate elements together: the order its
 * layers are drawn in, and that repeated passes allocate nothing. Both tests start from
 * Everything, which builds the scene without running a frame. One then reads the draw list of a
 * single frame; the other plays input first and measures afterwards.
 */
using System.Numerics;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Tests.Shared;
using static AvenueRunner.Platform.Tests.InterfaceTestKit;

namespace AvenueRunner.Platform.Tests;

public class InterfacePassTests
{
    /// <summary>Builds one of each kind of interface element, the immediate-mode hook made first.</summary>
    private static Engine Everything()
    {
        var e = NewEngine();
        // Made before the canvas and the screen elements, so an order that merely followed
        // creation would put immediate drawing first and fail the layer test.
        var hook = e.CreateObject("gui").AddComponent<GuiHook>();
        hook.Draw = g =>
        {
            g.BeginGroup(R(10, 10, 300, 200));
            g.Box(R(0, 0, 300, 200), "Box");
            g.Label(R(5, 5, 100, 20), "Label");
            g.Button(R(5, 30, 100, 30), "Button");
            g.EndGroup();
        };

        var element = e.CreateObject("hud");
        element.Transform.position = new Vector3(0, 1, 0);
        var picture = element.AddComponent<ScreenTexture>();
        picture.texture = Tex("icon");
        picture.pixelInset = R(0, 0, 50, 50);
        var text = e.CreateObject("hudText").AddComponent<ScreenText>();
        text.text = "12";

        var canvas = e.CreateObject("canvas").AddComponent<Canvas>();
        var button = e.CreateObject("button", canvas.Owner);
        button.AddComponent<UiRect>();
        button.AddComponent<UiImage>();
        button.AddComponent<UiButton>();
        var label = e.CreateObject("label", button);
        label.AddComponent<UiRect>();
        label.AddComponent<UiText>().text = "Play";
        var bar = e.CreateObject("bar", canvas.Owner);
        bar.AddComponent<UiRect>();
        bar.AddComponent<UiSlider>().value = 0.5f;
        return e;
    }

    [Fact]
    public void The_pass_draws_retained_canvases_then_screen_elements_then_immediate_hooks()
    {
        var e = Everything();
        e.RunFrame();
        var layers = e.Interface.DrawList.Select(c => c.Layer).ToList();
        // Equal to its sorted copy means the layer never steps back; the next check makes sure
        // that all three layers are really there.
        Assert.Equal(layers.OrderBy(l => l).ToList(), layers);
        Assert.Equal(new[] { DrawLayer.Retained, DrawLayer.ScreenElements, DrawLayer.Immediate }, layers.Distinct());
    }

    [Fact]
    public void A_warm_pass_allocates_nothing()
    {
        var e = Everything();
        // Moves, presses and releases warm the pass up, so that what it allocates only once falls
        // outside the measurement.
        InterfaceImmediateTests.PlayScript(e, "d 640,360 | m 20,50 | u 20,50 | d 25,25 | u 25,25 |");
        // Runs the pass alone, since a full frame would count the rest of the engine too.
        Assert.Equal(0, Allocation.Of(() => { for (int i = 0; i < 50; i++) e.Interface.RunPass(); }));
    }
}

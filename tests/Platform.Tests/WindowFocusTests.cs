/*
 * Checks on a headless backend, without a real window, that losing the focus ends a held key and a
 * pointer press once and clicks nothing. WorldWithButton wires one button to a target that records
 * its calls, and Frame feeds input into a single engine frame. The test's frames build on each
 * other, so their order matters.
 */
using System.Numerics;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;

namespace AvenueRunner.Platform.Tests;

/// <summary>What the window's focus does to the input state, as the desktop backend reports it each frame.</summary>
public class WindowFocusTests
{
    /// <summary>
    /// The caller owns the returned engine and has to dispose it.
    /// </summary>
    private static (Engine, HeadlessBackend, CallTarget) WorldWithButton()
    {
        var backend = new HeadlessBackend(1280, 720);
        var e = new Engine(backend, new EngineOptions { StrictExceptions = true });
        var canvas = e.CreateObject("canvas").AddComponent<Canvas>();
        var button = e.CreateObject("button", canvas.Owner);
        button.AddComponent<UiRect>().sizeDelta = new Vector2(200, 100);
        button.AddComponent<UiImage>();
        var target = e.CreateObject("target").AddComponent<CallTarget>();
        button.AddComponent<UiButton>().onClick.Add(new UiCall { target = target.Owner, component = nameof(CallTarget), method = nameof(CallTarget.Hit) });
        return (e, backend, target);
    }

    /// <summary>
    /// Clears the hook afterwards, so the input is not applied again in a later frame.
    /// </summary>
    private static void Frame(Engine e, HeadlessBackend backend, Action<InputState> input)
    {
        backend.BeforeFrame = w => input(w.Input);
        e.RunFrame();
        backend.BeforeFrame = null;
    }

    [Fact]
    public void Losing_the_focus_lets_go_of_keys_and_the_pointer_once_and_the_button_under_it_is_not_clicked()
    {
        var (e, backend, target) = WorldWithButton();
        using var _ = e;
        var centre = new Vector2(640, 360);
        Frame(e, backend, i => { i.PressKey(Key.W); i.PointerPressGui(centre); });
        // An empty frame turns the fresh press into a held one before the focus goes.
        Frame(e, backend, static _ => { });

        Frame(e, backend, static i => i.SetFocus(false));
        var input = e.Input;
        Assert.False(input.hasFocus);
        Assert.True(input.GetKeyUp(Key.W) && !input.GetKey(Key.W));
        Assert.True(input.pointerUp && !input.pointerHeld);
        // The release is reported below the 720-pixel-high screen, away from the button, so it
        // cannot complete a click.
        Assert.True(input.pointerGuiPosition.Y > 720, $"released at {input.pointerGuiPosition}, on the screen");
        Assert.Empty(target.Calls);

        // Staying unfocused reports nothing more; the focus coming back presses nothing.
        Frame(e, backend, static i => i.SetFocus(false));
        Assert.False(input.GetKeyUp(Key.W) || input.pointerUp);
        Frame(e, backend, static i => i.SetFocus(true));
        Assert.True(input.hasFocus);
        Assert.False(input.anyKeyDown || input.anyKey);

        // The same button still clicks when the player presses and releases over it.
        Frame(e, backend, i => i.PointerPressGui(centre));
        // Exactly one call in total also shows that the focus coming back added none.
        Frame(e, backend, i => i.PointerReleaseGui(centre));
        Assert.Equal(["Hit"], target.Calls);
    }
}

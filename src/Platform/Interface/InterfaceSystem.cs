using System.Numerics;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// The interface pass (phase 7 of the frame). It refills <see cref="DrawList"/> in this order, which is also
/// the drawing order, bottom to top:
/// 1. the retained interface: every canvas by sorting order then creation, each in tree order; the pointer is
///    routed first and a click's calls run before the trees are drawn;
/// 2. the screen-space elements by depth then creation; their pointer events are delivered first;
/// 3. the immediate-mode hooks (<c>OnInterface</c>) in creation order, on top of everything.
/// The three systems route the pointer independently of one another. The keyboard and gamepad focus
/// (<see cref="Focus"/>) goes to the retained interface first, then to the immediate mode.
/// </summary>
public sealed class InterfaceSystem
{
    private readonly Engine _engine;

    internal InterfaceSystem(Engine engine)
    {
        _engine = engine;
        Gui = new ImmediateGui(engine);
        Elements = new ScreenElementSystem(engine);
        Retained = new RetainedInterface(engine);
        TextMeasurer = TextMeasure.Fallback;
    }

    /// <summary>The keyboard and gamepad focus of both the retained and the immediate-mode interface.</summary>
    public InterfaceFocus Focus { get; } = new();

    /// <summary>The immediate-mode interface, valid only inside <c>OnInterface</c>.</summary>
    public ImmediateGui Gui { get; }

    /// <summary>The commands of the last interface pass, in draw order.</summary>
    public InterfaceDrawList DrawList { get; } = new();

    /// <summary>
    /// While set, the screen-space elements are neither drawn nor given the pointer: they always draw above the
    /// retained canvases, so a retained panel that must cover the whole screen (the settings over a run's
    /// heads-up display) hides them instead.
    /// </summary>
    public bool screenElementsHidden { get; set; }

    /// <summary>Measures a text at a font size in pixels; a backend that knows its fonts replaces the fallback.</summary>
    public TextMeasurer TextMeasurer { get; set; }

    public Vector2 MeasureText(string text, int fontSize) => TextMeasurer(text.AsSpan(), fontSize);

    public Vector2 MeasureText(ReadOnlySpan<char> text, int fontSize) => TextMeasurer(text, fontSize);

    internal ScreenElementSystem Elements { get; }
    internal RetainedInterface Retained { get; }

    internal void RunPass()
    {
        DrawList.Clear();
        Focus.BeginPass(_engine.Input);
        Retained.Run(DrawList, Focus);
        Elements.Run(DrawList, screenElementsHidden);
        Gui.BeginPass(DrawList);
        try
        {
            _engine.CallInterfaceHooks();
        }
        finally
        {
            Gui.EndPass();
        }
    }
}

using System.Numerics;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// The immediate-mode interface, usable only inside <c>OnInterface</c>. Rectangles are pixels with the origin at
/// the top left; inside a group they are relative to the group, and drawing is clipped to the intersection of
/// every open group. A button is clicked when the pointer went down inside it and came up inside it: the call
/// returns true in the frame of the release. Buttons are told apart between frames by their screen rectangle;
/// one press and one release go to one button only.
/// <para>Keyboard and gamepad focus (see <see cref="InterfaceFocus"/>): the buttons of a pass take it in the order
/// they are drawn; a command nothing else took moves it at the end of the pass, and Submit clicks the focused
/// button where it is drawn. A hook takes a command for itself with <see cref="TakeNavigation"/>.</para>
/// </summary>
public sealed class ImmediateGui
{
    private const int StartDepth = 16;

    private readonly Engine _engine;
    private InterfaceDrawList? _list;
    private bool _inPass;

    private Vector2[] _origins = new Vector2[StartDepth];
    private Rect[] _clips = new Rect[StartDepth];
    private int _depth;
    private Vector2 _origin;
    private Rect _clip;

    private bool _hasActive;
    private Rect _activeRect;
    private bool _pressTaken;
    private bool _releaseTaken;
    private bool _reportedUnclosed;
    private bool _reportedUnopened;

    // This pass's buttons, in drawing order, and the focus, kept between passes by rectangle.
    private Rect[] _buttons = new Rect[16];
    private int _buttonCount;
    private bool _focused;
    private Rect _focusRect;
    private int _focusIndex;
    // The ring stood on _focusRect at the end of the previous pass: a Submit may press it.
    private bool _focusShownBefore;

    internal ImmediateGui(Engine engine) { _engine = engine; }

    /// <summary>The look of calls without a style.</summary>
    public GuiSkin skin
    {
        get => _skin;
        set => _skin = value ?? new GuiSkin();
    }

    private GuiSkin _skin = new();

    /// <summary>Tint multiplied into everything drawn after it is set; white again at the start of every pass.</summary>
    public Color color = Color.White;

    /// <summary>While false, buttons are drawn and still hold a press made on them (nothing under them takes it),
    /// but they never click and the keyboard and gamepad focus passes them by. True again at the start of every
    /// pass.</summary>
    public bool enabled = true;

    /// <summary>Whether a button holds the current press.</summary>
    public bool HasActiveButton => _hasActive;

    // ---------------------------------------------------------------- pass

    internal void BeginPass(InterfaceDrawList list)
    {
        _list = list;
        _inPass = true;
        _depth = 0;
        _origin = Vector2.Zero;
        _clip = ScreenRect();
        color = Color.White;
        enabled = true;
        _pressTaken = false;
        _releaseTaken = false;
        _buttonCount = 0;
        var input = _engine.Input;
        if (!input.pointerHeld && !input.pointerUp) _hasActive = false;
        if (input.pointerDown) _hasActive = false;
    }

    internal void EndPass()
    {
        if (_depth > 0)
        {
            if (!_reportedUnclosed)
            {
                _reportedUnclosed = true;
                _engine.Log.Error($"Interface pass ended with {_depth} group(s) still open: every BeginGroup needs an EndGroup.");
            }
            while (_depth > 0) EndGroup();
        }
        EndFocus();
        if (_engine.Input.pointerUp) _hasActive = false;
        _inPass = false;
        _list = null;
    }

    private Rect ScreenRect() => new(0f, 0f, _engine.Screen.width, _engine.Screen.height);

    private InterfaceDrawList List
    {
        get
        {
            if (!_inPass) throw new InvalidOperationException("The immediate-mode interface can only be used inside OnInterface.");
            return _list!;
        }
    }

    private Rect Absolute(Rect r) => new(r.x + _origin.X, r.y + _origin.Y, r.width, r.height);

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // ---------------------------------------------------------------- groups

    public void BeginGroup(Rect position)
    {
        var list = List;
        if (_depth == _origins.Length)
        {
            Array.Resize(ref _origins, _depth * 2);
            Array.Resize(ref _clips, _depth * 2);
        }
        _origins[_depth] = _origin;
        _clips[_depth] = _clip;
        _depth++;
        var abs = Absolute(position);
        _origin = new Vector2(abs.x, abs.y);
        _clip = Intersect(_clip, abs);
        list.Add(DrawCommand.ClipPush(DrawLayer.Immediate, _clip));
    }

    public void EndGroup()
    {
        var list = List;
        if (_depth == 0)
        {
            if (!_reportedUnopened) _engine.Log.Error("EndGroup without a matching BeginGroup; ignored.");
            _reportedUnopened = true;
            return;
        }
        _depth--;
        _origin = _origins[_depth];
        _clip = _clips[_depth];
        list.Add(DrawCommand.ClipPop(DrawLayer.Immediate, _clip));
    }

    // ---------------------------------------------------------------- elements

    public void Box(Rect position, string text = "")
    {
        var list = List;
        var abs = Absolute(position);
        var style = skin.box;
        if (style.normalBackground != null)
            list.Add(DrawCommand.TextureRect(DrawLayer.Immediate, abs, style.normalBackground, color));
        else
            AddFill(list, abs, skin.boxColor);
        AddText(list, abs, text, style);
    }

    public void Label(Rect position, string text, GuiStyle? style = null)
    {
        var list = List;
        AddText(list, Absolute(position), text, style ?? skin.label);
    }

    /// <summary>Draws a texture stretched over the rectangle; a missing texture draws nothing.</summary>
    public void DrawTexture(Rect position, Texture texture)
    {
        var list = List;
        if (texture == null) return;
        list.Add(DrawCommand.TextureRect(DrawLayer.Immediate, Absolute(position), texture, color));
    }

    /// <summary>A button with a caption. With a style, its backgrounds are the style's textures (the pressed one while
    /// held inside, falling back to the normal one); without, the skin's.</summary>
    public bool Button(Rect position, string text, GuiStyle? style = null)
    {
        var list = List;
        var abs = Absolute(position);
        bool clicked = Track(abs, out bool pressed);
        var s = style ?? skin.button;
        var background = pressed ? s.activeBackground ?? s.normalBackground : s.normalBackground;
        if (background != null)
            list.Add(DrawCommand.TextureRect(DrawLayer.Immediate, abs, background, color));
        else if (style == null)
            AddSkinButton(list, abs, pressed);
        AddText(list, abs, text, s);
        return clicked;
    }

    /// <summary>A skin button showing a picture fitted inside it, its aspect kept.</summary>
    public bool Button(Rect position, Texture image)
    {
        var list = List;
        var abs = Absolute(position);
        bool clicked = Track(abs, out bool pressed);
        var s = skin.button;
        var background = pressed ? s.activeBackground ?? s.normalBackground : s.normalBackground;
        if (background != null) list.Add(DrawCommand.TextureRect(DrawLayer.Immediate, abs, background, color));
        else AddSkinButton(list, abs, pressed);
        if (image != null && image.width > 0 && image.height > 0)
        {
            float pad = skin.imagePadding;
            float w = MathF.Max(0f, abs.width - 2f * pad), h = MathF.Max(0f, abs.height - 2f * pad);
            float k = MathF.Min(w / image.width, h / image.height);
            float iw = image.width * k, ih = image.height * k;
            var fit = new Rect(abs.x + (abs.width - iw) * 0.5f, abs.y + (abs.height - ih) * 0.5f, iw, ih);
            list.Add(DrawCommand.TextureRect(DrawLayer.Immediate, fit, image, color));
        }
        return clicked;
    }

    /// <summary>Takes this frame's keyboard or gamepad command for the calling hook if it is <paramref name="command"/>
    /// and nothing took it yet (the retained interface owns the commands while it shows a focusable button).</summary>
    public bool TakeNavigation(NavigationCommand command)
    {
        _ = List;
        return _engine.Interface.Focus.Take(command);
    }

    // ---------------------------------------------------------------- focus

    /// <summary>Notes a button of this pass; true when Submit presses it (it is focused, and was shown so before).</summary>
    private bool FocusButton(Rect abs)
    {
        // A button clipped away entirely cannot be seen, so it cannot take the focus.
        var seen = Intersect(abs, _clip);
        if (seen.width <= 0f || seen.height <= 0f) return false;
        if (_buttonCount == _buttons.Length) Array.Resize(ref _buttons, _buttons.Length * 2);
        _buttons[_buttonCount++] = abs;
        var focus = _engine.Interface.Focus;
        return _focused && _focusShownBefore && focus.shown && abs == _focusRect && focus.Take(NavigationCommand.Submit);
    }

    private void EndFocus()
    {
        var focus = _engine.Interface.Focus;
        if (_buttonCount == 0)
        {
            // A screen without buttons: the next one starts again from its first.
            _focused = false;
            _focusShownBefore = false;
            return;
        }
        int at = _focused ? IndexOfButton(_focusRect) : -1;
        // The focused button moved (a resize, a button that swapped for another): keep the place in the order.
        if (at < 0) at = _focused ? Math.Min(_focusIndex, _buttonCount - 1) : 0;
        var command = focus.TakeAny();
        if (command is not NavigationCommand.None and not NavigationCommand.Cancel and not NavigationCommand.Submit)
        {
            if (!focus.shown) focus.shown = true;
            else at = Move(at, command);
        }
        else if (command == NavigationCommand.Submit && !focus.shown)
        {
            focus.shown = true;
        }
        _focused = true;
        _focusIndex = at;
        _focusRect = _buttons[at];
        _focusShownBefore = focus.shown;
        if (focus.shown) focus.Draw(_list!, DrawLayer.Immediate, _focusRect);
    }

    private int IndexOfButton(Rect r)
    {
        for (int i = 0; i < _buttonCount; i++) if (_buttons[i] == r) return i;
        return -1;
    }

    private int Move(int at, NavigationCommand command)
    {
        if (command == NavigationCommand.Next) return (at + 1) % _buttonCount;
        if (command == NavigationCommand.Previous) return (at + _buttonCount - 1) % _buttonCount;
        int best = at;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < _buttonCount; i++)
        {
            if (i == at) continue;
            float score = FocusGeometry.Score(_buttons[at], _buttons[i], command);
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    // ---------------------------------------------------------------- internals

    /// <summary>Press and release tracking for the button at <paramref name="abs"/>; true in the frame of a click.</summary>
    private bool Track(Rect abs, out bool pressedLook)
    {
        var input = _engine.Input;
        var p = input.pointerGuiPosition;
        // The part of the button that is not clipped away is the part that takes the pointer.
        bool inside = Intersect(abs, _clip).Contains(p.X, p.Y);

        if (input.pointerDown && !_pressTaken && inside)
        {
            _pressTaken = true;
            _hasActive = true;
            _activeRect = abs;
        }
        bool active = _hasActive && _activeRect == abs;
        bool clicked = false;
        if (active && input.pointerUp && !_releaseTaken)
        {
            _releaseTaken = true;
            clicked = inside;
        }
        pressedLook = active && input.pointerHeld && inside;
        if (!enabled)
        {
            pressedLook = false;
            return false;
        }
        return FocusButton(abs) | clicked;
    }

    private void AddSkinButton(InterfaceDrawList list, Rect abs, bool pressed)
    {
        float b = skin.buttonBorder;
        if (b > 0f && abs.width > 2f * b && abs.height > 2f * b)
        {
            AddFill(list, abs, skin.buttonBorderColor);
            abs = new Rect(abs.x + b, abs.y + b, abs.width - 2f * b, abs.height - 2f * b);
        }
        AddFill(list, abs, pressed ? skin.buttonPressedColor : skin.buttonColor);
    }

    private void AddFill(InterfaceDrawList list, Rect abs, Color c)
    {
        c *= color;
        if (c.a > 0f) list.Add(DrawCommand.FilledRect(DrawLayer.Immediate, abs, c));
    }

    private void AddText(InterfaceDrawList list, Rect abs, string text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = style.textColor * color;
        if (c.a <= 0f) return;
        int size = style.fontSize > 0 ? style.fontSize : (skin.fontSize > 0 ? skin.fontSize : GuiSkin.DefaultFontSize);
        list.Add(DrawCommand.TextIn(DrawLayer.Immediate, abs, text, size, c, style.alignment));
    }
}

/*
 * Turns the canvas trees into one flat, back-to-front node array that hit testing and drawing both
 * read. Run drives a pass: Compact and SortCanvases settle the list of roots, Build fills _nodes
 * through Visit, Route and Navigate act on the nodes, and Emit writes the draw commands. A node
 * index holds only until the next Build, so what must outlast a pass (_pressed, _dragging,
 * _focused) is kept as a component reference, which Compact clears once the component is
 * destroyed.
 */
using System.Numerics;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// Lays out every canvas tree, routes the pointer to the top-most element under it and emits the draw commands
/// in tree order. Each pass flattens the trees into a reused node list; a click runs its calls after routing (and
/// a drag moves its slider), then the trees are flattened again, so what changed is drawn in the same frame.
/// Keyboard and gamepad focus: see the other part of this class and <see cref="InterfaceFocus"/>.
/// </summary>
internal sealed partial class RetainedInterface
{
    /// <summary>
    /// One visited object with everything inherited from its ancestors already folded in, so
    /// Raycast and Emit never climb the tree.
    /// </summary>
    private struct Node
    {
        public SceneObject Object;
        public Rect Rect;
        public float Scale;
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public bool Target;
        public UiImage? Image;
        public UiText? Text;
        public UiSlider? Slider;
        /// <summary>The nearest button at or above this node, and whether its groups let it act.</summary>
        public UiButton? Button;
        public bool ButtonUsable;
        /// <summary>The nearest interactive slider at or above this node, and whether its groups let it act.</summary>
        public UiSlider? Drag;
        public bool DragUsable;
    }

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private Node[] _nodes = new Node[64];
    /// <summary>
    /// Only the first _count entries of _nodes are current; the array's length is just capacity.
    /// </summary>
    private int _count;
    /// <summary>
    /// The button that took the last press, kept across passes until the release, since a click
    /// needs both on the same button.
    /// </summary>
    private UiButton? _pressed;
    private UiSlider? _dragging;
    private bool _pressedLook;

    internal RetainedInterface(Engine engine) { _engine = engine; }

    internal void Register(Canvas c) => _canvases.Add(c);

    internal void Run(InterfaceDrawList list, InterfaceFocus focus)
    {
        Compact();
        SortCanvases();
        Build();
        var clicked = Route(out bool dragged);
        CollectFocusable();
        // While a button of these trees can take the focus, their keys are theirs; a pointer click wins.
        var pressed = Navigate(focus, out bool adjusted);
        if (clicked != null) _focused = clicked;
        else clicked = pressed;
        if (clicked != null)
        {
            clicked.Click();
            _pressedLook = false;
        }
        // Nodes hold copied rectangles and alphas, and a slider's fill anchors are written only in
        // Visit, so without this second Build the frame would show the state before the click or
        // drag.
        if (clicked != null || dragged || adjusted)
        {
            Build();
            CollectFocusable();
        }
        Emit(list);
        EndFocus(list, focus);
    }

    // ---------------------------------------------------------------- flattening

    private void Compact()
    {
        // Compacts in place: w never passes r, so no unread entry is overwritten and the order is
        // kept.
        int w = 0;
        for (int r = 0; r < _canvases.Count; r++)
            if (!_canvases[r].IsDestroyed) _canvases[w++] = _canvases[r];
        if (w < _canvases.Count) _canvases.RemoveRange(w, _canvases.Count - w);
        if (_pressed != null && _pressed.IsDestroyed) _pressed = null;
        if (_dragging != null && _dragging.IsDestroyed) _dragging = null;
        if (_focused != null && _focused.IsDestroyed) _focused = null;
        if (_covered != null && _covered.IsDestroyed) _covered = null;
    }

    private void SortCanvases()
    {
        // Insertion sort by sortingOrder, then CreationOrder. Orders 0, 2, 1 become 0, 1, 2: the 2
        // shifts up one slot and the 1 drops in. Later canvases are drawn later and hit first.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && (_canvases[j].sortingOrder > c.sortingOrder
                              || (_canvases[j].sortingOrder == c.sortingOrder && _canvases[j].CreationOrder > c.CreationOrder)))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private void Build()
    {
        // Drops the old references, so a shorter list doesn't keep removed objects alive in its
        // unused tail.
        Array.Clear(_nodes, 0, _count);
        _count = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            float alpha = 1f;
            bool interactable = true, blocks = true;
            // Groups above the canvas object still fade and gate it.
            for (var up = canvas.Owner.Parent; up != null; up = up.Parent)
                ApplyGroup(up, ref alpha, ref interactable, ref blocks);
            Visit(canvas.Owner, canvas.ScreenRect, canvas.Scale, alpha, interactable, blocks, null, false, null, false, isRoot: true);
        }
    }

    /// <summary>
    /// Folds one object's group into the inherited state. Alphas multiply (0.5 inside 0.5 gives
    /// 0.25) and flags are ANDed, so a nested group can restrict further but never restore what an
    /// ancestor took away.
    /// </summary>
    private static void ApplyGroup(SceneObject o, ref float alpha, ref bool interactable, ref bool blocks)
    {
        var g = o.GetComponent<CanvasGroup>();
        if (g == null || !g.IsActiveAndEnabled) return;
        alpha *= MathUtil.Clamp01(g.alpha);
        interactable &= g.interactable;
        blocks &= g.blocksRaycasts;
    }

    private void Visit(SceneObject o, Rect parentRect, float scale, float alpha, bool interactable, bool blocks,
        UiButton? button, bool buttonUsable, UiSlider? drag, bool dragUsable, bool isRoot)
    {
        if (!o.activeInHierarchy) return;
        if (!isRoot && o.GetComponent<Canvas>() != null) return; // a root of its own

        var rect = parentRect;
        if (!isRoot)
        {
            var ui = o.GetComponent<UiRect>();
            if (ui != null) rect = ui.Layout(parentRect, scale);
        }
        ApplyGroup(o, ref alpha, ref interactable, ref blocks);
        // Alpha can't rise and blocking can't return further down, so the whole subtree can be
        // skipped. An invisible subtree that still blocks is kept, because it takes the pointer.
        if (alpha <= 0f && !blocks) return;

        var ownButton = Live(o.GetComponent<UiButton>());
        // Usability is fixed with the groups as they stand at the button itself; a
        // non-interactable group on a child below doesn't disable it.
        if (ownButton != null) { button = ownButton; buttonUsable = interactable && ownButton.interactable; }
        var slider = Live(o.GetComponent<UiSlider>());
        if (slider != null && slider.interactive) { drag = slider; dragUsable = interactable; }
        // Must run before the children are visited, so that a fill object below the slider is laid
        // out with the current value: 0.25 gives anchors 0 to 0.25.
        if (slider?.fillRect != null)
        {
            slider.fillRect.anchorMin.X = 0f;
            slider.fillRect.anchorMax.X = slider.normalizedValue;
        }
        var image = Live(o.GetComponent<UiImage>());
        var text = Live(o.GetComponent<UiText>());

        if (_count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        // The parent is added before its children, which puts children on top in both drawing and
        // hit testing.
        _nodes[_count++] = new Node
        {
            Object = o, Rect = rect, Scale = scale, Alpha = alpha, Interactable = interactable, Blocks = blocks,
            Target = (image != null && image.raycastTarget) || (text != null && text.raycastTarget) || ownButton != null || slider != null,
            Image = image, Text = text, Slider = slider,
            Button = button, ButtonUsable = buttonUsable, Drag = drag, DragUsable = dragUsable,
        };

        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i).Owner, rect, scale, alpha, interactable, blocks, button, buttonUsable, drag, dragUsable, isRoot: false);
    }

    /// <summary>
    /// Treats a disabled component as absent, so a disabled button leaves the inherited one in
    /// force.
    /// </summary>
    private static T? Live<T>(T? c) where T : Component => c != null && c.IsActiveAndEnabled ? c : null;

    // ---------------------------------------------------------------- pointer

    /// <summary>Index of the top-most node under a point (top-left origin) that takes the pointer, or -1.</summary>
    private int Raycast(Vector2 p)
    {
        // Walks backwards from the node drawn last. Alpha isn't tested, so a fully transparent
        // node can still be hit.
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            if (n.Blocks && n.Target && n.Rect.Contains(p.X, p.Y)) return i;
        }
        return -1;
    }

    private UiButton? ButtonAt(int index)
    {
        if (index < 0) return null;
        // A hit on a child, such as a label, yields the button above it in the tree. An unusable
        // button gives null, and nothing beneath the hit node is tried.
        ref var n = ref _nodes[index];
        return n.ButtonUsable ? n.Button : null;
    }

    private UiButton? Route(out bool dragged)
    {
        dragged = false;
        var input = _engine.Input;
        var p = input.pointerGuiPosition;
        UiButton? clicked = null;
        _pressedLook = false;

        if (input.pointerDown)
        {
            int hit = Raycast(p);
            _pressed = ButtonAt(hit);
            _dragging = null;
            // A usable button at the hit node takes precedence over a slider.
            if (_pressed == null && hit >= 0 && _nodes[hit].DragUsable) _dragging = _nodes[hit].Drag;
        }
        else if (!input.pointerHeld && !input.pointerUp)
        {
            // With no down, held or up state, a press whose release never arrived is dropped, so
            // it can't click later.
            _pressed = null;
            _dragging = null;
        }

        if (_dragging != null && (input.pointerHeld || input.pointerUp))
        {
            // The slider's node is looked up afresh because its index can change with each Build;
            // if it isn't listed, the value stays as it is.
            for (int i = 0; i < _count; i++)
            {
                if (_nodes[i].Slider != _dragging) continue;
                var r = _nodes[i].Rect;
                if (r.width > 0f)
                {
                    float before = _dragging.value;
                    // With x 100 and width 200, a pointer at 150 gives 0.25. Past either edge the
                    // result leaves 0..1 and is passed on unchanged.
                    _dragging.normalizedValue = (p.X - r.x) / r.width;
                    // Reads the value back, so a drag that changes nothing doesn't cause a second
                    // Build.
                    dragged = _dragging.value != before;
                }
                break;
            }
        }

        if (_pressed != null)
        {
            // Casts again at the current position and compares buttons, not nodes: sliding from a
            // button's label to its image still counts as over, while releasing elsewhere gives no
            // click.
            bool over = ButtonAt(Raycast(p)) == _pressed;
            if (input.pointerUp)
            {
                if (over) clicked = _pressed;
                _pressed = null;
            }
            else
            {
                _pressedLook = over && input.pointerHeld;
            }
        }
        // Cleared only after the drag step, so the release position still reaches the slider.
        if (input.pointerUp) _dragging = null;
        return clicked;
    }

    // ---------------------------------------------------------------- drawing

    private void Emit(InterfaceDrawList list)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var n = ref _nodes[i];
            if (n.Alpha <= 0f) continue;
            if (n.Image != null) EmitImage(list, ref n);
            // A slider with a fillRect draws no bar here; its fill is an object of its own.
            if (n.Slider != null && n.Slider.fillRect == null) EmitSlider(list, ref n);
            if (n.Text != null) EmitText(list, ref n);
        }
    }

    private void EmitImage(InterfaceDrawList list, ref Node n)
    {
        var color = n.Image!.color;
        var b = n.Button;
        // Only an image on the button's own object takes the state tint; images on its children
        // keep their colour. Disabled outranks pressed.
        if (b != null && b.Owner == n.Object)
            color *= !n.ButtonUsable ? b.disabledColor : (_pressedLook && b == _pressed ? b.pressedColor : b.normalColor);
        color.a *= n.Alpha;
        if (color.a <= 0f) return;
        var tex = n.Image.texture;
        list.Add(tex != null
            ? DrawCommand.TextureRect(DrawLayer.Retained, n.Rect, tex, color)
            : DrawCommand.FilledRect(DrawLayer.Retained, n.Rect, color));
    }

    private static void EmitSlider(InterfaceDrawList list, ref Node n)
    {
        var s = n.Slider!;
        var back = s.backgroundColor;
        back.a *= n.Alpha;
        if (back.a > 0f) list.Add(DrawCommand.FilledRect(DrawLayer.Retained, n.Rect, back));
        float f = s.normalizedValue;
        if (f <= 0f) return;
        var fill = s.fillColor;
        fill.a *= n.Alpha;
        if (fill.a <= 0f) return;
        // The fill grows from the left edge: 0.25 of a 200 wide slider is 50.
        var r = new Rect(n.Rect.x, n.Rect.y, n.Rect.width * f, n.Rect.height);
        list.Add(s.fillTexture != null
            ? DrawCommand.TextureRect(DrawLayer.Retained, r, s.fillTexture, fill)
            : DrawCommand.FilledRect(DrawLayer.Retained, r, fill));
    }

    private static void EmitText(InterfaceDrawList list, ref Node n)
    {
        var t = n.Text!;
        var chars = t.Characters;
        if (chars.IsEmpty) return;
        var color = t.color;
        color.a *= n.Alpha;
        if (color.a <= 0f) return;
        // Scales, then rounds to whole pixels with halves going to the even number: 13 at scale
        // 0.5 is 6.5 and becomes 6. The floor of 1 also covers a font size of zero or less.
        int size = Math.Max(1, (int)MathF.Round(t.fontSize * n.Scale));
        list.Add(DrawCommand.TextIn(DrawLayer.Retained, n.Rect, chars, size, color, t.alignment));
    }
}

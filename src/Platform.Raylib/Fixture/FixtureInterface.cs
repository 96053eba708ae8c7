/*
 * Draws a small test screen and reacts to input on it, rebuilding the draw commands on each
 * interface pass. Creation makes the badge picture; each pass then reads keys and pointer first,
 * updates the click count and the two texts, and only then queues the drawing, so a change shows
 * in the same pass. The rectangles are computed on every read, which lets those tied to the
 * screen's size follow a resize.
 */
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Raylib.Fixture;

/// <summary>The fixture's interface: a label, a button that counts its clicks and an image, kept to the
/// screen's corners as it resizes, plus a line showing the last key pressed.</summary>
public sealed class FixtureInterface : Component
{
    public static readonly Color LabelColor = new(1f, 0.86f, 0.1f, 1f);
    /// <summary>
    /// Paired by index with Keys: both enum calls order their results by value, so one index gives
    /// a key and its name.
    /// </summary>
    private static readonly string[] KeyNames = Enum.GetNames<Key>();
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private Texture? _image;
    private string _buttonText = "Press me";
    private string _keyText = "Last key: none";

    public int Clicks { get; private set; }
    public Rect LabelRect => new(24f, 20f, 520f, 44f);
    public Rect ButtonRect => new(24f, 76f, 220f, 56f);
    /// <summary>
    /// Measured from the right edge: a screen 1280 wide puts the left side at 1280 - 24 - 112 =
    /// 1144.
    /// </summary>
    public Rect ImageRect => new(Engine.Screen.width - 24f - 112f, 20f, 112f, 112f);

    protected internal override void OnCreate()
    {
        _image = Textures.Circle("fixture badge", 128, new Color(0.95f, 0.45f, 0.1f, 1f), new Color(1f, 1f, 1f, 1f), 8f);
    }

    protected internal override void OnInterface()
    {
        var list = Engine.Interface.DrawList;
        var input = Engine.Input;
        // Starts at 1 to skip the enum's first entry; if several keys go down together, the last
        // in enum order is shown.
        for (int i = 1; i < Keys.Length; i++)
            if (input.GetKeyDown(Keys[i])) _keyText = "Last key: " + KeyNames[i];

        var button = ButtonRect;
        var gui = input.pointerGuiPosition;
        bool over = button.Contains(gui.X, gui.Y);
        // A click counts on release, and only the pointer's position at that moment is tested.
        if (input.pointerUp && over)
        {
            Clicks++;
            _buttonText = "Clicked " + Clicks;
        }

        list.Add(DrawCommand.FilledRect(DrawLayer.Immediate, new Rect(12f, 12f, 548f, 60f), new Color(0f, 0f, 0f, 0.35f)));
        list.Add(DrawCommand.TextIn(DrawLayer.Immediate, LabelRect, FixtureScene.LabelText, 36, LabelColor, TextAnchor.MiddleLeft));
        var face = input.pointerHeld && over ? new Color(0.1f, 0.2f, 0.5f, 1f) : new Color(0.12f, 0.32f, 0.75f, 1f);
        list.Add(DrawCommand.FilledRect(DrawLayer.Immediate, button, face));
        list.Add(DrawCommand.ClipPush(DrawLayer.Immediate, button));
        list.Add(DrawCommand.TextIn(DrawLayer.Immediate, button, _buttonText, 26, Color.White, TextAnchor.MiddleCenter));
        // Pairs with the push above, passing the whole screen as the area so that later commands
        // are not held to the button.
        list.Add(DrawCommand.ClipPop(DrawLayer.Immediate, new Rect(0f, 0f, Engine.Screen.width, Engine.Screen.height)));
        list.Add(DrawCommand.TextIn(DrawLayer.Immediate, new Rect(24f, Engine.Screen.height - 48f, 600f, 32f), _keyText, 22, Color.White, TextAnchor.LowerLeft));
        if (_image != null) list.Add(DrawCommand.TextureRect(DrawLayer.Immediate, ImageRect, _image, Color.White));
    }
}

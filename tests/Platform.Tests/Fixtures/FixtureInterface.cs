using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests.Fixtures;

/// <summary>The fixture's interface, through the immediate-mode GUI: a label on a panel, a button that counts
/// its clicks and an image, kept to the screen's corners as it resizes, and a line naming the last key pressed.</summary>
public sealed class FixtureInterface : Component
{
    public static readonly Color LabelColor = new(1f, 0.86f, 0.1f, 1f);
    private static readonly string[] KeyNames = Enum.GetNames<Key>();
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private readonly GuiStyle _label = new() { fontSize = 36, textColor = LabelColor, alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle _small = new() { fontSize = 22, textColor = Color.White, alignment = TextAnchor.LowerLeft };
    private readonly GuiStyle _button = new() { fontSize = 26, textColor = Color.White, alignment = TextAnchor.MiddleCenter };
    private Texture? _image;
    private Texture? _panel;
    private string _buttonText = "Press me";
    private string _keyText = "Last key: none";

    public int Clicks { get; private set; }
    /// <summary>Texts shown one a frame in turn (a running number, as a score would be), or null.</summary>
    public string[]? Ticker { get; set; }
    public Rect LabelRect => new(24f, 20f, 520f, 44f);
    public Rect ButtonRect => new(24f, 76f, 220f, 56f);
    public Rect ImageRect => new(Engine.Screen.width - 24f - 112f, 20f, 112f, 112f);
    /// <summary>The picture drawn at <see cref="ImageRect"/>: <see cref="Badge"/> unless another is given.</summary>
    public Texture? Image { get => _image; set => _image = value; }
    /// <summary>Whether the image is drawn this frame.</summary>
    public bool ImageShown { get; set; } = true;

    /// <summary>The fixture's image: an orange disc with a white ring.</summary>
    public static Texture Badge(string name = "fixture badge") =>
        Textures.Circle(name, 128, new Color(0.95f, 0.45f, 0.1f, 1f), new Color(1f, 1f, 1f, 1f), 8f);

    protected internal override void OnCreate()
    {
        _image ??= Badge();
        _panel = Textures.Solid("fixture panel", 4, 4, new Color(0f, 0f, 0f, 0.4f));
        _button.normalBackground = Textures.Solid("fixture button", 4, 4, new Color(0.12f, 0.32f, 0.75f, 1f));
        _button.activeBackground = Textures.Solid("fixture button pressed", 4, 4, new Color(0.08f, 0.18f, 0.45f, 1f));
    }

    protected internal override void OnInterface()
    {
        var gui = Engine.Interface.Gui;
        var input = Engine.Input;
        for (int i = 1; i < Keys.Length; i++)
            if (input.GetKeyDown(Keys[i])) _keyText = "Last key: " + KeyNames[i];

        if (_panel != null) gui.DrawTexture(new Rect(12f, 12f, 548f, 60f), _panel);
        gui.Label(LabelRect, FixtureScene.LabelText, _label);
        if (gui.Button(ButtonRect, _buttonText, _button))
        {
            Clicks++;
            _buttonText = "Clicked " + Clicks;
        }
        gui.Label(new Rect(24f, Engine.Screen.height - 56f, 600f, 32f), _keyText, _small);
        if (Ticker is { Length: > 0 } ticker)
            gui.Label(new Rect(24f, Engine.Screen.height - 96f, 600f, 32f), ticker[(int)(Engine.Clock.frameCount % ticker.Length)], _small);
        if (_image != null && ImageShown) gui.DrawTexture(ImageRect, _image);
    }
}

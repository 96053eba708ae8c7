using AvenueRunner.Game.Common;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>
/// The settings panel, opened from the title and from the pause panel: music and effects volumes, mute, full
/// screen, the frame-rate display, the camera shake, the save-me offer's time, the frame cap and the key bindings.
/// It lies over whatever opened it, and closing it shows that again; while it is up, the screen-space elements
/// (the heads-up display) are hidden and a paused run stays paused. Every change applies at once through
/// <see cref="PlayerSettings"/>, which keeps it in the preferences.
/// <para>Binding a key: its button asks for a key; the next key pressed is bound, unless another action has it or
/// the game keeps it, which the message line says (the panel then waits for another key). Escape, pad B or a
/// click anywhere stop waiting and keep the key as it was.</para>
/// </summary>
public class SettingsPanel : Component
{
    public PlayerSettings settings;
    /// <summary>The whole panel: shown while open, hidden and letting the pointer through while closed.</summary>
    public CanvasGroup group;
    /// <summary>The two volume sliders, 0 to 100, and the numbers beside them.</summary>
    public UiSlider musicSlider;
    public UiText musicText;
    public UiSlider effectsSlider;
    public UiText effectsText;
    /// <summary>The captions of the switches and the choices.</summary>
    public UiText muteText;
    public UiText fullScreenText;
    public UiText frameRateText;
    public UiText cameraShakeText;
    public UiText saveMeText;
    public UiText frameCapText;
    /// <summary>The captions of the key buttons, in the order of <see cref="BoundAction"/>: left, right, jump, roll, pause.</summary>
    [ContentCount(5, 5, Unit = "key captions")]
    public UiText[] keyTexts = [];
    /// <summary>Where the panel asks for a key and says why one was refused.</summary>
    public UiText messageText;

    public string onWord = "ON";
    public string offWord = "OFF";
    public Color onColor = new(0.49f, 0.89f, 0.55f, 1f);
    public Color offColor = new(0.72f, 0.77f, 0.87f, 1f);
    /// <summary>Words for the save-me times: 3 s, 6 s, until the player chooses.</summary>
    [ContentCount(3, 3, Unit = "words")]
    public string[] saveMeWords = ["3 S", "6 S", "UNTIL I CHOOSE"];
    /// <summary>Words for the frame caps: the monitor's refresh, 60, 120, 144, unlimited.</summary>
    [ContentCount(5, 5, Unit = "words")]
    public string[] frameCapWords = ["MONITOR", "60", "120", "144", "UNLIMITED"];
    /// <summary>The actions' names in messages, in the order of <see cref="BoundAction"/>.</summary>
    [ContentCount(5, 5, Unit = "names")]
    public string[] actionWords = ["LEFT", "RIGHT", "JUMP", "ROLL", "PAUSE"];
    /// <summary>Shown on a key button while it waits for a key.</summary>
    public string waitingWord = "…";
    /// <summary>Messages: {action} is an action's name, {key} a key's.</summary>
    public string promptText = "Press a key for {action} (Esc: keep it)";
    public string takenText = "{key} is already bound to {action}: press another";
    public string reservedText = "{key} is one of the game's own keys: press another";

    private bool _open;
    private BoundAction? _waiting;
    private readonly NumberText _musicNumber = new("%");
    private readonly NumberText _effectsNumber = new("%");
    private readonly NumberText _frameRateNumber = new();
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Whether the panel is up.</summary>
    public bool isOpen => _open;

    /// <summary>The action waiting for a key, if one is.</summary>
    public BoundAction? waitingFor => _waiting;

    protected override void OnStart() => Hide();

    protected override void OnDisable()
    {
        // Leaving with the panel up (a scene load) must not leave the heads-up display hidden.
        if (_open) Close();
    }

    protected override void OnUpdate()
    {
        if (!_open) return;
        if (_waiting is { } action) ReadKey(action);
        FollowSliders();
        Show();
    }

    // ---------------------------------------------------------------- button calls

    public void Open()
    {
        _open = true;
        group.alpha = 1f;
        group.blocksRaycasts = true;
        group.interactable = true;
        Engine.Interface.screenElementsHidden = true;
        musicSlider.value = settings.MusicVolume;
        effectsSlider.value = settings.EffectsVolume;
        messageText.text = "";
        Show();
    }

    public void Close()
    {
        StopWaiting();
        _open = false;
        Hide();
        Engine.Interface.screenElementsHidden = false;
    }

    public void ToggleMute() { StopWaiting(); settings.Mute = !settings.Mute; Show(); }
    public void ToggleFullScreen() { StopWaiting(); settings.FullScreen = !settings.FullScreen; Show(); }
    public void ToggleFrameRate() { StopWaiting(); settings.ShowFrameRate = !settings.ShowFrameRate; Show(); }
    public void ToggleCameraShake() { StopWaiting(); settings.CameraShake = !settings.CameraShake; Show(); }

    public void NextSaveMeTime()
    {
        StopWaiting();
        settings.SaveMeTime = (SaveMeTime)(((int)settings.SaveMeTime + 1) % saveMeWords.Length);
        Show();
    }

    /// <summary>The next frame cap; from the game's own request, the one after the cap it stands for (the first when
    /// none does).</summary>
    public void NextFrameCap()
    {
        StopWaiting();
        var now = settings.FrameCap ?? PlayerSettings.CapOf(Engine.Screen.targetFrameRate);
        settings.FrameCap = now is { } cap ? (FrameCap)(((int)cap + 1) % frameCapWords.Length) : FrameCap.Monitor;
        Show();
    }

    /// <summary>Waits for the key to bind to <paramref name="action"/>.</summary>
    public void BindKey(BoundAction action)
    {
        _waiting = action;
        settings.readingKey = true;
        messageText.text = Fill(promptText, Key.None, action);
        Show();
    }

    public void ResetKeys()
    {
        StopWaiting();
        settings.ResetKeys();
        Show();
    }

    // ---------------------------------------------------------------- keys

    private void ReadKey(BoundAction action)
    {
        var input = Engine.Input;
        // The key pressed now is the binding's, not the focus's: it must not move it or press a button.
        Engine.Interface.Focus.HoldThisFrame();
        if (input.pointerDown || input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B))
        {
            StopWaiting();
            return;
        }
        var key = FirstKeyDown(input);
        if (key == Key.None) return;
        var result = settings.Bind(action, key, out var holder);
        if (result == PlayerSettings.BindResult.Bound)
        {
            StopWaiting();
            return;
        }
        messageText.text = result == PlayerSettings.BindResult.Taken ? Fill(takenText, key, holder) : Fill(reservedText, key, action);
    }

    private static Key FirstKeyDown(InputState input)
    {
        for (int k = 1; k < KeyCount; k++)
            if (input.GetKeyDown((Key)k)) return (Key)k;
        return Key.None;
    }

    private void StopWaiting()
    {
        if (_waiting == null) return;
        _waiting = null;
        settings.readingKey = false;
        messageText.text = "";
    }

    private string Fill(string text, Key key, BoundAction action) =>
        text.Replace("{key}", KeyNames.Of(key), StringComparison.Ordinal)
            .Replace("{action}", actionWords[(int)action], StringComparison.Ordinal);

    // ---------------------------------------------------------------- showing

    /// <summary>Takes a moved slider's value as the setting (whole percentages).</summary>
    private void FollowSliders()
    {
        int music = (int)MathF.Round(musicSlider.value);
        if (music != settings.MusicVolume) settings.MusicVolume = music;
        int effects = (int)MathF.Round(effectsSlider.value);
        if (effects != settings.EffectsVolume) settings.EffectsVolume = effects;
    }

    /// <summary>Writes every caption from the settings as they are now (F3, F11 and M change them too). Nothing is
    /// made unless a number changed.</summary>
    private void Show()
    {
        musicText.text = _musicNumber.Get(settings.MusicVolume);
        effectsText.text = _effectsNumber.Get(settings.EffectsVolume);
        Switch(muteText, settings.Mute);
        Switch(fullScreenText, settings.FullScreen);
        Switch(frameRateText, settings.ShowFrameRate);
        Switch(cameraShakeText, settings.CameraShake);
        saveMeText.text = saveMeWords[(int)settings.SaveMeTime];
        var cap = settings.FrameCap ?? PlayerSettings.CapOf(Engine.Screen.targetFrameRate);
        frameCapText.text = cap is { } c ? frameCapWords[(int)c] : _frameRateNumber.Get(Engine.Screen.targetFrameRate);
        for (int a = 0; a < keyTexts.Length; a++)
            keyTexts[a].text = _waiting == (BoundAction)a ? waitingWord : KeyNames.Of(settings.KeyFor((BoundAction)a));
    }

    private void Switch(UiText text, bool on)
    {
        text.text = on ? onWord : offWord;
        text.color = on ? onColor : offColor;
    }

    private void Hide()
    {
        group.alpha = 0f;
        group.blocksRaycasts = false;
    }
}

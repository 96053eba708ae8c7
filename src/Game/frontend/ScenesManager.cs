using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Tweens;

namespace AvenueRunner.Game.Frontend;

/// <summary>
/// Switches between the screens of the one loaded scene: the shown screen's objects are activated and
/// its interface groups shown, every other listed screen's are deactivated and hidden.
/// </summary>
public class ScenesManager : Component
{
    /// <summary>One screen's entry of the table. Several entries may name the same screen.</summary>
    public sealed class Scene
    {
        public SceneEnum scene;
        public List<SceneObject> objs = new();
        public List<CanvasGroup> canvas = new();
    }

    public List<Scene> scenes = new();
    public SceneEnum start;
    public UiImage loading;

    public static ScenesManager? instance;

    private static readonly Color FadeStart = new(0f, 0f, 0f, 1f);
    private static readonly Color FadeEnd = new(1f, 1f, 1f, 0f);
    private Action? _fadeOut;
    private Func<Color>? _getFadeColor;
    private Action<Color>? _setFadeColor;
    // The fade's two tweens, started again by every entry into the game rather than made anew.
    private Tween? _fadeDelay, _fadeTween;

    protected override void OnStart()
    {
        instance = this;
        // The fade's delegates are made here, not in the first frames of the first run.
        _fadeOut ??= FadeOut;
        _getFadeColor ??= () => loading.color;
        _setFadeColor ??= c => loading.color = c;
        // And its tweens: the first fade's end may come inside a run.
        _fadeDelay ??= Engine.Tweens.Spare();
        _fadeTween ??= Engine.Tweens.Spare();
        Load(start);
    }

    public void Load(SceneEnum scene)
    {
        if (scene == SceneEnum.Game) Fade();
        for (int i = 0; i < scenes.Count; i++)
        {
            var s = scenes[i];
            bool active = s.scene == scene;
            for (int j = 0; j < s.objs.Count; j++) s.objs[j].SetActive(active);
            for (int j = 0; j < s.canvas.Count; j++)
            {
                var g = s.canvas[j];
                g.alpha = active ? 1f : 0f;
                g.interactable = active;
                g.blocksRaycasts = active;
            }
        }
        // The shop is lit and framed close up; everywhere else the street fades into fog.
        Engine.Rendering.Settings.fog = scene != SceneEnum.Shop;
    }

    /// <summary>The fade into the game screen: black at once, clearing after a tenth of a second.</summary>
    public void Fade()
    {
        loading.color = FadeStart;
        _fadeOut ??= FadeOut;
        _fadeDelay = Engine.Tweens.DelayedCall(0.1f, _fadeOut, _fadeDelay).SetOwner(Owner);
    }

    private void FadeOut()
    {
        _getFadeColor ??= () => loading.color;
        _setFadeColor ??= c => loading.color = c;
        _fadeTween = Engine.Tweens.Color(_getFadeColor, _setFadeColor, FadeEnd, 0.1f, _fadeTween).SetOwner(Owner);
    }

    /// <summary>Clears the fade at once. A full-screen advertisement shown on the way into the game already hides
    /// the switch, and the game clock stands still under it: the fade would only start when the card closes and
    /// show black frames after it.</summary>
    public void EndFade()
    {
        // Kept, though cancelled: the next entry starts them again once the tweens have dropped them.
        _fadeDelay?.Cancel();
        _fadeTween?.Cancel();
        loading.color = FadeEnd;
    }

    /// <summary>Deletes every stored preference. Nothing in the game calls it; bind it to a control.</summary>
    public void ClearData() => Engine.Preferences.DeleteAll();
}

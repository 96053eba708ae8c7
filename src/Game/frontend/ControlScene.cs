using System.Numerics;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>Any key, touch or click loads the shop scene, once, half a second after a click sound.</summary>
public class ControlScene : Component
{
    public AudioClip sfxButton;
    public bool oneshotSfx;

    private Action? _load;

    protected override void OnUpdate()
    {
        if (!Engine.Input.anyKeyDown || oneshotSfx) return;
        if (sfxButton != null) Engine.Audio.PlayClipAtPoint(sfxButton, Vector3.Zero);
        _load ??= LoadScene;
        InvokeAfter(0.5f, _load);
        oneshotSfx = true;
    }

    public void LoadScene() => Engine.LoadScene(GameScenes.Shop);
}

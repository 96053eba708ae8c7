using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>A screen-space picture that loads the scene <see cref="levelName"/> when clicked.</summary>
public class ActionBtn : Component, IPointerHandler
{
    public Texture normal;
    public Texture actived;
    public string levelName = "";
    public AudioClip sfxButton;

    private bool _pressed;

    private ScreenTexture Element => GetComponent<ScreenTexture>()!;

    public void OnPointerPress()
    {
        _pressed = true;
        Element.texture = actived;
        if (sfxButton != null) Engine.Audio.PlayClipAtPoint(sfxButton, Transform.position);
    }

    public void OnPointerRelease()
    {
        var element = Element;
        element.texture = normal;
        bool click = _pressed && element.HitTest(Engine.Input.pointerPosition);
        _pressed = false;
        if (click) Engine.LoadScene(levelName);
    }

    // Leaving only changes the look: the press still counts if the pointer comes back and is released over the control.
    public void OnPointerExit() => Element.texture = normal;
}

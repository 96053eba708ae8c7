using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Common;

/// <summary>Pulses a screen picture's alpha; the negative half of each swing leaves it invisible.</summary>
public class AlphaText : Component
{
    public float speedFade;
    public float count;

    private ScreenTexture? _element;

    protected override void OnUpdate()
    {
        _element ??= GetComponent<ScreenTexture>()!;
        count += speedFade * Engine.Clock.deltaTime;
        _element.color = new Color(0.5f, 0.5f, 0.5f, 0.5f * MathF.Sin(count));
    }
}

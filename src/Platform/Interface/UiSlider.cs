using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// A bar showing <see cref="value"/> between <see cref="minValue"/> and <see cref="maxValue"/> as a fill from the
/// left. With <see cref="fillRect"/> set, that rectangle's right anchor follows the value (and the slider draws
/// nothing itself); otherwise the slider draws its background and fill. Dragging changes the value only when
/// <see cref="interactive"/> is set.
/// <para>Keyboard and gamepad: an interactive slider takes the focus like a button (unless it is not
/// <see cref="focusable"/>); while focused, Left and Right (the D-pad, the stick) move its value to the next
/// <see cref="step"/> that way.</para>
/// </summary>
public sealed class UiSlider : Component
{
    public float value;
    public float minValue = 0f;
    public float maxValue = 1f;
    public bool interactive;
    public UiRect? fillRect;
    public Color fillColor = Color.White;
    public Texture? fillTexture;
    public Color backgroundColor = new(0f, 0f, 0f, 0.35f);
    /// <summary>How far a key moves the value, in the value's own units; 0 moves a tenth of the range.</summary>
    [ContentRange(0, double.PositiveInfinity)]
    public float step;
    /// <summary>False keeps an interactive slider out of the keyboard and gamepad focus.</summary>
    public bool focusable = true;

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float normalizedValue
    {
        get
        {
            float range = maxValue - minValue;
            return range == 0f ? 0f : MathUtil.Clamp01((value - minValue) / range);
        }
        set => this.value = minValue + (maxValue - minValue) * MathUtil.Clamp01(value);
    }
}

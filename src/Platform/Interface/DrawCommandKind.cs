namespace AvenueRunner.Platform.Interface;

/// <summary>What a <see cref="DrawCommand"/> asks the backend to do.</summary>
public enum DrawCommandKind : byte
{
    /// <summary>Fill <see cref="DrawCommand.Rect"/> with <see cref="DrawCommand.Color"/>.</summary>
    FilledRect,
    /// <summary>Stretch <see cref="DrawCommand.Texture"/> over <see cref="DrawCommand.Rect"/>, multiplied by <see cref="DrawCommand.Color"/>.</summary>
    Texture,
    /// <summary>Draw <see cref="DrawCommand.Text"/> at <see cref="DrawCommand.FontSize"/> pixels in <see cref="DrawCommand.Color"/>,
    /// placed in <see cref="DrawCommand.Rect"/> by <see cref="DrawCommand.Alignment"/>.</summary>
    Text,
    /// <summary>From here on, clip to <see cref="DrawCommand.Rect"/> (already intersected with the clip around it).</summary>
    ClipPush,
    /// <summary>From here on, clip to <see cref="DrawCommand.Rect"/> again: the clip in force around the popped one
    /// (the whole screen at the outermost level).</summary>
    ClipPop,
    /// <summary>Outline the keyboard and gamepad focus around <see cref="DrawCommand.Rect"/> (the focused button) in
    /// <see cref="DrawCommand.Color"/>, with a dark edge so that it reads on light and dark backgrounds alike.</summary>
    FocusRing,
}

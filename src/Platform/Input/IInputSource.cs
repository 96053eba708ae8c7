namespace AvenueRunner.Platform.Input;

/// <summary>
/// Input that does not come from a device (a bot, a scripted demo). Every source is fed once per frame, right
/// after the backend sampled the devices, with the same calls a backend uses, so the game cannot tell the two apart.
/// </summary>
public interface IInputSource
{
    /// <summary>Adds this frame's events to <paramref name="input"/>; the devices' events are already in it.</summary>
    void Feed(Engine engine, InputState input);
}

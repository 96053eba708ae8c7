namespace AvenueRunner.Platform.Scene;

/// <summary>
/// Yield this from a routine to wait a number of seconds of scaled frame time.
/// The duration is read when yielded, so one instance can be cached and reused.
/// Yielding <c>null</c> waits one frame; yielding an enumerator runs it as a nested routine;
/// yielding a <see cref="RoutineHandle"/> waits until that routine has ended.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; set; }
}

/*
 * Each handler adds one word to a shared list in the order the calls arrive, and nothing here
 * clears it, so repeated events show as repeats.
 */
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests;

/// <summary>Writes down the pointer events its object's screen element receives.</summary>
internal sealed class PointerRecorder : Component, IPointerHandler, IPointerClickHandler
{
    public readonly List<string> Seen = new();
    public void OnPointerPress() => Seen.Add("press");
    public void OnPointerRelease() => Seen.Add("release");
    public void OnPointerExit() => Seen.Add("exit");
    public void OnPointerClick() => Seen.Add("click");
}

/*
 * Gives button bindings methods with varied parameter lists to call, and each one except Fail logs
 * its name and arguments in Calls for a test to compare.
 */
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests;

/// <summary>Operations a button can be bound to, recording what they were called with.</summary>
internal sealed class CallTarget : Component
{
    public readonly List<string> Calls = new();
    public void Hit() => Calls.Add("Hit");
    public void Add(int n) => Calls.Add($"Add {n}");
    public void Say(string s) => Calls.Add($"Say {s}");
    public void Scale(float f) => Calls.Add($"Scale {f}");
    public void Flag(bool b) => Calls.Add($"Flag {b}");
    public void Pick(TextAnchor a) => Calls.Add($"Pick {a}");
    /// <summary>
    /// Throws before anything is logged, so a failed call leaves Calls unchanged.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("boom");
    public void Two(int a, int b) => Calls.Add($"Two {a} {b}");
}

using System.Globalization;
using System.Reflection;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// One operation a button calls, bound by content: the public instance method <see cref="method"/> of the
/// component whose type is named <see cref="component"/> (short or full name) on <see cref="target"/>. The method
/// takes nothing, or one string, int, float, bool or enum parameter read from <see cref="argument"/>
/// (invariant culture). The binding is resolved once and cached; a bad one logs one error and does nothing.
/// </summary>
public sealed class UiCall
{
    public SceneObject target;
    public string component = "";
    public string method = "";
    public string? argument;

    private enum State : byte { Unresolved, Ready, Bad }

    [RuntimeState] private State _state;
    [RuntimeState] private Component? _component;
    [RuntimeState] private MethodInfo? _method;
    [RuntimeState] private object?[]? _args;

    /// <summary>Whether the binding resolved (resolving it now if it has not been tried).</summary>
    internal bool IsBound(EngineLog log, string owner)
    {
        if (_state == State.Unresolved) Resolve(log, owner);
        return _state == State.Ready;
    }

    internal void Invoke(Engine engine, string owner)
    {
        if (!IsBound(engine.Log, owner)) return;
        if (_component!.IsDestroyed || _component.Owner.IsDestroyed)
        {
            Fail(engine.Log, owner, "the target was destroyed");
            return;
        }
        try
        {
            _method!.Invoke(_component, BindingFlags.DoNotWrapExceptions, null, _args, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is not EngineFaultException)
        {
            engine.ReportException(ex, _component, $"button call {component}.{method} from '{owner}'");
        }
    }

    private void Resolve(EngineLog log, string owner)
    {
        string? why = Bind(out var found, out var method, out var args);
        if (why != null) { Fail(log, owner, why); return; }
        _method = method; _args = args;
        _component = found;
        _state = State.Ready;
    }

    /// <summary>Why this call cannot be bound as it stands (no target, no such component or method), or null
    /// when it can. Content checks ask it, so that a misspelt binding stops loading instead of a dead button.</summary>
    public string? BindingProblem() => Bind(out _, out _, out _);

    private string? Bind(out Component? found, out MethodInfo? bound, out object?[]? args)
    {
        found = null; bound = null; args = null;
        if (target == null || target.IsDestroyed) return "no target object";
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var t = c.GetType();
            if (t.Name == component || t.FullName == component) { found = c; break; }
        }
        if (found == null) return $"no component '{component}' on '{target.Name}'";
        var m = Methods.GetOrAdd((found.GetType(), method, argument), static k => MethodFor(k.Type, k.Method, k.Argument));
        bound = m.Method;
        args = m.Args;
        return m.Problem;
    }

    // The method a (component type, method, argument) binding resolves to, found once per process: every copy of a
    // scene's buttons, and every scene loaded again, binds without reflection (so without garbage). The content
    // checks bind every button as the first scene is placed, so the first screen to show them finds them here.
    private static readonly SharedCache<(Type Type, string Method, string? Argument), ResolvedMethod> Methods = new();

    private sealed record ResolvedMethod(MethodInfo? Method, object?[]? Args, string? Problem);

    private static ResolvedMethod MethodFor(Type type, string method, string? argument)
    {
        MethodInfo? parameterless = null;
        MethodInfo? withArgument = null;
        object? parsed = null;
        int bestRank = int.MaxValue;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != method || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) { parameterless = m; continue; }
            if (ps.Length != 1 || argument == null) continue;
            int rank = Rank(ps[0].ParameterType);
            if (rank < bestRank && TryParse(argument, ps[0].ParameterType, out var value))
            {
                bestRank = rank; withArgument = m; parsed = value;
            }
        }

        // The argument array is shared by every call bound the same way: a call passes it, never changes it.
        if (string.IsNullOrEmpty(argument) && parameterless != null) return new(parameterless, null, null);
        if (withArgument != null) return new(withArgument, new[] { parsed }, null);
        return new(null, null, argument == null
            ? $"no public method {type.Name}.{method}() taking nothing"
            : $"no public method {type.Name}.{method} taking one string, int, float, bool or enum that accepts \"{argument}\"");
    }

    // Where overloads compete for one argument, the most specific reading wins.
    private static int Rank(Type t) =>
        t == typeof(int) ? 0 : t == typeof(float) ? 1 : t == typeof(bool) ? 2 : t.IsEnum ? 3 : t == typeof(string) ? 4 : int.MaxValue;

    private static bool TryParse(string text, Type t, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(string)) { value = text; return true; }
        if (t == typeof(int) && int.TryParse(text.Trim(), NumberStyles.Integer, inv, out int i)) { value = i; return true; }
        if (t == typeof(float) && float.TryParse(text.Trim(), NumberStyles.Float, inv, out float f)) { value = f; return true; }
        if (t == typeof(bool) && bool.TryParse(text.Trim(), out bool b)) { value = b; return true; }
        if (t.IsEnum && Enum.TryParse(t, text.Trim(), ignoreCase: false, out var e) && Enum.IsDefined(t, e!)) { value = e; return true; }
        return false;
    }

    private void Fail(EngineLog log, string owner, string why)
    {
        if (_state == State.Bad) return;
        _state = State.Bad;
        log.Error($"Button '{owner}': cannot call {component}.{method}({argument}) on '{target?.Name ?? "nothing"}': {why}.");
    }
}

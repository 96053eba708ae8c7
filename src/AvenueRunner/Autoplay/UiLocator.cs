using System.Numerics;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Autoplay;

/// <summary>
/// Finds the retained interface's buttons by the operation they call (as the content binds them) and tells
/// where on screen a click reaches them. Lookups are cached until the button goes away with its scene.
/// </summary>
public sealed class UiLocator
{
    private readonly Dictionary<string, UiButton?> _cache = new(StringComparer.Ordinal);
    private readonly List<UiButton> _scratch = new();

    /// <summary>A button one of whose calls is <paramref name="method"/>, preferring one that can be clicked now.</summary>
    public UiButton? Find(Engine engine, string method)
    {
        if (_cache.TryGetValue(method, out var cached) && cached.IsAlive() && Clickable(cached!)) return cached;
        UiButton? any = null;
        _scratch.Clear();
        foreach (var b in engine.FindComponents<UiButton>()) _scratch.Add(b);
        foreach (var b in _scratch)
        {
            if (!Calls(b, method)) continue;
            any ??= b;
            if (Clickable(b)) { any = b; break; }
        }
        _cache[method] = any;
        return any;
    }

    private static bool Calls(UiButton b, string method)
    {
        for (int i = 0; i < b.onClick.Count; i++)
            if (b.onClick[i].method == method) return true;
        return false;
    }

    /// <summary>The button is shown, enabled and under groups that let the pointer reach it.</summary>
    public static bool Clickable(UiButton b)
    {
        if (!b.IsActiveAndEnabled || !b.interactable || !b.Owner.activeInHierarchy) return false;
        for (var o = b.Owner; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled && (g.alpha <= 0.01f || !g.interactable || !g.blocksRaycasts)) return false;
        }
        var r = ScreenRect(b.Owner);
        return r.width > 1f && r.height > 1f;
    }

    public static Rect ScreenRect(SceneObject o)
    {
        var rect = o.GetComponent<UiRect>();
        return rect != null ? rect.ScreenRect : new Rect(0f, 0f, o.Engine.Screen.width, o.Engine.Screen.height);
    }

    public static Vector2 Centre(Rect r) => new(r.x + r.width * 0.5f, r.y + r.height * 0.5f);

    /// <summary>Whether a group is shown (its alpha up).</summary>
    public static bool Shown(CanvasGroup? g) => g != null && !g.IsDestroyed && g.Owner.activeInHierarchy && g.alpha > 0.5f;
}

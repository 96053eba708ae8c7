using System.Numerics;
using AvenueRunner.Game.Common;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Animation;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Items;

/// <summary>
/// The collection bursts, cloned while the track loads and shown again and again, so that a pickup in play
/// clones nothing. Each effect template has its own list of parked, inactive copies. A copy shown hangs under
/// the character until its <see cref="DestroyEffect"/> time is up, or until it is deactivated with the
/// character, and then comes back here instead of being destroyed.
/// </summary>
public sealed class BurstPool
{
    /// <summary>Copies made per effect at load, at most: a burst lasts under a second, but a magnet that draws in
    /// a whole row of coins has a dozen out at once. A pool that runs dry clones another copy and keeps it.</summary>
    public const int MostCopiesPerEffect = 32;

    private readonly Engine _engine;
    private readonly Vector3 _park;
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> _templateOf = new(ReferenceEqualityComparer.Instance);
    // The clips of one burst, gathered as it comes back; a burst has a handful.
    private readonly List<ClipAnimation> _clips = new(16);
    private readonly Action<SceneObject> _return;
    private bool _closed;

    public BurstPool(Engine engine, Vector3 park)
    {
        _engine = engine;
        _park = park;
        _return = Return;
    }

    /// <summary>Copies made so far, of every effect: at most this many are out at once until a pool runs dry.</summary>
    public int CopiesMade => _templateOf.Count;

    /// <summary>Parked copies of <paramref name="template"/> ready to be shown.</summary>
    public int FreeCount(SceneObject template) => _free.TryGetValue(template, out var free) ? free.Count : 0;

    /// <summary>Makes sure <paramref name="template"/> has at least <paramref name="copies"/> parked copies.</summary>
    public void Fill(SceneObject template, int copies)
    {
        var free = FreeOf(template);
        while (free.Count < copies) free.Push(Make(template));
    }

    /// <summary>Shows a copy of <paramref name="template"/> at <paramref name="position"/>, unparented and with no
    /// rotation, its clips started from the beginning; the caller attaches it where it belongs.</summary>
    public SceneObject Show(SceneObject template, Vector3 position)
    {
        var free = FreeOf(template);
        SceneObject? burst = null;
        while (free.Count > 0 && burst == null)
        {
            var candidate = free.Pop();
            if (!candidate.IsDestroyed) burst = candidate;
        }
        burst ??= Make(template);
        burst.Transform.position = position;
        burst.Transform.rotation = Quaternion.Identity;
        burst.SetActive(true);
        return burst;
    }

    /// <summary>The track is going away with its scene: every parked copy goes with it, and a copy still out
    /// is destroyed when it would come back.</summary>
    public void Close()
    {
        _closed = true;
        foreach (var free in _free.Values)
            while (free.Count > 0) _engine.Destroy(free.Pop());
    }

    private Stack<SceneObject> FreeOf(SceneObject template)
    {
        if (!_free.TryGetValue(template, out var free)) _free[template] = free = new Stack<SceneObject>(MostCopiesPerEffect);
        return free;
    }

    private SceneObject Make(SceneObject template)
    {
        var burst = _engine.Clone(template, _park);
        burst.SetActive(false);
        _templateOf[burst] = template;
        var timer = burst.GetComponent<DestroyEffect>();
        if (timer != null) timer.ReturnTo = _return;
        return burst;
    }

    private void Return(SceneObject burst)
    {
        if (_closed || burst.IsDestroyed || !_templateOf.TryGetValue(burst, out var template))
        {
            _engine.Destroy(burst);
            return;
        }
        burst.SetActive(false);
        burst.Transform.SetParent(null, keepWorld: true);
        burst.Transform.position = _park;
        // Shown again, a clip that played to its end must start over rather than hold its last pose.
        _clips.Clear();
        burst.CollectInChildren(_clips);
        for (int i = 0; i < _clips.Count; i++) _clips[i].Stop();
        _clips.Clear();
        FreeOf(template).Push(burst);
    }
}

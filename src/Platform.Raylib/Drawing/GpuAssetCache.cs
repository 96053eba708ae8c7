using System.Runtime.CompilerServices;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// The GPU copies of engine assets (textures, meshes), each kept as long as its asset lives and released by
/// <see cref="Sweep"/> once the asset has been collected: a scene that makes assets of its own and is then
/// replaced leaves no GPU memory behind. Looking an asset up allocates nothing.
/// </summary>
internal sealed class GpuAssetCache<TAsset, TEntry> where TAsset : class where TEntry : class
{
    private readonly ConditionalWeakTable<TAsset, TEntry> _byAsset = new();
    private readonly List<(WeakReference<TAsset> Asset, TEntry Entry)> _all = new();
    private readonly Action<TEntry> _release;

    public GpuAssetCache(Action<TEntry> release) => _release = release;

    /// <summary>GPU copies held, of live assets and of collected ones not yet swept.</summary>
    public int Count => _all.Count;

    /// <summary>The <paramref name="i"/>th GPU copy held, in no order, to go through them without allocating.</summary>
    public TEntry this[int i] => _all[i].Entry;

    /// <summary>The GPU copies held, in no order.</summary>
    public IEnumerable<TEntry> Entries
    {
        get
        {
            foreach (var (_, entry) in _all) yield return entry;
        }
    }

    public bool TryGet(TAsset asset, out TEntry entry) => _byAsset.TryGetValue(asset, out entry!);

    public void Add(TAsset asset, TEntry entry)
    {
        Remove(asset);
        _byAsset.Add(asset, entry);
        _all.Add((new WeakReference<TAsset>(asset), entry));
    }

    /// <summary>Releases the GPU copy of <paramref name="asset"/>, if there is one.</summary>
    public void Remove(TAsset asset)
    {
        if (!_byAsset.TryGetValue(asset, out var entry)) return;
        _byAsset.Remove(asset);
        int i = _all.FindIndex(e => ReferenceEquals(e.Entry, entry));
        if (i >= 0) RemoveAt(i);
    }

    /// <summary>Releases the GPU copies of assets that have been collected; returns how many.</summary>
    public int Sweep()
    {
        int released = 0;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Asset.TryGetTarget(out _)) continue;
            RemoveAt(i);
            released++;
        }
        return released;
    }

    public void Clear()
    {
        foreach (var (_, entry) in _all) _release(entry);
        _all.Clear();
        _byAsset.Clear();
    }

    private void RemoveAt(int i)
    {
        _release(_all[i].Entry);
        _all[i] = _all[^1];
        _all.RemoveAt(_all.Count - 1);
    }
}

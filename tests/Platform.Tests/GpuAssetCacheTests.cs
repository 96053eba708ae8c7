/*
 * Checks a cache that ties a GPU copy to an asset without keeping that asset alive. The copies
 * here are strings, and the release callback appends each one to _released, so the list tells what
 * was let go and in which order. One test drives the garbage collector and then Sweep; the other
 * replaces an entry and calls Clear.
 */
using System.Runtime.CompilerServices;
using AvenueRunner.Platform.Raylib.Drawing;
using AvenueRunner.Platform.Rendering;
using Color = AvenueRunner.Platform.Mathx.Color;

namespace AvenueRunner.Platform.Tests;

/// <summary>The window backend's bookkeeping of GPU copies: held while the asset lives, released once it is gone.</summary>
public sealed class GpuAssetCacheTests
{
    private readonly List<string> _released = new();

    private GpuAssetCache<Texture, string> NewCache() => new(_released.Add);

    // Not inlined, so that nothing in the test method keeps the texture alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddOneThatIsDropped(GpuAssetCache<Texture, string> cache, string gpu) =>
        cache.Add(Textures.Solid(gpu, 1, 1, Color.White), gpu);

    private static void Collect()
    {
        // The second collection reclaims objects whose finalizers ran after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void A_copy_is_kept_while_its_asset_lives_and_released_by_the_sweep_once_the_asset_is_collected()
    {
        var cache = NewCache();
        var kept = Textures.Solid("kept", 1, 1, Color.White);
        cache.Add(kept, "gpu kept");
        for (int i = 0; i < 3; i++) AddOneThatIsDropped(cache, $"gpu dropped {i}");
        Collect();

        Assert.Equal(3, cache.Sweep());
        // Sorted before comparing, so the test does not depend on the order in which Sweep
        // releases.
        Assert.Equal(new[] { "gpu dropped 0", "gpu dropped 1", "gpu dropped 2" }, _released.Order());
        Assert.True(cache.TryGet(kept, out var entry));
        Assert.Equal(("gpu kept", 1), (entry, cache.Count));
        Assert.Equal(0, cache.Sweep());
        // Keeps the texture reachable through the second Sweep, which must find nothing to
        // release; TryGet would otherwise be its last use.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void A_new_copy_of_an_asset_releases_the_old_one_and_clearing_releases_all()
    {
        var cache = NewCache();
        var tex = Textures.Solid("t", 1, 1, Color.White);
        cache.Add(tex, "first");
        cache.Add(tex, "second");
        Assert.Equal(new[] { "first" }, _released);
        Assert.True(cache.TryGet(tex, out var entry));
        Assert.Equal(("second", 1), (entry, cache.Count));

        cache.Clear();
        Assert.Equal(new[] { "first", "second" }, _released);
        Assert.False(cache.TryGet(tex, out _));
        Assert.Equal(0, cache.Count);
    }
}

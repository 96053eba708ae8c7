namespace AvenueRunner.Platform.Tests;

/// <summary>The reflection answers shared by the content thread, its workers and the main thread.</summary>
public sealed class SharedCacheTests
{
    /// <summary>Threads that all ask for the same new key at once may each make an answer, but all of them get the
    /// one that was kept, and so does every later caller.</summary>
    [Fact]
    public void Threads_racing_on_a_new_key_all_get_the_one_answer_kept()
    {
        const int Threads = 6;
        var cache = new SharedCache<string, object>();
        // Holds every maker until all threads are inside one (or a while has passed, should makers not overlap).
        using var together = new Barrier(Threads);
        var got = new object[Threads];
        var threads = Enumerable.Range(0, Threads).Select(i => new Thread(() =>
            got[i] = cache.GetOrAdd("key", _ => { together.SignalAndWait(TimeSpan.FromSeconds(2)); return new object(); }))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(got, g => Assert.Same(got[0], g));
        Assert.Same(got[0], cache.GetOrAdd("key", _ => new object()));
    }

    /// <summary>Many keys added from several threads at once, makers asking the cache again for other keys as a
    /// struct's field types do: every key ends with the answer for it.</summary>
    [Fact]
    public void Keys_added_from_several_threads_and_from_inside_a_maker_all_keep_their_answers()
    {
        const int Keys = 4000;
        var cache = new SharedCache<int, string>();
        string Make(int k) => k % 2 == 1 ? cache.GetOrAdd(k - 1, Make) + "+" : $"k{k}";

        Parallel.For(0, 8, worker =>
        {
            for (int n = 0; n < Keys; n++) cache.GetOrAdd((n * 7 + worker * 131) % Keys, Make);
        });

        for (int k = 0; k < Keys; k++) Assert.Equal(k % 2 == 1 ? $"k{k - 1}+" : $"k{k}", cache.GetOrAdd(k, _ => "missing"));
    }
}

namespace AvenueRunner.Platform;

/// <summary>
/// Answers worked out once per key and kept for the process (reflection over content and component types), safe to
/// share between the content thread, its workers and the main thread. A plain dictionary under a lock: the keys are
/// a few hundred at most, filled once, and the lookups are short.
/// </summary>
internal sealed class SharedCache<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _answers = new();

    /// <summary>The answer kept for <paramref name="key"/>, or else what <paramref name="make"/> gives, kept. A
    /// thread racing another on a new key may make an answer too, but every caller gets the one that was kept.</summary>
    public TValue GetOrAdd(TKey key, Func<TKey, TValue> make)
    {
        lock (_answers)
            if (_answers.TryGetValue(key, out var known)) return known;
        // Made outside the lock: a maker may ask this cache again (a struct's field types, say).
        var made = make(key);
        lock (_answers)
        {
            if (_answers.TryGetValue(key, out var first)) return first;
            _answers.Add(key, made);
            return made;
        }
    }
}

namespace AvenueRunner.Reporting;

/// <summary>
/// Frame work times in a fixed histogram of 10 µs buckets up to half a second (longer ones share the last),
/// so a session of any length costs the same memory and recording never allocates.
/// </summary>
public sealed class FrameTimes
{
    private const double BucketSeconds = 10e-6;
    private readonly int[] _buckets = new int[50_000];
    private double _max;

    public long Count { get; private set; }
    public double TotalSeconds { get; private set; }
    public double MaxSeconds => _max;

    public void Add(double seconds)
    {
        if (seconds < 0) seconds = 0;
        int b = (int)(seconds / BucketSeconds);
        if (b >= _buckets.Length) b = _buckets.Length - 1;
        _buckets[b]++;
        Count++;
        TotalSeconds += seconds;
        if (seconds > _max) _max = seconds;
    }

    /// <summary>The time below which the fraction <paramref name="q"/> of frames lie (bucket middle), 0 with no frames.</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return 0;
        long rank = (long)Math.Ceiling(q * Count);
        if (rank < 1) rank = 1;
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            // The last bucket holds every longer frame too: the longest is all that is known of them.
            if (seen >= rank) return i == _buckets.Length - 1 ? _max : Math.Min((i + 0.5) * BucketSeconds, _max);
        }
        return _max;
    }
}

using System.Collections;

namespace AvenueRunner.Platform.Audio;

/// <summary>
/// The latest plays, oldest first, kept in a ring of fixed size: once the ring is full each new play drops the
/// oldest, so recording costs the same memory in a session of any length and never allocates after the first play.
/// </summary>
public sealed class PlayRecord : IReadOnlyList<PlayedClip>
{
    private readonly int _capacity;
    private PlayedClip[]? _items;
    private int _start;
    private int _count;

    public PlayRecord(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _capacity = capacity;
    }

    /// <summary>How many plays are kept at most.</summary>
    public int Capacity => _capacity;

    /// <summary>Plays kept now.</summary>
    public int Count => _count;

    /// <summary>Plays recorded since the last clear, the dropped ones included.</summary>
    public long Total { get; private set; }

    public PlayedClip this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items![(_start + index) % _capacity];
        }
    }

    internal void Add(in PlayedClip play)
    {
        _items ??= new PlayedClip[_capacity];
        if (_count < _capacity)
        {
            _items[(_start + _count) % _capacity] = play;
            _count++;
        }
        else
        {
            _items[_start] = play;
            _start = (_start + 1) % _capacity;
        }
        Total++;
    }

    internal void Clear()
    {
        if (_items != null) Array.Clear(_items);
        _start = 0;
        _count = 0;
        Total = 0;
    }

    public IEnumerator<PlayedClip> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

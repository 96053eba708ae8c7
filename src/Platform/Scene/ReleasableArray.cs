namespace AvenueRunner.Platform.Scene;

/// <summary>
/// A shared asset's data (a texture's pixels, a clip's samples) that the asset may let go once a device holds its own
/// copy, and that comes back, the same, when next read: from where <see cref="ReloadFrom"/> says. Safe to read from
/// several threads at once; kept as a field of its asset (a struct, so it costs the asset nothing more than its two
/// references).
/// </summary>
internal struct ReleasableArray<T>
{
    private T[]? _held;
    private Func<T[]>? _reload;

    public ReleasableArray(T[]? held)
    {
        _held = held;
        _reload = null;
    }

    /// <summary>The array as it is held: null once let go, until next read.</summary>
    public T[]? Held => Volatile.Read(ref _held);

    public void ReloadFrom(Func<T[]> reload) => _reload = reload;

    /// <summary>Lets the array go, for a frozen asset that knows how to have it again; true when it went.</summary>
    public bool Release(bool frozen)
    {
        if (!frozen || _reload == null) return false;
        Volatile.Write(ref _held, null);
        return true;
    }

    /// <summary>The array, read again first if it was let go; <paramref name="what"/> and <paramref name="owner"/>
    /// name it in an error ("pixels", a texture's name).</summary>
    public T[] Get(string what, string owner, int length)
    {
        var held = Volatile.Read(ref _held);
        if (held != null) return held;
        var reload = _reload ?? throw new InvalidOperationException($"the {what} of \"{owner}\" are not held and have nowhere to come from");
        var array = reload();
        if (array.Length != length)
            throw new InvalidOperationException($"the {what} of \"{owner}\" came back {array.Length} long, not {length}");
        // Two readers at once may both read it again; both get the same data, and one array is kept.
        return Interlocked.CompareExchange(ref _held, array, null) ?? array;
    }
}

namespace AvenueRunner.Platform;

/// <summary>
/// The engine's registries of live components (renderers drawn, clip animations advanced): adding and removing
/// take constant time and allocate nothing, because each item remembers its slot and a removal moves the last
/// item into the hole. The order of the items is therefore not kept.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int index] => _items[index];
    public IReadOnlyList<T> Items => _items;

    /// <summary>Adds the item unless it is in already; true when added.</summary>
    public bool Add(T item)
    {
        if (item.Slot != 0) return false;
        _items.Add(item);
        item.Slot = _items.Count;
        return true;
    }

    /// <summary>Removes the item if it is in; true when removed.</summary>
    public bool Remove(T item)
    {
        int i = item.Slot - 1;
        if (i < 0) return false;
        int last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            moved.Slot = i + 1;
        }
        _items.RemoveAt(last);
        item.Slot = 0;
        return true;
    }
}

/*
 * Exercises SlotList with items that store their own slot number, checking return values, count,
 * contents and those slots after adds and removes. One test runs a random sequence against a
 * HashSet as the model, the other follows a fixed removal order by hand. Both call Consistent,
 * which compares the slot in each item with its actual place.
 */
namespace AvenueRunner.Platform.Tests;

/// <summary>The constant-time registry the render world and the animation system keep their live components in.</summary>
public sealed class SlotListTests
{
    private sealed class Item(string name) : ISlotted
    {
        public int Slot { get; set; }
        public override string ToString() => name;
    }

    /// <summary>Every item in the list knows its own place, and every item out of it knows it is out.</summary>
    private static void Consistent(SlotList<Item> list, IEnumerable<Item> all)
    {
        // Slots count from one: the item at index 0 holds 1, leaving 0 free to mean out of the
        // list.
        for (int i = 0; i < list.Count; i++) Assert.Equal(i + 1, list[i].Slot);
        foreach (var item in all)
            if (!list.Items.Contains(item)) Assert.Equal(0, item.Slot);
    }

    [Fact]
    public void Adds_and_removes_in_any_order_keep_every_slot_true_and_repeats_change_nothing()
    {
        var items = Enumerable.Range(0, 6).Select(i => new Item($"i{i}")).ToArray();
        var list = new SlotList<Item>();
        // The fixed seed repeats the same sequence on each run, so the step named in a failure can
        // be reached again.
        var random = new Random(5);
        var expected = new HashSet<Item>();
        for (int step = 0; step < 400; step++)
        {
            var item = items[random.Next(items.Length)];
            // HashSet returns false for a repeated add or an absent remove, so these comparisons
            // cover repeats too.
            if (random.Next(2) == 0) Assert.Equal(expected.Add(item), list.Add(item));
            else Assert.Equal(expected.Remove(item), list.Remove(item));
            Assert.Equal(expected.Count, list.Count);
            Assert.True(expected.SetEquals(list.Items), $"step {step}");
            Consistent(list, items);
        }
    }

    [Fact]
    public void Removing_an_item_moves_the_last_into_its_place()
    {
        var (a, b, c) = (new Item("a"), new Item("b"), new Item("c"));
        var list = new SlotList<Item>();
        list.Add(a); list.Add(b); list.Add(c);

        Assert.True(list.Remove(a));
        // From a, b, c the last item, c, fills index 0, so the order is not kept.
        Assert.Equal(new[] { c, b }, list.Items);
        Assert.True(list.Remove(b));
        Assert.Equal(new[] { c }, list.Items);
        Assert.False(list.Remove(b));
        Consistent(list, [a, b, c]);
    }
}

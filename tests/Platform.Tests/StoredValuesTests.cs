using AvenueRunner.Platform.Storage;

namespace AvenueRunner.Platform.Tests;

/// <summary>The store's sorted, never-changed sets of values: what the writer's thread writes while play goes on.</summary>
public sealed class StoredValuesTests
{
    /// <summary>Thousands of random sets and removals, checked against a sorted dictionary after each one: the same
    /// values in ordinal key order, a tree still balanced, and every set kept earlier still holding what it held
    /// then, however the sets after it changed.</summary>
    [Theory]
    [InlineData(1, 40)]     // a store's usual few tens of keys, changed over and over
    [InlineData(2, 3000)]   // keys mostly new: the tree grows deep and rotates
    [InlineData(3, 8)]      // a handful of keys, each set and removed many times
    public void Changes_match_a_sorted_dictionary_and_leave_earlier_sets_as_they_were(int seed, int keyRange)
    {
        var random = new Random(seed);
        var model = new SortedDictionary<string, StoredValue>(StringComparer.Ordinal);
        var set = StoredValues.Empty;
        var kept = new List<(StoredValues Set, KeyValuePair<string, StoredValue>[] Held)>();
        for (int step = 0; step < 5000; step++)
        {
            int k = random.Next(keyRange);
            // Capitals, digits and a letter beyond ASCII, so ordinal order differs from a culture's.
            string key = (k % 3) switch { 0 => $"Key_{k}", 1 => $"key_{k}", _ => $"É{k}" };
            if (random.Next(3) == 0)
            {
                var before = set;
                set = set.Remove(key);
                if (!model.Remove(key)) Assert.Same(before, set);
            }
            else
            {
                var value = random.Next(2) == 0 ? StoredValue.Of(step) : StoredValue.Of($"text {step}");
                set = set.SetItem(key, value);
                model[key] = value;
            }
            Assert.True(set.IsBalanced(), $"unbalanced after step {step}");
            Assert.Equal(model.Count == 0, set.IsEmpty);
            Assert.Equal(model.ContainsKey(key), set.TryGetValue(key, out var found));
            if (model.TryGetValue(key, out var expected)) Assert.Equal(expected, found);
            if (step % 97 == 0) kept.Add((set, model.ToArray()));
        }
        Assert.Equal(model.ToArray(), Entries(set));
        foreach (var (earlier, held) in kept) Assert.Equal(held, Entries(earlier));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(1000)]
    public void A_set_built_from_sorted_keys_is_balanced_and_finds_each_of_them(int count)
    {
        var keys = Enumerable.Range(0, count).Select(i => $"k{i:D5}").ToArray();
        var values = keys.Select((_, i) => StoredValue.Of(i)).ToArray();
        var set = StoredValues.FromSorted(keys, values);

        Assert.True(set.IsBalanced());
        Assert.Equal(keys.Zip(values, KeyValuePair.Create), Entries(set));
        for (int i = 0; i < count; i++) Assert.True(set.TryGetValue(keys[i], out var v) && v == values[i]);
        Assert.False(set.ContainsKey("k"));
    }

    [Theory]
    [InlineData("b", "a")]
    [InlineData("a", "a")]
    [InlineData("a", "B")] // "B" sorts before "a" by ordinal
    public void Keys_out_of_order_or_given_twice_are_refused(string first, string second) =>
        Assert.Throws<ArgumentException>(() => StoredValues.FromSorted([first, second], [StoredValue.Of(1), StoredValue.Of(2)]));

    private static List<KeyValuePair<string, StoredValue>> Entries(StoredValues set)
    {
        var entries = new List<KeyValuePair<string, StoredValue>>();
        foreach (var entry in set) entries.Add(entry);
        return entries;
    }
}

using AvenueRunner.Platform.Content;

namespace AvenueRunner.Content;

/// <summary>
/// The process's content snapshots, by the files they were made from: asked again for the same names and
/// bytes, it gives the snapshot it made before instead of parsing and generating everything again (a
/// session run again in the same process, the test suite's many games). A few are kept, the most
/// recently used; content that fails to load is not kept, so it is checked again each time.
/// </summary>
public static class ContentSnapshots
{
    /// <summary>Distinct file sets kept at once; each costs the memory of its generated assets.</summary>
    public const int Capacity = 4;

    private static readonly LinkedList<(IReadOnlyList<(string Name, byte[] Bytes)> Files, ContentSnapshot Snapshot)> s_kept = new();
    private static readonly object s_lock = new();

    /// <summary>The snapshot of <paramref name="files"/> with the game's recipes, made on the first call for them
    /// (through <paramref name="cache"/>, when given: a snapshot is the same with or without it).</summary>
    public static ContentSnapshot Of(IReadOnlyList<(string Name, byte[] Bytes)> files, GeneratedAssetCache? cache = null)
    {
        // One at a time: two callers asking for the same files wait for one making instead of making it twice.
        lock (s_lock)
        {
            for (var node = s_kept.First; node != null; node = node.Next)
            {
                if (!Same(node.Value.Files, files)) continue;
                s_kept.Remove(node);
                s_kept.AddFirst(node);
                return node.Value.Snapshot;
            }
            var copy = new (string, byte[])[files.Count];
            for (int i = 0; i < copy.Length; i++) copy[i] = (files[i].Name, (byte[])files[i].Bytes.Clone());
            var snapshot = ContentSnapshot.Make(copy, GameSetup.Recipes, cache: cache);
            s_kept.AddFirst((copy, snapshot));
            if (s_kept.Count > Capacity) s_kept.RemoveLast();
            return snapshot;
        }
    }

    private static bool Same(IReadOnlyList<(string Name, byte[] Bytes)> a, IReadOnlyList<(string Name, byte[] Bytes)> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].Name != b[i].Name || !a[i].Bytes.AsSpan().SequenceEqual(b[i].Bytes)) return false;
        return true;
    }
}

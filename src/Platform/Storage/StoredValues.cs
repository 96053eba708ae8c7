namespace AvenueRunner.Platform.Storage;

/// <summary>
/// The store's values by key, in ordinal key order, as a balanced tree that is never changed once made: a change
/// gives a new set that shares every untouched branch with the old one. So a committed set can be written on the
/// writer's thread while play goes on changing the next one, and a change costs a few nodes even in a store of a
/// million keys.
/// </summary>
internal sealed class StoredValues
{
    public static readonly StoredValues Empty = new(null);

    private readonly Node? _root;

    private StoredValues(Node? root) => _root = root;

    public bool IsEmpty => _root == null;

    public bool ContainsKey(string key) => Find(key) != null;

    public bool TryGetValue(string key, out StoredValue value)
    {
        var node = Find(key);
        value = node?.Value ?? default;
        return node != null;
    }

    /// <summary>This set with <paramref name="key"/> holding <paramref name="value"/>.</summary>
    public StoredValues SetItem(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return new StoredValues(Set(_root, key, value));
    }

    /// <summary>This set without <paramref name="key"/>; this very set when it has no such key.</summary>
    public StoredValues Remove(string key)
    {
        var root = Remove(_root, key, out bool removed);
        return removed ? new StoredValues(root) : this;
    }

    /// <summary>A set of values whose keys are distinct and already in ordinal order.</summary>
    public static StoredValues FromSorted(ReadOnlySpan<string> keys, ReadOnlySpan<StoredValue> values)
    {
        if (keys.Length != values.Length) throw new ArgumentException("a value for each key", nameof(values));
        for (int i = 1; i < keys.Length; i++)
            if (string.CompareOrdinal(keys[i - 1], keys[i]) >= 0) throw new ArgumentException("keys must be distinct and in ordinal order", nameof(keys));
        return new StoredValues(Build(keys, values));
    }

    public Enumerator GetEnumerator() => Enumerator.Over(this);

    private Node? Find(string key)
    {
        var node = _root;
        while (node != null)
        {
            int c = string.CompareOrdinal(key, node.Key);
            if (c == 0) return node;
            node = c < 0 ? node.Left : node.Right;
        }
        return null;
    }

    private static Node Set(Node? node, string key, StoredValue value)
    {
        if (node == null) return new Node(key, value, null, null);
        int c = string.CompareOrdinal(key, node.Key);
        if (c == 0) return new Node(key, value, node.Left, node.Right);
        return c < 0
            ? Balance(node.Key, node.Value, Set(node.Left, key, value), node.Right)
            : Balance(node.Key, node.Value, node.Left, Set(node.Right, key, value));
    }

    private static Node? Remove(Node? node, string key, out bool removed)
    {
        removed = false;
        if (node == null) return null;
        int c = string.CompareOrdinal(key, node.Key);
        if (c < 0)
        {
            var left = Remove(node.Left, key, out removed);
            return removed ? Balance(node.Key, node.Value, left, node.Right) : node;
        }
        if (c > 0)
        {
            var right = Remove(node.Right, key, out removed);
            return removed ? Balance(node.Key, node.Value, node.Left, right) : node;
        }
        removed = true;
        if (node.Left == null) return node.Right;
        if (node.Right == null) return node.Left;
        var first = node.Right;
        while (first.Left != null) first = first.Left;
        return Balance(first.Key, first.Value, node.Left, RemoveFirst(node.Right));
    }

    private static Node? RemoveFirst(Node node) =>
        node.Left == null ? node.Right : Balance(node.Key, node.Value, RemoveFirst(node.Left), node.Right);

    private static Node? Build(ReadOnlySpan<string> keys, ReadOnlySpan<StoredValue> values)
    {
        if (keys.IsEmpty) return null;
        int mid = keys.Length / 2;
        return new Node(keys[mid], values[mid], Build(keys[..mid], values[..mid]), Build(keys[(mid + 1)..], values[(mid + 1)..]));
    }

    private static int HeightOf(Node? n) => n?.Height ?? 0;

    /// <summary>A node over two branches whose heights differ by two at most (one change below), rotated back to
    /// a difference of one at most.</summary>
    private static Node Balance(string key, StoredValue value, Node? left, Node? right)
    {
        int hl = HeightOf(left), hr = HeightOf(right);
        if (hl > hr + 1)
        {
            var l = left!;
            if (HeightOf(l.Left) >= HeightOf(l.Right))
                return new Node(l.Key, l.Value, l.Left, new Node(key, value, l.Right, right));
            var lr = l.Right!;
            return new Node(lr.Key, lr.Value, new Node(l.Key, l.Value, l.Left, lr.Left), new Node(key, value, lr.Right, right));
        }
        if (hr > hl + 1)
        {
            var r = right!;
            if (HeightOf(r.Right) >= HeightOf(r.Left))
                return new Node(r.Key, r.Value, new Node(key, value, left, r.Left), r.Right);
            var rl = r.Left!;
            return new Node(rl.Key, rl.Value, new Node(key, value, left, rl.Left), new Node(r.Key, r.Value, rl.Right, r.Right));
        }
        return new Node(key, value, left, right);
    }

    /// <summary>For tests: whether every node's branches differ in height by one at most and its recorded height is
    /// right.</summary>
    internal bool IsBalanced() => Check(_root) >= 0;

    private static int Check(Node? n)
    {
        if (n == null) return 0;
        int hl = Check(n.Left), hr = Check(n.Right);
        if (hl < 0 || hr < 0 || Math.Abs(hl - hr) > 1 || n.Height != 1 + Math.Max(hl, hr)) return -1;
        return n.Height;
    }

    private sealed class Node
    {
        public readonly string Key;
        public readonly StoredValue Value;
        public readonly Node? Left, Right;
        public readonly int Height;

        public Node(string key, StoredValue value, Node? left, Node? right)
        {
            Key = key;
            Value = value;
            Left = left;
            Right = right;
            Height = 1 + Math.Max(HeightOf(left), HeightOf(right));
        }
    }

    /// <summary>The values in key order. A balanced tree of fewer than 2^31 nodes is under 64 nodes deep.</summary>
    public struct Enumerator
    {
        private readonly Node?[] _path = new Node?[64];
        private int _depth;
        private Node? _current;

        private Enumerator(Node? root) => Descend(root);

        internal static Enumerator Over(StoredValues set) => new(set._root);

        public readonly KeyValuePair<string, StoredValue> Current => new(_current!.Key, _current.Value);

        public bool MoveNext()
        {
            if (_depth == 0) return false;
            _current = _path[--_depth];
            Descend(_current!.Right);
            return true;
        }

        private void Descend(Node? n)
        {
            for (; n != null; n = n.Left) _path[_depth++] = n;
        }
    }
}

using System.Numerics;

namespace AvenueRunner.Platform.Physics;

/// <summary>
/// Broad phase of the static colliders: a hashed uniform grid over their world bounds. A collider is
/// re-filed only when its cells change, so a crowd parked at one spot sits in one cell and costs
/// nothing unless something moves there. Colliders spanning too many cells are kept in a short list
/// that every query sees.
/// </summary>
internal sealed class StaticGrid
{
    private const float CellSize = 4f;
    private const int BucketCount = 8192;
    private const int MaxCellsPerCollider = 64;

    // Each bucket is a chain of nodes, in the order its colliders were filed, drawn from one shared store with a
    // free list: the store grows only when more filings are live at once than ever before, so a street that
    // moves on through ever new cells does not allocate a list per cell it reaches. 0 ends a chain.
    private readonly int[] _head = new int[BucketCount];
    private readonly int[] _tail = new int[BucketCount];
    private Collider?[] _nodeCollider = new Collider?[1024];
    private int[] _nodeNext = new int[1024];
    private int _nodesUsed;
    private int _freeNode;
    private readonly List<Collider> _oversized = new();

    public void Insert(Collider c, in WorldShape s)
    {
        Cells(s.Min, s.Max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        c.CellMinX = x0; c.CellMinY = y0; c.CellMinZ = z0;
        c.CellMaxX = x1; c.CellMaxY = y1; c.CellMaxZ = z1;
        c.InGrid = true;
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > MaxCellsPerCollider)
        {
            c.Oversized = true;
            _oversized.Add(c);
            return;
        }
        c.Oversized = false;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    Append(Hash(x, y, z), c);
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.Oversized)
        {
            _oversized.Remove(c);
            return;
        }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int y = c.CellMinY; y <= c.CellMaxY; y++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                    Unlink(Hash(x, y, z), c);
    }

    /// <summary>Re-files a collider whose shape changed, when it now covers other cells.</summary>
    public void Update(Collider c, in WorldShape s)
    {
        Cells(s.Min, s.Max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if (c.InGrid && x0 == c.CellMinX && y0 == c.CellMinY && z0 == c.CellMinZ
            && x1 == c.CellMaxX && y1 == c.CellMaxY && z1 == c.CellMaxZ) return;
        Remove(c);
        Insert(c, s);
    }

    /// <summary>Adds every collider filed in the cells of the box to <paramref name="into"/>, once each.</summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<Collider> into)
    {
        foreach (var c in _oversized)
            if (c.QueryStamp != stamp) { c.QueryStamp = stamp; into.Add(c); }
        Cells(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > BucketCount)
        {
            // A query wider than the table visits every bucket once instead.
            for (int b = 0; b < BucketCount; b++) AddAll(b, stamp, into);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    AddAll(Hash(x, y, z), stamp, into);
    }

    private void AddAll(int bucket, int stamp, List<Collider> into)
    {
        for (int n = _head[bucket]; n != 0; n = _nodeNext[n])
        {
            var c = _nodeCollider[n]!;
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            into.Add(c);
        }
    }

    private void Append(int bucket, Collider c)
    {
        int n = _freeNode;
        if (n != 0) _freeNode = _nodeNext[n];
        else
        {
            n = ++_nodesUsed; // node 0 is the end mark
            if (n == _nodeCollider.Length)
            {
                Array.Resize(ref _nodeCollider, n * 2);
                Array.Resize(ref _nodeNext, n * 2);
            }
        }
        _nodeCollider[n] = c;
        _nodeNext[n] = 0;
        if (_tail[bucket] != 0) _nodeNext[_tail[bucket]] = n;
        else _head[bucket] = n;
        _tail[bucket] = n;
    }

    /// <summary>Takes the first filing of <paramref name="c"/> out of the bucket's chain, if it is there.</summary>
    private void Unlink(int bucket, Collider c)
    {
        int prev = 0;
        for (int n = _head[bucket]; n != 0; prev = n, n = _nodeNext[n])
        {
            if (!ReferenceEquals(_nodeCollider[n], c)) continue;
            int next = _nodeNext[n];
            if (prev == 0) _head[bucket] = next; else _nodeNext[prev] = next;
            if (_tail[bucket] == n) _tail[bucket] = prev;
            _nodeCollider[n] = null;
            _nodeNext[n] = _freeNode;
            _freeNode = n;
            return;
        }
    }

    private static void Cells(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = Cell(min.X); y0 = Cell(min.Y); z0 = Cell(min.Z);
        x1 = Math.Max(x0, Cell(max.X)); y1 = Math.Max(y0, Cell(max.Y)); z1 = Math.Max(z0, Cell(max.Z));
    }

    private static int Cell(float v)
    {
        float c = MathF.Floor(v / CellSize);
        // Far-off or broken coordinates still land in some cell instead of overflowing.
        if (!(c > -1e8f)) return -100_000_000;
        if (c > 1e8f) return 100_000_000;
        return (int)c;
    }

    private static int Hash(int x, int y, int z) =>
        (int)((uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791) & (BucketCount - 1));
}

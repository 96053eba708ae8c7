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

    private readonly List<Collider>?[] _buckets = new List<Collider>?[BucketCount];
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
                    (_buckets[Hash(x, y, z)] ??= new List<Collider>(4)).Add(c);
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
                    _buckets[Hash(x, y, z)]?.Remove(c);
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
            foreach (var bucket in _buckets) AddAll(bucket, stamp, into);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    AddAll(_buckets[Hash(x, y, z)], stamp, into);
    }

    private static void AddAll(List<Collider>? bucket, int stamp, List<Collider> into)
    {
        if (bucket == null) return;
        for (int i = 0; i < bucket.Count; i++)
        {
            var c = bucket[i];
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            into.Add(c);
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

using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// Item patterns laid on consecutive floors as the generator lays them, seen as the camera sees them: every
/// obstacle with the box it is drawn in and the box that touches the runner, and every pickup (coin, power-up)
/// with the box it is drawn in — the widest it turns to — and the box that collects it.
/// </summary>
public sealed class SightStreet
{
    /// <summary>An obstacle: its drawn parts (world boxes where it is laid), its touching box, its kind and how fast it drives.</summary>
    public sealed record Obstacle(string Name, Bounds[] Parts, Vector3 TouchMin, Vector3 TouchMax, Item.TypeItem Kind, float SpeedMove)
    {
        /// <summary>Low enough to jump: the same test the bot makes.</summary>
        public bool Jumpable => Kind == Item.TypeItem.Obstacle && TouchMax.Y <= 1.3f;
    }

    public sealed record Pickup(Bounds Drawn, Vector3 TouchMin, Vector3 TouchMax);

    public List<Obstacle> Obstacles { get; } = new();
    public List<Pickup> Pickups { get; } = new();
    /// <summary>The far end of the last floor.</summary>
    public float EndZ { get; private set; }

    public static SightStreet Lay(PatternSystem track, IReadOnlyList<int> patterns, float firstFloorZ)
    {
        var street = new SightStreet();
        var shapes = new Dictionary<int, (Bounds Drawn, Bounds[] Parts, Vector3 Min, Vector3 Max)>();
        for (int f = 0; f < patterns.Count; f++)
        {
            var p = track.patternItem[patterns[f]];
            var origin = new Vector3(0f, 0f, firstFloorZ + f * track.nextPosFloor);
            var lanes = new[] { (p.itemType_Left, track.defaultPosItem_Left), (p.itemType_SubLeft, track.defaultPosItem_SubLeft),
                (p.itemType_Middle, track.defaultPosItem_Middle), (p.itemType_SubRight, track.defaultPosItem_SubRight), (p.itemType_Right, track.defaultPosItem_Right) };
            foreach (var (cells, slots) in lanes)
                for (int s = 0; s < cells.Length; s++)
                {
                    int t = StreetLayout.TemplateOf(cells[s], track.item_Pref.Count);
                    if (t < 0) continue;
                    var template = track.item_Pref[t];
                    var item = template.GetComponent<Item>()!;
                    if (!shapes.TryGetValue(t, out var shape)) shapes[t] = shape = Shape(template, item.typeItem);
                    var at = origin + slots[s] + new Vector3(0f, cells[s].Y, 0f);
                    var drawn = new Bounds { center = shape.Drawn.center + at, extents = shape.Drawn.extents };
                    if (item.typeItem is Item.TypeItem.Obstacle or Item.TypeItem.Obstacle_Roll or Item.TypeItem.Moving_Obstacle)
                    {
                        var parts = new Bounds[shape.Parts.Length];
                        for (int i = 0; i < parts.Length; i++) parts[i] = new Bounds { center = shape.Parts[i].center + at, extents = shape.Parts[i].extents };
                        street.Obstacles.Add(new Obstacle($"pattern {patterns[f]} (floor {f}) {template.Name} slot {s} x {slots[s].X}",
                            parts, at + shape.Min, at + shape.Max, item.typeItem, item.typeItem == Item.TypeItem.Moving_Obstacle ? item.speedMove : 0f));
                    }
                    else if (item.typeItem != Item.TypeItem.Null)
                        street.Pickups.Add(new Pickup(drawn, at + shape.Min, at + shape.Max));
                }
        }
        street.Obstacles.Sort((a, b) => a.TouchMin.Z.CompareTo(b.TouchMin.Z));
        street.Pickups.Sort((a, b) => a.Drawn.min.Z.CompareTo(b.Drawn.min.Z));
        street.EndZ = firstFloorZ + (patterns.Count - 0.5f) * track.nextPosFloor;
        return street;
    }

    /// <summary>A template's drawn box and parts (its opaque renderers, at rest) and its touching box, relative to its origin.</summary>
    private static (Bounds, Bounds[], Vector3, Vector3) Shape(SceneObject template, Item.TypeItem kind)
    {
        var origin = template.Transform.position;
        Bounds drawn = default;
        var parts = new List<Bounds>();
        foreach (var r in template.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.material is { IsTransparent: true }) continue;
            var b = r.worldBounds;
            var local = Bounds.FromMinMax(b.min - origin, b.max - origin);
            if (parts.Count == 0) drawn = local;
            else drawn.Encapsulate(local);
            parts.Add(local);
        }
        // Coins are drawn facing the runner at rest, the widest they turn to. Power-ups float up and down
        // by 0.2 m once they start turning.
        if (kind is Item.TypeItem.ItemJump or Item.TypeItem.ItemSprint or Item.TypeItem.ItemMagnet or Item.TypeItem.ItemMultiply)
            drawn.Encapsulate(drawn.max + new Vector3(0f, 0.2f, 0f));
        var (min, max) = StreetContent.TriggerBox(template);
        return (drawn, parts.ToArray(), min, max);
    }

    /// <summary>Every ordered pair of <paramref name="n"/> patterns next to each other once: a de Bruijn sequence
    /// of order 2, opened out (n² + 1 floors).</summary>
    public static List<int> EveryPair(int n)
    {
        var sequence = new List<int>();
        var a = new int[3];
        void Db(int t, int p)
        {
            if (t > 2)
            {
                if (2 % p == 0) for (int j = 1; j <= p; j++) sequence.Add(a[j]);
                return;
            }
            a[t] = a[t - p];
            Db(t + 1, p);
            for (int j = a[t - p] + 1; j < n; j++)
            {
                a[t] = j;
                Db(t + 1, t);
            }
        }
        Db(1, 1);
        sequence.Add(sequence[0]);
        return sequence;
    }
}

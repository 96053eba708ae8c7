using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Track;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>The hazards of item patterns laid on consecutive floors, read from the generator's authored tables
/// and the item templates' trigger boxes exactly as placement puts them (slot position, height, floor origin).</summary>
public static class StreetLayout
{
    public static List<StreetHazard> Lay(PatternSystem track, IReadOnlyList<int> patterns, float firstFloorZ)
    {
        var hazards = new List<StreetHazard>();
        for (int f = 0; f < patterns.Count; f++)
        {
            var p = track.patternItem[patterns[f]];
            var origin = new Vector3(0f, 0f, firstFloorZ + f * track.nextPosFloor);
            AddLane(track, p.itemType_Left, track.defaultPosItem_Left, origin, hazards, patterns[f]);
            AddLane(track, p.itemType_SubLeft, track.defaultPosItem_SubLeft, origin, hazards, patterns[f]);
            AddLane(track, p.itemType_Middle, track.defaultPosItem_Middle, origin, hazards, patterns[f]);
            AddLane(track, p.itemType_SubRight, track.defaultPosItem_SubRight, origin, hazards, patterns[f]);
            AddLane(track, p.itemType_Right, track.defaultPosItem_Right, origin, hazards, patterns[f]);
        }
        return hazards;
    }

    /// <summary>The template a cell asks for, or -1 (the generator's own test: x equal to a template number).</summary>
    public static int TemplateOf(Vector2 cell, int templates)
    {
        for (int t = 0; t < templates; t++)
            if (cell.X == t + 1) return t;
        return -1;
    }

    private static void AddLane(PatternSystem track, Vector2[] cells, List<Vector3> slots, Vector3 origin,
        List<StreetHazard> into, int pattern)
    {
        for (int s = 0; s < cells.Length; s++)
        {
            int t = TemplateOf(cells[s], track.item_Pref.Count);
            if (t < 0) continue;
            var template = track.item_Pref[t];
            var item = template.GetComponent<Item>()!;
            bool roll = item.typeItem == Item.TypeItem.Obstacle_Roll;
            bool moving = item.typeItem == Item.TypeItem.Moving_Obstacle;
            if (item.typeItem != Item.TypeItem.Obstacle && !roll && !moving) continue;
            var (min, max) = StreetContent.TriggerBox(template);
            var at = origin + slots[s] + new Vector3(0f, cells[s].Y, 0f);
            into.Add(new StreetHazard($"pattern {pattern} {template.Name} slot {s}", at + min, at + max, roll, moving ? item.speedMove : 0f));
        }
    }
}

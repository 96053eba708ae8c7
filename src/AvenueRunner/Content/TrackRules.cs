using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Content;

/// <summary>
/// What the track generator relies on: its templates and the components on them, position lists of one
/// length per side and per lane, and patterns that fit those slots and ask only for templates that exist.
/// </summary>
public static class TrackRules
{
    /// <summary>Highest an item may float above its slot: the top of a double jump (two jumps of about
    /// 2 m at the runners' jump speed and gravity); a coin above it could never be reached.</summary>
    public const float MaxItemHeight = 4f;

    private static readonly string[] Sides = ["stateBuilding_Left", "stateBuilding_Right"];
    private static readonly string[] Lanes = ["itemType_Left", "itemType_SubLeft", "itemType_Middle", "itemType_SubRight", "itemType_Right"];
    private static readonly string[] ItemSlotLists =
        ["defaultPosItem_Left", "defaultPosItem_SubLeft", "defaultPosItem_Middle", "defaultPosItem_SubRight", "defaultPosItem_Right"];

    public static void Check(RuleSite at)
    {
        foreach (var track in at.All<PatternSystem>()) Check(at, track);
    }

    private static void Check(RuleSite at, PatternSystem t)
    {
        Template(at, t, "floor_Pref", t.floor_Pref, null);
        var spawn = Template(at, t, "spawnObj_Pref", t.spawnObj_Pref, null);
        if (spawn.GetComponentInChildren<ColliderSpawnCheck>() == null)
            throw at.Fault(t, "spawnObj_Pref", $"the template {RuleSite.Name(spawn)} carries no ColliderSpawnCheck, on itself or a part");
        for (int k = 0; k < t.building_Pref.Count; k++) Template(at, t, "building_Pref", t.building_Pref[k], typeof(Building), k);
        for (int k = 0; k < t.item_Pref.Count; k++) Template(at, t, "item_Pref", t.item_Pref[k], typeof(Item), k);

        // The slot-clearing loops walk the left list's length for every side and lane.
        int buildingSlots = t.defaultPosBuilding_Left.Count;
        if (t.defaultPosBuilding_Right.Count != buildingSlots)
            throw at.Fault(t, "defaultPosBuilding_Right", $"holds {t.defaultPosBuilding_Right.Count} slots; the left side holds {buildingSlots}, and both sides must hold as many");
        int itemSlots = t.defaultPosItem_Left.Count;
        var lists = new[] { t.defaultPosItem_Left, t.defaultPosItem_SubLeft, t.defaultPosItem_Middle, t.defaultPosItem_SubRight, t.defaultPosItem_Right };
        for (int lane = 1; lane < lists.Length; lane++)
            if (lists[lane].Count != itemSlots)
                throw at.Fault(t, ItemSlotLists[lane], $"holds {lists[lane].Count} slots; defaultPosItem_Left holds {itemSlots}, and every lane must hold as many");

        if (t.defaulPattern >= t.patternItem.Count)
            throw at.Fault(t, "defaulPattern", $"is {t.defaulPattern}, but there are only {t.patternItem.Count} item patterns (0 to {t.patternItem.Count - 1})");

        Choices(at, t);

        for (int p = 0; p < t.patternBuilding.Count; p++)
        {
            var pattern = t.patternBuilding[p];
            var cells = new[] { pattern.stateBuilding_Left, pattern.stateBuilding_Right };
            for (int side = 0; side < Sides.Length; side++)
            {
                string field = $"patternBuilding[{p}].{Sides[side]}";
                var node = Cells(at, t, "patternBuilding", p, pattern, Sides[side]);
                // A short side leaves its last slots empty on every floor; a long one is never laid: both are slips.
                if (cells[side].Length != buildingSlots)
                    throw node.Error($"PatternSystem.{field}", $"holds {cells[side].Length} cells; a side has {buildingSlots} building slots");
                for (int j = 0; j < cells[side].Length; j++)
                    if (cells[side][j] < 0 || cells[side][j] > t.building_Pref.Count)
                        throw Cell(node, j).Error($"PatternSystem.{field}[{j}]",
                            $"asks for building {cells[side][j]}; there are {t.building_Pref.Count} building templates (1 to {t.building_Pref.Count}, 0 for none)");
            }
        }

        for (int p = 0; p < t.patternItem.Count; p++)
        {
            var pattern = t.patternItem[p];
            var lanes = new[] { pattern.itemType_Left, pattern.itemType_SubLeft, pattern.itemType_Middle, pattern.itemType_SubRight, pattern.itemType_Right };
            for (int lane = 0; lane < Lanes.Length; lane++)
            {
                string field = $"patternItem[{p}].{Lanes[lane]}";
                var node = Cells(at, t, "patternItem", p, pattern, Lanes[lane]);
                // One cell missing or extra shifts every cell after it to another slot.
                if (lanes[lane].Length != itemSlots)
                    throw node.Error($"PatternSystem.{field}", $"holds {lanes[lane].Length} cells; a lane has {itemSlots} item slots");
                for (int s = 0; s < lanes[lane].Length; s++) ItemCell(lanes[lane][s], t.item_Pref.Count, Cell(node, s), $"PatternSystem.{field}[{s}]");
            }
        }
    }

    /// <summary>The start-up floors' lists and the stages' weights name patterns that exist, and every stage can draw one.</summary>
    private static void Choices(RuleSite at, PatternSystem t)
    {
        int patterns = t.patternItem.Count;
        if (t.openingPatterns.Count > t.amountFloorSpawn)
            throw at.Fault(t, "openingPatterns", $"holds {t.openingPatterns.Count} floors; only the {t.amountFloorSpawn} start-up floors take one");
        for (int f = 0; f < t.openingPatterns.Count; f++)
        {
            var list = t.openingPatterns[f].patterns;
            for (int i = 0; i < list.Length; i++)
                if (list[i] >= patterns)
                    throw Entry(at, t, "openingPatterns", f, t.openingPatterns[f], "patterns", i,
                        $"is {list[i]}, but there are only {patterns} item patterns (0 to {patterns - 1})");
        }
        for (int k = 0; k < t.patternStages.Count; k++)
        {
            var stage = t.patternStages[k];
            if (stage.weights.Length != patterns)
                throw Entry(at, t, "patternStages", k, stage, "weights", -1, $"holds {stage.weights.Length} weights; there is one for each of the {patterns} item patterns");
            if (!stage.weights.Any(w => w > 0f))
                throw Entry(at, t, "patternStages", k, stage, "weights", -1, "are all 0: the stage could draw no pattern");
            if (k > 0 && !(stage.fromDistance > t.patternStages[k - 1].fromDistance))
                throw Entry(at, t, "patternStages", k, stage, "fromDistance", -1,
                    $"is {stage.fromDistance} m, not beyond the stage before it ({t.patternStages[k - 1].fromDistance} m): stages go in the order a run reaches them");
        }
    }

    /// <summary>An error on a field of entry <paramref name="k"/> of a list of records (on item <paramref name="i"/> of it when not -1).</summary>
    private static ContentException Entry(RuleSite at, PatternSystem t, string list, int k, object entry, string field, int i, string problem)
    {
        var node = at.Where(entry, field) ?? Cells(at, t, list, k, entry, field);
        if (i >= 0) node = Cell(node, i);
        return node.Error($"PatternSystem.{list}[{k}].{field}" + (i >= 0 ? $"[{i}]" : ""), problem);
    }

    private static void ItemCell(Vector2 cell, int templates, JsonTree node, string field)
    {
        float x = cell.X, y = cell.Y;
        if (x != MathF.Floor(x) || x < 0f || x > templates)
            throw node.Error(field, $"asks for item {x}; there are {templates} item templates (a whole number 1 to {templates}, 0 for none)");
        if (x != 0f && !(y >= 0f && y <= MaxItemHeight))
            throw node.Error(field, $"lifts its item {y} m; an item may float 0 to {MaxItemHeight} m above its slot");
    }

    /// <summary>The content of one pattern's side or lane: the value that set it, else the pattern, else the list.</summary>
    private static JsonTree Cells(RuleSite at, PatternSystem t, string list, int p, object pattern, string field)
    {
        if (at.Where(pattern, field) is { } set) return set;
        var patterns = at.Where(t, list);
        return patterns.Kind == JsonTree.NodeKind.Array && p < patterns.Items.Count ? patterns.Items[p] : patterns;
    }

    private static JsonTree Cell(JsonTree cells, int i) =>
        cells.Kind == JsonTree.NodeKind.Array && i < cells.Items.Count ? cells.Items[i] : cells;

    /// <summary>A template reference the generator clones: set, a template, and carrying <paramref name="needs"/>.</summary>
    private static SceneObject Template(RuleSite at, PatternSystem t, string field, SceneObject? o, Type? needs, int index = -1)
    {
        ContentException Fault(string problem) => index < 0 ? at.Fault(t, field, problem) : at.Fault(t, field, index, problem);
        if (o == null) throw Fault("is not set: the generator needs this template (\"@id\")");
        if (!o.IsTemplate) throw Fault($"{RuleSite.Name(o)} is a scene object; the generator clones templates");
        if (needs != null && o.GetComponent(needs) == null) throw Fault($"the template {RuleSite.Name(o)} carries no {needs.Name}");
        return o;
    }
}

/*
 * Audits the track generator's bookkeeping by marking what it meets and reporting the first
 * contradiction as text, without changing the track. Violation walks the live floors, then the
 * free item lists, then every pooled item and building. That order matters, because the last sweep
 * relies on the marks left by the earlier ones. Check turns a reported violation into an
 * exception, and Assert does the same through a throwaway instance. Until the pools are built
 * there is nothing to audit, so a check passes.
 */
using AvenueRunner.Game.Items;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Track;

/// <summary>
/// The track's bookkeeping invariant: every pooled item and building is either free (in its pool, parked,
/// unused) or listed exactly once on exactly one live floor (a floor of the ring, or the one a recycle is
/// refilling); the ring holds every floor once; no pooled object is ever deactivated or destroyed.
/// Cheap enough to run every frame: marks are stamped into arrays, nothing is allocated per check.
/// </summary>
public sealed class TrackInvariant
{
    private readonly PatternSystem _ps;
    private Dictionary<Item, int>? _itemIndex;
    private Dictionary<Building, int>? _buildingIndex;
    private Dictionary<SceneObject, int>? _floorIndex;
    /// <summary>
    /// Each mark array is addressed by the number its dictionary gives the object, and holds the
    /// stamp of the last check that met it. Raising the stamp outdates all marks at once, so
    /// nothing has to be cleared. The first real check uses stamp 1, so a fresh 0 never reads as
    /// seen.
    /// </summary>
    private int[] _itemMark = Array.Empty<int>();
    private int[] _buildingMark = Array.Empty<int>();
    private int[] _floorMark = Array.Empty<int>();
    private int _stamp;

    public TrackInvariant(PatternSystem track) { _ps = track; }

    /// <summary>
    /// Counts calls to Violation, including those that return early because the pools are not
    /// built.
    /// </summary>
    public int Checks { get; private set; }

    /// <summary>Throws <see cref="InvalidOperationException"/> naming the first violation found.</summary>
    public void Check()
    {
        var v = Violation();
        if (v != null) throw new InvalidOperationException("track invariant broken: " + v);
    }

    /// <summary>
    /// Builds the indexes and mark arrays anew on each call; for checks on every frame, keep one
    /// instance and call Check.
    /// </summary>
    public static void Assert(PatternSystem track) => new TrackInvariant(track).Check();

    /// <summary>The first violation found, or null when the track's bookkeeping is sound.</summary>
    public string? Violation()
    {
        Checks++;
        if (!_ps.PoolsBuilt) return null;
        // Indexed once, at the first check after the pools exist; an object pooled later would be
        // reported as not pooled.
        if (_itemIndex == null) BuildIndex();
        _stamp++; // a mark equal to the stamp means: already seen in this check
        var park = _ps.posStart;

        int liveFloors = 0;
        // Step -1 stands for the floor a recycle holds outside the ring. With 4 pooled floors in
        // mid-refill, that one plus 3 in the ring still makes 4 live floors.
        for (int f = -1; f < _ps.queneFloor.Count; f++)
        {
            var floor = f < 0 ? _ps.FloorBeingRefilled : _ps.queneFloor[f];
            if (floor == null) continue;
            liveFloors++;
            if (!_floorIndex!.TryGetValue(floor.floorObj, out int fi)) return $"a live floor '{floor.floorObj.Name}' is not a pooled floor";
            // Also catches a floor that is being refilled while still in the ring.
            if (_floorMark[fi] == _stamp) return $"floor '{floor.floorObj.Name}' is in the ring twice";
            _floorMark[fi] = _stamp;
            if (!Alive(floor.floorObj)) return $"floor '{floor.floorObj.Name}' was deactivated or destroyed";

            foreach (var item in floor.getItem)
            {
                if (!_itemIndex!.TryGetValue(item, out int ii)) return $"'{item.Owner.Name}' on '{floor.floorObj.Name}' is not pooled";
                if (_itemMark[ii] >= _stamp) return $"'{item.Owner.Name}' is listed twice (on '{floor.floorObj.Name}')";
                _itemMark[ii] = _stamp;
                var parent = item.Owner.Parent;
                // A listed item may have no parent, and then neither this test nor the next
                // applies; one that has a parent must hang under this very floor and be active.
                if (parent != null && parent != floor.floorObj) return $"'{item.Owner.Name}' is listed on '{floor.floorObj.Name}' but hangs under '{parent.Name}'";
                if (parent != null && !item.itemActive) return $"'{item.Owner.Name}' stands on '{floor.floorObj.Name}' marked free";
            }
            foreach (var building in floor.getBuilding)
            {
                if (!_buildingIndex!.TryGetValue(building, out int bi)) return $"'{building.Owner.Name}' on '{floor.floorObj.Name}' is not pooled";
                if (_buildingMark[bi] >= _stamp) return $"'{building.Owner.Name}' is listed twice (on '{floor.floorObj.Name}')";
                _buildingMark[bi] = _stamp;
                var parent = building.Owner.Parent;
                if (parent != null && parent != floor.floorObj) return $"'{building.Owner.Name}' is listed on '{floor.floorObj.Name}' but hangs under '{parent.Name}'";
                if (parent != null && !building.buildingActive) return $"'{building.Owner.Name}' stands on '{floor.floorObj.Name}' marked free";
            }
        }
        // Unknown and repeated floors were rejected above, so equal counts prove that no pooled
        // floor is missing.
        if (liveFloors != _ps.floor_Obj.Count) return $"{liveFloors} live floors for {_ps.floor_Obj.Count} pooled floors";

        for (int t = 0; t < _ps.item_Type_Script.Count; t++)
        {
            foreach (var item in _ps.item_Type_Script[t].itemList)
            {
                if (!_itemIndex!.TryGetValue(item, out int ii)) return $"free list {t} holds '{item.Owner.Name}', which is not pooled";
                // The mark may come from a floor or from an earlier entry in any free list, this
                // one included.
                if (_itemMark[ii] >= _stamp) return $"'{item.Owner.Name}' is free in list {t} and listed elsewhere too";
                _itemMark[ii] = _stamp;
                // Item IDs are 1-based: free list 2 may hold only items with itemID 3.
                if (item.itemID != t + 1) return $"'{item.Owner.Name}' (itemID {item.itemID}) is in free list {t}";
                if (item.itemActive) return $"free '{item.Owner.Name}' is marked active";
                if (item.Owner.Parent != null) return $"free '{item.Owner.Name}' hangs under '{item.Owner.Parent.Name}'";
                if (item.Transform.position != park) return $"free '{item.Owner.Name}' is at {item.Transform.position}, not parked";
            }
        }

        foreach (var (item, ii) in _itemIndex!)
        {
            // Floors and free lists have both been walked by now, so an item without the current
            // stamp has leaked from the bookkeeping.
            if (_itemMark[ii] != _stamp) return $"'{item.Owner.Name}' is neither free nor on a live floor";
            if (!Alive(item.Owner)) return $"'{item.Owner.Name}' was deactivated or destroyed";
        }
        // Buildings have no free lists to walk, so a building is taken as free when no live floor
        // listed it, and must then be inactive, unparented and parked.
        foreach (var (building, bi) in _buildingIndex!)
        {
            if (!Alive(building.Owner)) return $"'{building.Owner.Name}' was deactivated or destroyed";
            if (_buildingMark[bi] == _stamp) continue;
            if (building.buildingActive) return $"'{building.Owner.Name}' is on no floor but marked active";
            if (building.Owner.Parent != null) return $"free '{building.Owner.Name}' hangs under '{building.Owner.Parent.Name}'";
            if (building.Transform.position != park) return $"free '{building.Owner.Name}' is at {building.Transform.position}, not parked";
        }
        return null;
    }

    private static bool Alive(SceneObject o) => o.activeSelf && !o.IsDestroyed;

    private void BuildIndex()
    {
        // Keys compare by identity, so two distinct objects never merge. Count is read before each
        // Add, which numbers the entries 0, 1, 2 and so on, matching the array sizes below; adding
        // the same object twice would throw.
        _itemIndex = new Dictionary<Item, int>(ReferenceEqualityComparer.Instance);
        foreach (var o in _ps.item_Obj) _itemIndex.Add(o.GetComponent<Item>()!, _itemIndex.Count);
        _buildingIndex = new Dictionary<Building, int>(ReferenceEqualityComparer.Instance);
        foreach (var b in _ps.building_Script) _buildingIndex.Add(b, _buildingIndex.Count);
        _floorIndex = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        foreach (var f in _ps.floor_Obj) _floorIndex.Add(f, _floorIndex.Count);
        _itemMark = new int[_itemIndex.Count];
        _buildingMark = new int[_buildingIndex.Count];
        _floorMark = new int[_floorIndex.Count];
    }
}

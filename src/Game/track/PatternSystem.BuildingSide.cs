/*
 * Lets the same placement code serve both sides of the street, by picking the left or right data
 * for CheckAddBuilding and SetPosBuilding.
 */
using System.Numerics;

namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>One side of the street: its pattern column, slot positions, slot flags and facing.</summary>
    private readonly struct BuildingSide
    {
        private readonly bool _left;
        private BuildingSide(bool left) { _left = left; }

        public static readonly BuildingSide Left = new(true);
        public static readonly BuildingSide Right = new(false);

        /// <summary>
        /// A cell is a template index plus one: 3 asks for buildIndex 2, and 0 leaves the slot
        /// empty.
        /// </summary>
        public int[] Cells(SetBuilding p) => _left ? p.stateBuilding_Left : p.stateBuilding_Right;
        public List<Vector3> Positions(PatternSystem s) => _left ? s.defaultPosBuilding_Left : s.defaultPosBuilding_Right;
        /// <summary>
        /// Returns the floor's own array, so SetPosBuilding's write marks the slot taken.
        /// </summary>
        public bool[] Flags(Floor f) => _left ? f.floor_Slot_Left : f.floor_Slot_Right;
        public Vector3 Angle(PatternSystem s) => _left ? s.angleLeft : s.angleRight;
    }
}

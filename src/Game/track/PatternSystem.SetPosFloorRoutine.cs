namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>
    /// First half of a recycle: moves the spawn check on, then strips the oldest floor a little per frame
    /// (one slot index, one item or one building) so that play never stalls; then starts the refill.
    /// When the runner reaches the next check before the strip is done, the rest is done at once: at top
    /// speed a busy floor would otherwise take longer than the runner needs to cross a floor, and the
    /// track would fall further behind with every recycle until the runner ran off its end.
    /// </summary>
    private sealed class SetPosFloorRoutine : ReusableRoutine
    {
        private int _i;
        private int _remaining;

        public SetPosFloorRoutine(PatternSystem owner) : base(owner) { }

        protected override void OnBegin()
        {
            _i = 0;
            _remaining = 0;
        }

        protected override bool Step()
        {
        next:
            switch (State)
            {
                case 0:
                    S.MoveSpawnCheckForward();
                    State = 1;
                    goto case 1;
                case 1:
                {
                    var slots = S.queneFloor[0].floorClass;
                    if (_i < slots.floor_Slot_Left.Length)
                    {
                        ClearBuildingSlot(slots, _i);
                        _i++;
                        if (S.RecycleFallingBehind) goto next;
                        Current = null;
                        return true;
                    }
                    _i = 0;
                    State = 2;
                    goto case 2;
                }
                case 2:
                {
                    var slots = S.queneFloor[0].floorItemSlotClass;
                    if (_i < slots.floor_Slot_Left.Length)
                    {
                        ClearItemSlot(slots, _i);
                        _i++;
                        if (S.RecycleFallingBehind) goto next;
                        Current = null;
                        return true;
                    }
                    _remaining = S.queneFloor[0].getItem.Count;
                    State = 3;
                    goto case 3;
                }
                case 3:
                {
                    var floor = S.queneFloor[0];
                    if (_remaining > 0 && floor.getItem.Count > 0)
                    {
                        S.StripFirstItem(floor);
                        _remaining--;
                        if (S.RecycleFallingBehind) goto next;
                        Current = null;
                        return true;
                    }
                    _remaining = floor.getBuilding.Count;
                    State = 4;
                    goto case 4;
                }
                case 4:
                {
                    var floor = S.queneFloor[0];
                    if (_remaining > 0 && floor.getBuilding.Count > 0)
                    {
                        S.StripFirstBuilding(floor);
                        _remaining--;
                        if (S.RecycleFallingBehind) goto next;
                        Current = null;
                        return true;
                    }
                    S.StartRoutine(S.AddBuilding());
                    State = 5;
                    Current = null;
                    return true;
                }
                default:
                    return false;
            }
        }
    }
}

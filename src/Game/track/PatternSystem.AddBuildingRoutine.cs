namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>
    /// Second half of a recycle: takes the stripped floor out of the ring, lays buildings, then items,
    /// and only then moves it to the front and puts it back in the ring, so it is never seen half filled.
    /// A recycle that is falling behind the runner does all three steps in one frame.
    /// </summary>
    private sealed class AddBuildingRoutine : ReusableRoutine
    {
        private QueueFloor? _floor;

        public AddBuildingRoutine(PatternSystem owner) : base(owner) { }

        protected override void OnRelease() => _floor = null;

        protected override bool Step()
        {
            switch (State)
            {
                case 0:
                    _floor = S.queneFloor[0];
                    S.queneFloor.RemoveAt(0);
                    S._floorOutOfRing = _floor;
                    S.ChoosePatterns();
                    S.PlaceBuildings(_floor);
                    State = 1;
                    if (S.RecycleFallingBehind) goto case 1;
                    Current = null;
                    return true;
                case 1:
                    S.CheckTypeItemFormAdd(_floor!, 0);
                    State = 2;
                    if (S.RecycleFallingBehind) goto case 2;
                    Current = null;
                    return true;
                case 2:
                {
                    var floor = _floor!;
                    floor.floorObj.Transform.position = S.posFloorLast;
                    S.posFloorLast.Z += S.nextPosFloor;
                    S.queneFloor.Add(floor);
                    S._floorOutOfRing = null;
                    _floor = null;
                    S.StartRoutine(S.WaitCheckFloor());
                    State = 3;
                    Current = null;
                    return true;
                }
                default:
                    return false;
            }
        }
    }
}

using System.Numerics;

namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>Lays the start-up floors one per frame (while loading with a budget, as many as it allows), places
    /// the spawn check, waits a second, then starts the spawn-check wait.</summary>
    private sealed class SetPosStarterRoutine : ReusableRoutine
    {
        private Vector3 _p;
        private int _i;

        public SetPosStarterRoutine(PatternSystem owner) : base(owner) { }

        protected override void OnBegin()
        {
            _p = new Vector3(0f, 0f, S.nextPosFloor);
            _i = 0;
        }

        protected override bool Step()
        {
            switch (State)
            {
                case 0:
                    while (_i < S.floor_Obj.Count && _i < S.queneFloor.Count)
                    {
                        var floor = S.queneFloor[_i];
                        // Lay first, then move: what was laid is attached to the floor and moves with it.
                        S.AddBuildingToFloor(floor);
                        floor.floorObj.Transform.position = _p;
                        _p.Z += S.nextPosFloor;
                        _i++;
                        if (!S.LoadingFrameSpent()) continue;
                        Current = null;
                        return true;
                    }
                    S.posFloorLast = _p;
                    S.colSpawnCheck!.headParent!.Transform.position = new Vector3(0f, 0f, 2f * S.nextPosFloor);
                    // A hit seen while the check stood parked or at its reset place belongs to no floor.
                    S.colSpawnCheck.isCollision = false;
                    State = 1;
                    Current = S._waitLayoutSettle;
                    return true;
                case 1:
                    S.loadingComplete = true;
                    S._poolsLaidOnce = true;
                    S.StartRoutine(S.WaitCheckFloor());
                    State = 2;
                    Current = null;
                    return true;
                default:
                    return false;
            }
        }
    }
}

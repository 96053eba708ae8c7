namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>Waits, frame by frame, until the runner has reached the spawn check, then starts a recycle.</summary>
    private sealed class WaitCheckFloorRoutine : ReusableRoutine
    {
        public WaitCheckFloorRoutine(PatternSystem owner) : base(owner) { }

        protected override bool Step()
        {
            var check = S.colSpawnCheck!;
            if (!check.isCollision)
            {
                Current = null;
                return true;
            }
            check.isCollision = false;
            S.StartRoutine(S.SetPosFloor());
            return false;
        }
    }
}

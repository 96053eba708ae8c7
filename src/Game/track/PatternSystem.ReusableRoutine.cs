using System.Collections;

namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>
    /// A routine body that is restarted instead of allocated each time: the recycle, the spawn-check wait
    /// and the start-up layout run again and again during play. One instance runs at most once at a time.
    /// </summary>
    private abstract class ReusableRoutine : IEnumerator
    {
        protected readonly PatternSystem S;
        protected int State;

        protected ReusableRoutine(PatternSystem owner) { S = owner; }

        /// <summary>Started and not yet finished or released.</summary>
        public bool InUse { get; private set; }

        public object? Current { get; protected set; }

        public IEnumerator Begin()
        {
            State = 0;
            Current = null;
            InUse = true;
            OnBegin();
            return this;
        }

        /// <summary>Marks the instance free after the scheduler has dropped it (all routines stopped).</summary>
        public void Release()
        {
            InUse = false;
            Current = null;
            OnRelease();
        }

        public bool MoveNext()
        {
            if (!InUse) return false;
            if (Step()) return true;
            Release();
            return false;
        }

        protected virtual void OnBegin() { }
        protected virtual void OnRelease() { }

        /// <summary>Runs up to the next wait: sets <see cref="Current"/> and returns true, or returns false at the end.</summary>
        protected abstract bool Step();

        void IEnumerator.Reset() => throw new NotSupportedException();
    }
}

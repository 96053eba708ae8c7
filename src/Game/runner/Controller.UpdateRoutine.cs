using System.Collections;
using AvenueRunner.Game.Run;
using AvenueRunner.Platform;

namespace AvenueRunner.Game.Runner;

public partial class Controller
{
    /// <summary>The body of <see cref="UpdateAction"/>, restarted by each reset instead of allocated. Asked for while
    /// it still runs (a reset from inside the routine), it hands out a fresh body for the new run.</summary>
    private sealed class UpdateRoutine : IEnumerator
    {
        private enum Stage { Running, Dying, Done }

        private readonly Controller _runner;
        private Stage _stage = Stage.Done;

        public UpdateRoutine(Controller runner) { _runner = runner; }

        public object? Current { get; private set; }

        public IEnumerator Begin(Engine engine)
        {
            var body = engine.Routines.IsRunning(this) ? new UpdateRoutine(_runner) : this;
            body._stage = Stage.Running;
            body.Current = null;
            return body;
        }

        public bool MoveNext()
        {
            switch (_stage)
            {
                case Stage.Running:
                    if (GameAttribute.gameAttribute!.life > 0f)
                    {
                        _runner.UpdateStep();
                        Current = null;
                        return true;
                    }
                    Current = _runner.BeginDeath();
                    _stage = Stage.Dying;
                    return true;
                case Stage.Dying:
                    _stage = Stage.Done;
                    Current = null;
                    DieStep();
                    return false;
                default:
                    return false;
            }
        }

        void IEnumerator.Reset() => throw new NotSupportedException();
    }
}

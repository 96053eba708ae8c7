/*
 * Draws an item towards a target, collects it on arrival and resets it one step later. Begin arms
 * the routine, then each MoveNext does one step, taking _state from 0 (armed) through 1 (pulling)
 * to 2 (ended). One instance holds the state of a single pull, so Begin must come before the first
 * step of each pull.
 */
using System.Collections;
using System.Numerics;
using AvenueRunner.Game.Run;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Items;

public partial class Item
{
    /// <summary>The body of <see cref="UseAbsorb"/>, restarted by each pull instead of allocated.</summary>
    private sealed class AbsorbRoutine : IEnumerator
    {
        private readonly Item _item;
        private SceneObject? _target;
        private int _state;
        private bool _arrived;

        public AbsorbRoutine(Item item) { _item = item; }

        public object? Current => null;

        public IEnumerator Begin(SceneObject target)
        {
            _target = target;
            _state = 0;
            _arrived = false;
            return this;
        }

        public bool MoveNext()
        {
            var item = _item;
            switch (_state)
            {
                case 0:
                    item.useAbsorb = true;
                    item.PullArrived = false;
                    break;
                case 1:
                    // Arrival was handled in the step before; ending only now leaves PullArrived
                    // true between the two steps, and the target is no longer needed.
                    if (_arrived) return Finish();
                    break;
                default:
                    return false;
            }
            // The character (and its magnet) is destroyed when the player leaves the game screen: a pull
            // towards where it stood would count the coin on the title. The coin stays where it got to.
            var target = _target!;
            if (!target.IsAlive())
            {
                item.useAbsorb = false;
                return End();
            }
            var run = GameAttribute.gameAttribute!;
            // Share of the remaining distance covered in this step, so the item slows as it closes
            // in: speed 10 and a delta of 0.02 give 0.4.
            var factor = run.speed * 2f * item.Engine.Clock.smoothDeltaTime;
            var pos = MathUtil.Lerp(item.Transform.position, target.Transform.position, factor);
            item.Transform.position = pos;
            _arrived = Vector3.Distance(pos, target.Transform.position) < AbsorbArrival;
            if (_arrived)
            {
                PlaySound("GetCoin");
                item.HitCoin();
                item.PullArrived = true;
            }
            _state = 1;
            return true;
        }

        private bool Finish()
        {
            _item.PullArrived = false;
            End();
            _item.Reset();
            return false;
        }

        private bool End()
        {
            // From here MoveNext returns false until Begin is called again, and the idle routine
            // no longer holds the target.
            _state = 2;
            _target = null;
            return false;
        }

        void IEnumerator.Reset() => throw new NotSupportedException();
    }
}

using System.Collections;
using System.Numerics;
using AvenueRunner.Game.Run;

namespace AvenueRunner.Game.Items;

public partial class Item
{
    /// <summary>The body of <see cref="MovingItem"/>: while the item is in use, it drives back along its own
    /// axis each frame the run is not paused.</summary>
    private sealed class MovingRoutine : IEnumerator
    {
        private readonly Item _item;

        public MovingRoutine(Item item) { _item = item; }

        public object? Current => null;

        public IEnumerator Begin() => this;

        public bool MoveNext()
        {
            var item = _item;
            if (!item.itemActive) return false;
            var run = GameAttribute.gameAttribute;
            if (run != null && !run.pause)
                item.Transform.Translate(new Vector3(0f, 0f, -item.speedMove * item.Engine.Clock.deltaTime));
            return true;
        }

        void IEnumerator.Reset() => throw new NotSupportedException();
    }
}

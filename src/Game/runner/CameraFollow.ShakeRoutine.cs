using System.Collections;
using System.Numerics;

namespace AvenueRunner.Game.Runner;

public partial class CameraFollow
{
    /// <summary>The body of <see cref="ShakeCamera"/>: jitters the camera sideways for 0.2 s of smoothed frame
    /// time, then puts it back behind the character.</summary>
    private sealed class ShakeRoutine : IEnumerator
    {
        private readonly CameraFollow _cam;
        private float _count;
        private bool _done;

        public ShakeRoutine(CameraFollow cam) { _cam = cam; }

        public object? Current => null;

        public IEnumerator Begin()
        {
            _count = 0f;
            _done = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_done) return false;
            var c = _cam;
            var t = c.Transform;
            // The run state and the runner start a shake themselves on a hit; with reduced motion it ends at once.
            if (_count <= 0.2f && !c.ReducedMotion)
            {
                _count += c.Engine.Clock.smoothDeltaTime;
                var p = c.TargetPosition();
                var current = t.position;
                t.position = new Vector3(current.X + c.Engine.Random.Range(-0.05f, 0.05f), p.Y + c.height, p.Z + c.distance);
                return true;
            }
            var q = c.TargetPosition();
            t.position = c.posCamera;
            c.posCamera.Y = q.Y + c.height;
            c.posCamera.Z = q.Z + c.distance;
            t.position = c.posCamera;
            var e = t.eulerAngles;
            c.angleCam = new Vector3(c.angle, e.Y, e.Z);
            t.eulerAngles = c.angleCam;
            c.shake = false;
            _done = true;
            return false;
        }

        void IEnumerator.Reset() => throw new NotSupportedException();
    }
}

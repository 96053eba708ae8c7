using System.Collections;
using System.Numerics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Bench;

/// <summary>A typical small behaviour: moves every frame and runs a routine that waits frames and seconds.</summary>
public sealed class CoreWalker : Component
{
    public float speed = 2f;
    public int steps;
    private readonly WaitSeconds _pause = new(0.25f);

    protected internal override void OnStart() => StartRoutine(Pace());

    protected internal override void OnUpdate() => Transform.Translate(new Vector3(0, 0, speed * Engine.Clock.deltaTime));

    private IEnumerator Pace()
    {
        while (true)
        {
            steps++;
            yield return null;
            yield return null;
            yield return _pause;
        }
    }
}

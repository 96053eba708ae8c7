using System.Collections;
using System.Numerics;
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Runner;

/// <summary>Keeps the game camera behind and above the character, with a start view and a short shake.</summary>
public partial class CameraFollow : Component
{
    public SceneObject? target;
    [ContentRange(-89, 89, Unit = "degrees")]
    public float angle = 15f;
    [ContentRange(-100, 100, Unit = "m")]
    public float distance = -4f;
    [ContentRange(-100, 100, Unit = "m")]
    public float height = 2.5f;
    public Vector3 posCamera;
    public Vector3 angleCam;
    public bool shake;

    public static CameraFollow? instace;

    [RuntimeState] private PlayerSettings? _settings;

    protected override void OnStart()
    {
        instace = this;
        _shake ??= new ShakeRoutine(this);
        _settings = Engine.FindComponent<PlayerSettings>();
    }

    protected override void OnDestroyed()
    {
        if (instace == this) instace = null;
    }

    protected override void OnUpdate() => FollowStep();

    /// <summary>One follow step; the driver also runs it once right after it spawns the character.</summary>
    public void FollowStep()
    {
        if (!target.IsAlive()) return;
        var p = target!.Transform.position;
        float dt = Engine.Clock.deltaTime;
        var cam = Transform;
        if (p.Z < 0f)
        {
            var track = PatternSystem.instance;
            if (track == null || !track.loadingComplete) return;
            posCamera.X = MathUtil.Lerp(posCamera.X, 0f, dt * 5f);
            posCamera.Y = MathUtil.Lerp(posCamera.Y, height, dt * 5f);
            posCamera.Z = distance;
            cam.position = posCamera;
            var e = cam.eulerAngles;
            angleCam = new Vector3(angle, e.Y, e.Z);
            cam.eulerAngles = angleCam;
            return;
        }
        if (shake) return;
        float speed = GameAttribute.gameAttribute?.speed ?? 0f;
        // Reduced motion: the camera holds the middle of the street instead of swinging after every lane change
        // (seen through its pitch, the street's uprights lean one way and then the other as it slides).
        posCamera.X = MathUtil.Lerp(posCamera.X, ReducedMotion ? 0f : p.X, dt * 5f);
        posCamera.Y = MathUtil.Lerp(posCamera.Y, p.Y + height, dt * 5f);
        posCamera.Z = MathUtil.Lerp(posCamera.Z, p.Z + distance, speed);
        cam.position = posCamera;
        var current = cam.eulerAngles;
        angleCam.X = angle;
        angleCam.Y = MathUtil.Lerp(angleCam.Y, 0f, dt);
        angleCam.Z = current.Z;
        cam.eulerAngles = MathUtil.Lerp(current, angleCam, dt);
    }

    public void Reset()
    {
        shake = false;
        posCamera = new Vector3(0f, height, distance);
        Transform.position = posCamera;
        var e = Transform.eulerAngles;
        angleCam = new Vector3(angle, e.Y, e.Z);
        Transform.eulerAngles = angleCam;
    }

    /// <summary>The player turned the camera shake off: no shake, and no sideways swing after the runner.</summary>
    public bool ReducedMotion => _settings.IsAlive() && !_settings!.CameraShake;

    public void ActiveShake()
    {
        // Reduced motion: the camera just keeps following.
        if (ReducedMotion) return;
        shake = true;
        StartRoutine(ShakeCamera());
    }

    [RuntimeState] private ShakeRoutine? _shake;

    /// <summary>A short shake of the camera. Hits come again and again in play, so the body is kept and
    /// restarted; a hit during a shake starts a second one of its own, as it always did.</summary>
    public IEnumerator ShakeCamera()
    {
        var shakeBody = _shake ??= new ShakeRoutine(this);
        if (Engine.Routines.IsRunning(shakeBody)) shakeBody = new ShakeRoutine(this);
        return shakeBody.Begin();
    }

    // A shake may outlive the character (it is destroyed on exit); hold the last place then.
    private Vector3 TargetPosition() =>
        target.IsAlive() ? target!.Transform.position : new Vector3(0f, posCamera.Y - height, posCamera.Z - distance);
}

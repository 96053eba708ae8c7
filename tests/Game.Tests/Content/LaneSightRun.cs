using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Runner;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;
using Cmd = AvenueRunner.Game.Runner.Controller.DirectionInput;
using Pos = AvenueRunner.Game.Runner.Controller.Position;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// A runner kept in one running position along a sight street at one speed, frame by frame as the game runs
/// it: the chase camera takes its follow step on where the runner stood, the runner moves (the step model),
/// and the frame is drawn. It jumps the barriers it can jump and rolls under the bars, as the bot does, and runs
/// through what a lane change would avoid. For every obstacle it meets in its lane it gives, per screen, the
/// seconds from the frame in which the obstacle first showed at least half of itself to the frame of contact.
/// </summary>
public sealed class LaneSightRun
{
    /// <summary>An obstacle counts as shown only once it stands this tall on screen (a speck is not seen).</summary>
    public const float MinScreenShare = 0.01f;
    /// <summary>How far ahead a floor's items are already in place. The game moves a refilled floor ahead
    /// when the runner is about 80 m from its back end and the refill takes at most two seconds: 40 m at the
    /// top speed, 40 m before it.</summary>
    public const float InPlaceAhead = 40f;
    private const float RollLead = 0.2f;

    public sealed record Met(SightStreet.Obstacle Obstacle, float[] Seconds);

    private readonly SightStreet _street;
    private readonly RunnerSilhouette _shape;
    private readonly RunnerStepModel _model;
    private readonly Camera _camera;
    private readonly CameraFollow _follow;
    private readonly SceneObject _proxy;
    private readonly (int Width, int Height)[] _screens;
    private readonly ScreenCover _cover = new();
    private Bounds[] _parts = new Bounds[16];

    public LaneSightRun(SightStreet street, RunnerSilhouette shape, RunnerStepModel model, Camera camera, CameraFollow follow,
        SceneObject proxy, params (int Width, int Height)[] screens)
    {
        _street = street;
        _shape = shape;
        _model = model;
        _camera = camera;
        _follow = follow;
        _proxy = proxy;
        _screens = screens;
    }

    public List<Met> Run(Pos lane)
    {
        var t = _model.Tuning;
        float dt = _model.Dt, speed = _model.Speed;
        float laneX = RunnerState.LaneX(lane);
        var obstacles = _street.Obstacles;
        var inLane = new List<int>();
        for (int i = 0; i < obstacles.Count; i++)
            if (obstacles[i].TouchMin.X <= laneX + t.ContactMax.X && obstacles[i].TouchMax.X >= laneX + t.ContactMin.X) inLane.Add(i);
        var travel = new float[obstacles.Count];
        var started = new bool[obstacles.Count];
        var seen = new int[inLane.Count, _screens.Length];
        for (int k = 0; k < inLane.Count; k++) for (int a = 0; a < _screens.Length; a++) seen[k, a] = -1;
        var collected = new bool[_street.Pickups.Count];
        var met = new List<Met>();

        // The run's reset: the camera first, then the runner on its start line.
        var s = RunnerState.StandingAt(lane, -5f, _model.GroundY);
        _proxy.Transform.position = new Vector3(s.X, s.Y, s.Z);
        _follow.target = _proxy;
        _follow.Reset();

        int next = 0, firstPickup = 0;
        float apex = t.JumpValue / t.Gravity;
        for (int frame = 0; s.Z < _street.EndZ; frame++)
        {
            _follow.FollowStep();

            var cmd = Cmd.Null;
            if (s.Grounded && !s.Rolling)
                for (int k = next; k < inLane.Count; k++)
                {
                    var o = obstacles[inLane[k]];
                    float enter = (o.TouchMin.Z - travel[inLane[k]] - (s.Z + t.ContactMax.Z)) / speed;
                    if (enter > 2f) break;
                    if (o.Kind == Item.TypeItem.Obstacle_Roll && enter <= RollLead) { cmd = Cmd.Down; break; }
                    float exit = (o.TouchMax.Z - travel[inLane[k]] - (s.Z + t.ContactMin.Z)) / speed;
                    if (o.Jumpable && exit >= 0f && 0.5f * (enter + exit) <= apex) { cmd = Cmd.Up; break; }
                }
            _model.Step(ref s, cmd);
            _proxy.Transform.position = new Vector3(s.X, s.Y, s.Z);

            for (int i = 0; i < obstacles.Count; i++)
            {
                var o = obstacles[i];
                if (o.SpeedMove <= 0f) continue;
                if (started[i]) travel[i] += o.SpeedMove * dt;
                else if (s.Z + t.LookAheadMax.Z >= o.TouchMin.Z) started[i] = true;
            }
            var lo = new Vector3(s.X, s.Y, s.Z) + t.ContactMin;
            var hi = new Vector3(s.X, s.Y, s.Z) + t.ContactMax;
            var pickups = _street.Pickups;
            while (firstPickup < pickups.Count && pickups[firstPickup].Drawn.max.Z < s.Z - 2f) firstPickup++;
            for (int i = firstPickup; i < pickups.Count && pickups[i].Drawn.min.Z < s.Z + InPlaceAhead + 10f; i++)
            {
                var p = pickups[i];
                if (!collected[i] && hi.X >= p.TouchMin.X && lo.X <= p.TouchMax.X && hi.Y >= p.TouchMin.Y && lo.Y <= p.TouchMax.Y
                    && hi.Z >= p.TouchMin.Z && lo.Z <= p.TouchMax.Z) collected[i] = true;
            }

            for (int a = 0; a < _screens.Length; a++)
            {
                bool begun = false;
                for (int k = next; k < inLane.Count; k++)
                {
                    var o = obstacles[inLane[k]];
                    float ahead = o.TouchMin.Z - travel[inLane[k]] - s.Z;
                    if (ahead > InPlaceAhead) break;
                    if (seen[k, a] >= 0) continue;
                    if (!begun)
                    {
                        Begin(a, s, collected, firstPickup);
                        begun = true;
                    }
                    var parts = o.Parts;
                    if (parts.Length > _parts.Length) _parts = new Bounds[parts.Length];
                    for (int i = 0; i < parts.Length; i++)
                    {
                        _parts[i] = parts[i];
                        _parts[i].center.Z -= travel[inLane[k]];
                    }
                    var share = _cover.Measure(_parts.AsSpan(0, parts.Length), _screens[a].Height);
                    if (share.Uncovered >= 0.5f && share.HeightPixels >= MinScreenShare * _screens[a].Height) seen[k, a] = frame;
                }
            }

            while (next < inLane.Count && obstacles[inLane[next]].TouchMin.Z - travel[inLane[next]] <= s.Z + t.ContactMax.Z)
            {
                var seconds = new float[_screens.Length];
                for (int a = 0; a < _screens.Length; a++) seconds[a] = seen[next, a] < 0 ? 0f : (frame - seen[next, a]) * dt;
                met.Add(new Met(obstacles[inLane[next]], seconds));
                next++;
            }
        }
        return met;
    }

    private void Begin(int screen, in RunnerState s, bool[] collected, int firstPickup)
    {
        var (w, h) = _screens[screen];
        _cover.Begin(_camera.ViewMatrix, Camera.Perspective(_camera.fieldOfView, (float)w / h, _camera.nearClipPlane, _camera.farClipPlane),
            _camera.nearClipPlane);
        var at = new Vector3(s.X, s.Y, s.Z);
        foreach (var part in _shape.For(s)) _cover.AddOccluder(new Bounds { center = part.center + at, extents = part.extents });
        var pickups = _street.Pickups;
        for (int i = firstPickup; i < pickups.Count && pickups[i].Drawn.min.Z < s.Z + InPlaceAhead + 10f; i++)
            if (!collected[i]) _cover.AddOccluder(pickups[i].Drawn);
    }
}

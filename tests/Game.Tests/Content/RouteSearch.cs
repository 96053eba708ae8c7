using System.Numerics;
using Cmd = AvenueRunner.Game.Runner.Controller.DirectionInput;
using Pos = AvenueRunner.Game.Runner.Controller.Position;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// Searches every sequence of the player's commands (none, left, right, jump, roll, one every
/// <see cref="DecisionFrames"/> frames) for a way along the street that touches no hazard. All states of
/// one frame share their z (the forward speed is constant), so the search walks frame by frame, keeping
/// each distinct runner state once.
/// </summary>
public sealed class RouteSearch
{
    private static readonly Cmd[] Choices = { Cmd.Null, Cmd.Left, Cmd.Right, Cmd.Up, Cmd.Down };

    private readonly RunnerStepModel _model;
    private readonly IReadOnlyList<StreetHazard> _hazards;

    public RouteSearch(RunnerStepModel model, IReadOnlyList<StreetHazard> hazards)
    {
        _model = model;
        _hazards = hazards;
        ExactCars = CarsStartAlike();
    }

    /// <summary>Commands come at most this often (a quick player's pace, not a frame-perfect one).</summary>
    public int DecisionFrames { get; init; } = 4;

    /// <summary>Added around every hazard box, so a route never depends on a hair's breadth.</summary>
    public float Margin { get; init; } = 0.05f;

    /// <summary>True when the look-ahead volume reaches every car from any running position at any height, so
    /// when a car starts depends only on z; otherwise a car counts as anywhere between its slot and where an
    /// earliest start would have brought it.</summary>
    public bool ExactCars { get; }

    /// <summary>The last z at which some state was still alive (for the failure message).</summary>
    public float FurthestZ { get; private set; }

    /// <summary>The hazard that removed the last states, if any.</summary>
    public StreetHazard? LastBlocker { get; private set; }

    /// <param name="lane">Running position at the start, standing on the road.</param>
    /// <param name="zStart">Where the runner is at frame 0; it runs without commands until <paramref name="zCommands"/>.</param>
    /// <param name="settleAt">z values the runner must cross settled (on the ground, in a running position, nothing under way).</param>
    /// <param name="zGoal">Reaching this z alive is a way through.</param>
    public bool FindWay(Pos lane, float zStart, float zCommands, IReadOnlyList<float> settleAt, float zGoal)
    {
        var states = new List<RunnerState> { RunnerState.StandingAt(lane, zStart, _model.GroundY) };
        var next = new List<RunnerState>();
        var seen = new HashSet<(long, long)>();
        int nextSettle = 0;
        FurthestZ = zStart;
        LastBlocker = null;
        float z = zStart;
        for (int frame = 0; states.Count > 0; frame++)
        {
            bool decide = frame % DecisionFrames == 0 && z >= zCommands;
            next.Clear();
            seen.Clear();
            float zAfter = states[0].Z + _model.Speed * _model.Dt;
            UpdateCars(frame, states[0].Z);
            bool settleNow = nextSettle < settleAt.Count && zAfter >= settleAt[nextSettle];
            StreetHazard? blocker = null;
            foreach (var s0 in states)
            {
                foreach (var cmd in Choices)
                {
                    if (cmd != Cmd.Null && !decide) break;
                    if (!Allowed(s0, cmd)) continue;
                    var s = s0;
                    _model.Step(ref s, cmd);
                    var hit = Hit(s);
                    if (hit != null) { blocker = hit; continue; }
                    if (settleNow && !s.Settled) continue;
                    if (seen.Add(Key(s))) next.Add(s);
                }
            }
            if (settleNow) nextSettle++;
            if (next.Count == 0) LastBlocker = blocker;
            (states, next) = (next, states);
            if (states.Count == 0) break;
            z = states[0].Z;
            FurthestZ = z;
            if (z >= zGoal) return true;
        }
        return false;
    }

    private static bool Allowed(in RunnerState s, Cmd cmd) => cmd switch
    {
        Cmd.Left => s.Stand != Pos.Left,
        Cmd.Right => s.Stand != Pos.Right,
        Cmd.Up => s.Grounded,
        _ => true,
    };

    // Car travel at the contact check of a frame: a car started in frame a is checked unmoved in frame a
    // (it moves once inside the contact that starts it) and has moved f - a + 1 steps at frame f > a.
    private float[] _travel = Array.Empty<float>();
    private int[] _startFrame = Array.Empty<int>();

    private void UpdateCars(int frame, float runnerZBefore)
    {
        if (_travel.Length != _hazards.Count)
        {
            _travel = new float[_hazards.Count];
            _startFrame = new int[_hazards.Count];
            Array.Fill(_startFrame, -1);
        }
        var t = _model.Tuning;
        float zAfter = runnerZBefore + _model.Speed * _model.Dt;
        for (int i = 0; i < _hazards.Count; i++)
        {
            var h = _hazards[i];
            if (!h.Moving) continue;
            if (_startFrame[i] < 0)
            {
                if (zAfter + t.LookAheadMax.Z >= h.Min.Z && zAfter + t.LookAheadMin.Z <= h.Max.Z) _startFrame[i] = frame;
                else continue;
            }
            int steps = frame == _startFrame[i] ? 0 : frame - _startFrame[i] + 1;
            _travel[i] = steps * h.SpeedMove * _model.Dt;
        }
    }

    private StreetHazard? Hit(in RunnerState s)
    {
        var t = _model.Tuning;
        var at = new Vector3(s.X, s.Y, s.Z);
        var lo = at + t.ContactMin - new Vector3(Margin);
        var hi = at + t.ContactMax + new Vector3(Margin);
        for (int i = 0; i < _hazards.Count; i++)
        {
            var h = _hazards[i];
            float minZ = h.Min.Z - _travel[i];
            float maxZ = ExactCars || !h.Moving ? h.Max.Z - _travel[i] : h.Max.Z;
            if (hi.Z < minZ || lo.Z > maxZ) continue;
            if (hi.X < h.Min.X || lo.X > h.Max.X) continue;
            if (hi.Y < h.Min.Y || lo.Y > h.Max.Y) continue;
            if (h.RollUnder && s.Protected) continue;
            return h;
        }
        return null;
    }

    private bool CarsStartAlike()
    {
        var t = _model.Tuning;
        float apex = t.JumpValue * t.JumpValue / (2f * t.Gravity);
        foreach (var h in _hazards)
        {
            if (!h.Moving) continue;
            if (-1.9f + t.LookAheadMax.X < h.Min.X || 1.9f + t.LookAheadMin.X > h.Max.X) return false;
            if (_model.GroundY + apex + t.LookAheadMin.Y > h.Max.Y || _model.GroundY + t.LookAheadMax.Y < h.Min.Y) return false;
        }
        return true;
    }

    private static (long, long) Key(in RunnerState s)
    {
        long a = ((long)MathF.Round(s.X * 1000f) << 32) ^ (uint)(int)MathF.Round(s.Y * 1000f);
        int flags = (s.Grounded ? 1 : 0) | (s.Rolling ? 2 : 0) | (s.IsRoll ? 4 : 0) | (s.RollClipPlaying ? 8 : 0);
        long b = ((long)MathF.Round(s.VerticalSpeed * 100f) << 32)
            ^ ((long)(MathF.Sign(s.LateralSpeed) + 1) << 28) ^ ((long)s.Stand << 24) ^ ((long)flags << 20)
            ^ (uint)(int)MathF.Round(s.RollClipTime * 600f);
        return (a, b);
    }
}

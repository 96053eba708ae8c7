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

    /// <param name="zOrigin">Where the runner is before frame 0; cars start by the runner's z, which every state shares.</param>
    public RouteSearch(RunnerStepModel model, IReadOnlyList<StreetHazard> hazards, float zOrigin)
    {
        _model = model;
        _hazards = hazards;
        _zOrigin = zOrigin;
        ExactCars = CarsStartAlike();
        _startFrame = new int[hazards.Count];
        _travel = new float[hazards.Count];
        for (int i = 0; i < hazards.Count; i++) _startFrame[i] = hazards[i].Moving ? CarStartFrame(hazards[i]) : -1;
    }

    private readonly float _zOrigin;

    /// <summary>Commands come at most this often (a quick player's pace, not a frame-perfect one).</summary>
    public int DecisionFrames { get; init; } = 6;

    /// <summary>Added around every hazard box, so a route never depends on a hair's breadth.</summary>
    public float Margin { get; init; } = 0.05f;

    /// <summary>True when the look-ahead volume reaches every car from any running position at any height, so
    /// when a car starts depends only on z; otherwise a car counts as anywhere between its slot and where an
    /// earliest start would have brought it.</summary>
    public bool ExactCars { get; }

    /// <summary>When set, a way must also touch this box (a power-up, say) before the goal.</summary>
    public StreetHazard? Target { get; init; }

    /// <summary>The last z at which some state was still alive (for the failure message).</summary>
    public float FurthestZ { get; private set; }

    /// <summary>The hazard that removed the last states, if any.</summary>
    public StreetHazard? LastBlocker { get; private set; }

    /// <summary>Runner states looked at, for the cost figures.</summary>
    public long StatesVisited { get; private set; }

    /// <summary>A runner standing in <paramref name="lane"/> on the road at the origin.</summary>
    public List<RunnerState> Start(Pos lane) => new() { RunnerState.StandingAt(lane, _zOrigin, _model.GroundY) };

    /// <summary>
    /// Advances every state frame by frame, branching on the commands from <paramref name="zCommands"/> on and
    /// dropping states that touch a hazard, until they reach <paramref name="zUntil"/> (true) or none is left.
    /// </summary>
    public bool Advance(List<RunnerState> states, ref int frame, float zCommands, float zUntil)
    {
        var next = new List<RunnerState>();
        var seen = new HashSet<(long, long)>();
        LastBlocker = null;
        if (states.Count == 0) return false;
        FurthestZ = states[0].Z;
        for (; ; frame++)
        {
            float z = states[0].Z;
            if (z >= zUntil) return Target == null || states.Exists(x => x.Collected);
            bool decide = frame % DecisionFrames == 0 && z >= zCommands;
            next.Clear();
            seen.Clear();
            UpdateCars(frame);
            bool timed = decide && HazardWithinAction(z);
            StreetHazard? blocker = null;
            foreach (var s0 in states)
            {
                foreach (var cmd in Choices)
                {
                    if (cmd != Cmd.Null && !decide) break;
                    if (!Allowed(s0, cmd)) continue;
                    // A jump or roll that is over before any hazard comes leaves the runner as it would have been.
                    if (!timed && cmd is Cmd.Up or Cmd.Down) continue;
                    var s = s0;
                    _model.Step(ref s, cmd);
                    StatesVisited++;
                    var hit = Hit(s);
                    if (hit != null) { blocker = hit; continue; }
                    if (Target != null && !s.Collected && Touches(s, Target)) s.Collected = true;
                    if (seen.Add(Key(s))) next.Add(s);
                }
            }
            states.Clear();
            states.AddRange(next);
            if (states.Count == 0)
            {
                LastBlocker = blocker;
                return false;
            }
            FurthestZ = states[0].Z;
        }
    }

    /// <summary>From a standing start in <paramref name="lane"/>: is there a way to <paramref name="zGoal"/>?</summary>
    public bool FindWay(Pos lane, float zCommands, float zGoal)
    {
        int frame = 0;
        return Advance(Start(lane), ref frame, zCommands, zGoal);
    }

    /// <summary>True when a jump or roll started at <paramref name="z"/> would still be under way when the runner
    /// meets some hazard it has not passed yet.</summary>
    private bool HazardWithinAction(float z)
    {
        var t = _model.Tuning;
        float lasts = MathF.Max(2f * t.JumpValue / t.Gravity, 0.95f * t.RollClipLength) + 4f * _model.Dt;
        for (int i = 0; i < _hazards.Count; i++)
        {
            var h = _hazards[i];
            float ahead = h.Min.Z - _travel[i] - (z + t.ContactMax.Z + Margin);
            if (h.Max.Z - _travel[i] < z + t.ContactMin.Z - Margin) continue;
            if (ahead <= (_model.Speed + h.SpeedMove) * lasts) return true;
        }
        return false;
    }

    // A narrower player than the game allows (no cutting a roll short, no rolling again mid-roll):
    // fewer states, and any way found is still one the game allows.
    private static bool Allowed(in RunnerState s, Cmd cmd) => cmd switch
    {
        Cmd.Left => s.Stand != Pos.Left && !(s.Rolling && s.Grounded),
        Cmd.Right => s.Stand != Pos.Right && !(s.Rolling && s.Grounded),
        Cmd.Up => s.Grounded && !s.Rolling,
        Cmd.Down => !s.Rolling,
        _ => true,
    };

    // Car travel at the contact check of a frame: a car started in frame a is checked unmoved in frame a
    // (it moves once inside the contact that starts it) and has moved f - a + 1 steps at frame f > a.
    private readonly float[] _travel;
    private readonly int[] _startFrame;

    private int CarStartFrame(StreetHazard h)
    {
        var t = _model.Tuning;
        float z = _zOrigin;
        for (int f = 0; f < 1_000_000; f++)
        {
            z += _model.Speed * _model.Dt;
            if (z + t.LookAheadMax.Z >= h.Min.Z && z + t.LookAheadMin.Z <= h.Max.Z) return f;
        }
        return int.MaxValue;
    }

    private void UpdateCars(int frame)
    {
        for (int i = 0; i < _hazards.Count; i++)
        {
            int a = _startFrame[i];
            if (a < 0 || frame < a) { _travel[i] = 0f; continue; }
            int steps = frame == a ? 0 : frame - a + 1;
            _travel[i] = steps * _hazards[i].SpeedMove * _model.Dt;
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

    private bool Touches(in RunnerState s, StreetHazard box)
    {
        var t = _model.Tuning;
        var at = new Vector3(s.X, s.Y, s.Z);
        var lo = at + t.ContactMin;
        var hi = at + t.ContactMax;
        return hi.Z >= box.Min.Z && lo.Z <= box.Max.Z && hi.X >= box.Min.X && lo.X <= box.Max.X && hi.Y >= box.Min.Y && lo.Y <= box.Max.Y;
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
        // States closer than this are one for the search (it keeps a real one of them, so a way found is real).
        long a = ((long)MathF.Round(s.X * 50f) << 32) ^ (uint)(int)MathF.Round(s.Y * 50f);
        int flags = (s.Grounded ? 1 : 0) | (s.Rolling ? 2 : 0) | (s.IsRoll ? 4 : 0) | (s.RollClipPlaying ? 8 : 0) | (s.Collected ? 16 : 0);
        long b = ((long)MathF.Round(s.VerticalSpeed * 4f) << 32)
            ^ ((long)(MathF.Sign(s.LateralSpeed) + 1) << 28) ^ ((long)s.Stand << 24) ^ ((long)flags << 20)
            ^ (uint)(int)MathF.Round(s.RollClipTime * 60f);
        return (a, b);
    }
}

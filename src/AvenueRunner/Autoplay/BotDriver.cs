using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Sight;

namespace AvenueRunner.Autoplay;

/// <summary>
/// Chooses the runner's next command from what lies on the live floors ahead: for each running position, how
/// soon a blocker, a jump-over and a roll-under barrier arrive and how many coins and power-ups come first.
/// It moves to the cheapest position one step at a time when the way across is clear, and jumps or rolls in
/// time for what it cannot step around. With skill below 1 it overlooks an obstacle now and then, so runs end.
/// Nothing is allocated per frame once every pooled item has been seen.
/// </summary>
public sealed class BotDriver
{
    private static readonly float[] PositionX = { -1.8f, 0f, 1.8f };
    private const float RunnerRadius = 0.35f;
    /// <summary>Seconds ahead the bot looks; later items cannot change this frame's choice.</summary>
    private const float Horizon = 2.2f;
    /// <summary>An obstacle whose top is no higher than this is jumped; a taller one is stepped around.</summary>
    private const float JumpableTop = 1.3f;
    /// <summary>A roll starts this long before the contact would begin.</summary>
    private const float RollLead = 0.2f;
    /// <summary>Seconds within which an obstacle is judged (seen or overlooked) once, for good.</summary>
    private const float JudgeWithin = 1.2f;

    /// <summary>Planning steps (seconds each) up to the horizon.</summary>
    private const float Step = 0.05f;
    private const int Steps = (int)(Horizon / Step);
    private const int CrossSteps = 6; // 0.3 s: 1.8 at the runner's sideways speed
    // On the way across, the runner's box clears what stands in the lane it leaves after about two thirds of
    // the way, and reaches what stands in the lane it heads for after about a third.
    private const int LeaveSteps = 4;
    private const int EnterSteps = 2;
    /// <summary>While a roll is needed this soon, the bot does not step across: a turn on the ground ends the roll.</summary>
    private const float KeepRolling = 0.5f;
    private const int MaxSpans = 24;

    // Per running position: the time spans in which a blocker is there, the nearest jump-over and roll-under
    // barriers, and the goodies by planning step.
    private readonly float[,] _spanFrom = new float[3, MaxSpans];
    private readonly float[,] _spanTo = new float[3, MaxSpans];
    private readonly int[] _spans = new int[3];
    private readonly float[] _jumpEnter = new float[3];
    private readonly float[] _jumpExit = new float[3];
    private readonly float[] _roll = new float[3];
    private readonly float[] _rollExit = new float[3];
    private readonly int[,] _goodies = new int[3, Steps + 1];
    private readonly float[,] _value = new float[Steps + CrossSteps + 1, 3];

    private readonly Dictionary<Item, Collider[]> _shapes = new(ReferenceEqualityComparer.Instance);
    private PatternSystem? _shapesOf;
    private readonly List<Collider> _scratch = new();
    private readonly Item?[] _judged = new Item?[64];
    private readonly bool[] _overlooked = new bool[64];
    private readonly float[] _judgedZ = new float[64];
    private int _judgedNext;
    private readonly Random _random;
    private readonly double _skill;
    private long _nextLaneFrame;

    private readonly SightWatch? _sight;
    private readonly double _reaction;

    public BotDriver(double skill, Random random, (SightWatch Watch, double Reaction)? sight = null)
    {
        _skill = Math.Clamp(skill, 0.0, 1.0);
        _random = random;
        if (sight is { } s)
        {
            _sight = s.Watch;
            _reaction = s.Reaction;
        }
    }

    /// <summary>Obstacles overlooked on purpose so far.</summary>
    public int Overlooked { get; private set; }

    /// <summary>The command for this frame, or <see cref="Controller.DirectionInput.Null"/>.</summary>
    public Controller.DirectionInput Decide(Controller runner, GameAttribute run, PatternSystem track, long frame)
    {
        var pos = runner.Transform.position;
        float speed = MathF.Max(run.speed, 1f);
        for (int p = 0; p < 3; p++)
        {
            _spans[p] = 0;
            _jumpEnter[p] = _jumpExit[p] = _roll[p] = _rollExit[p] = float.PositiveInfinity;
            for (int k = 0; k <= Steps; k++) _goodies[p, k] = 0;
        }

        // A reloaded scene brings new pools: forget the old clones' shapes.
        if (!ReferenceEquals(track, _shapesOf))
        {
            _shapes.Clear();
            _shapesOf = track;
        }
        var floors = track.queneFloor;
        for (int f = 0; f < floors.Count; f++)
        {
            var items = floors[f].getItem;
            for (int i = 0; i < items.Count; i++) Look(items[i], pos.Z, speed);
        }

        int here = runner.positionStand switch
        {
            Controller.Position.Left => 0,
            Controller.Position.Right => 2,
            _ => 1,
        };
        Plan();

        // A barrier due now comes first: a step across can wait a frame, a jump cannot.
        // Barriers count where the runner stands now, and where it is heading.
        int at = Nearest(pos.X);
        float roll = MathF.Min(_roll[here], _roll[at]);
        float jumpEnter = _jumpEnter[here], jumpExit = _jumpExit[here];
        if (_jumpEnter[at] < jumpEnter) { jumpEnter = _jumpEnter[at]; jumpExit = _jumpExit[at]; }

        if (roll <= RollLead && !runner.isRoll) return Controller.DirectionInput.Down;
        bool grounded = runner.characterController != null && runner.characterController.isGrounded;
        if (grounded && jumpEnter < Horizon)
        {
            // Jump so that the top of the arc falls on the middle of the barrier.
            float apex = runner.gravity > 0f ? runner.jumpValue / runner.gravity : 0.4f;
            if (0.5f * (jumpEnter + jumpExit) <= apex) return Controller.DirectionInput.Up;
        }
        // Step across when the plan's best first move is a step and the last one has settled.
        if (frame >= _nextLaneFrame && !runner.checkSideCollision && !(runner.isRoll && roll < KeepRolling))
        {
            float stay = StayValue(0, here);
            float left = here > 0 ? MoveValue(0, here, here - 1) : float.NegativeInfinity;
            float right = here < 2 ? MoveValue(0, here, here + 1) : float.NegativeInfinity;
            if (left > stay + 0.5f && left >= right)
            {
                _nextLaneFrame = frame + 6;
                return Controller.DirectionInput.Left;
            }
            if (right > stay + 0.5f)
            {
                _nextLaneFrame = frame + 6;
                return Controller.DirectionInput.Right;
            }
        }

        return Controller.DirectionInput.Null;
    }

    private static int Nearest(float x) => x < -0.9f ? 0 : x > 0.9f ? 2 : 1;

    /// <summary>
    /// Backwards over the planning steps: the value of being at a position at a step is how long the runner
    /// survives from there (in steps, weighed most), then the goodies it takes, less a little per step across.
    /// </summary>
    private void Plan()
    {
        for (int k = Steps; k <= Steps + CrossSteps; k++)
            for (int p = 0; p < 3; p++) _value[k, p] = 0f;
        for (int k = Steps - 1; k >= 0; k--)
        {
            for (int p = 0; p < 3; p++)
            {
                float best = StayValue(k, p);
                if (p > 0) best = MathF.Max(best, MoveValue(k, p, p - 1));
                if (p < 2) best = MathF.Max(best, MoveValue(k, p, p + 1));
                // Nowhere safe: what is left is how long until the hit.
                _value[k, p] = best > float.NegativeInfinity ? best : -1000f * (Steps - k);
            }
        }
    }

    private float StayValue(int k, int p) =>
        Free(p, k, k + 1) ? _value[k + 1, p] + 1000f + _goodies[p, k] * 10f + (p == 1 ? 0.2f : 0f) : float.NegativeInfinity;

    private float MoveValue(int k, int from, int to)
    {
        int end = k + CrossSteps;
        if (!Free(from, k, k + LeaveSteps) || !Free(to, k + EnterSteps, end)) return float.NegativeInfinity;
        if (Rolling(from, k) || Rolling(to, k)) return float.NegativeInfinity;
        return _value[Math.Min(end, Steps), to] + 1000f * CrossSteps - 3f;
    }

    /// <summary>The runner will be rolling under a bar at <paramref name="p"/> at step <paramref name="k"/>: no step across
    /// then, or the turn would end the roll.</summary>
    private bool Rolling(int p, int k)
    {
        float t = k * Step;
        return t >= _roll[p] - RollLead - Step && t <= _rollExit[p];
    }

    /// <summary>No blocker at position <paramref name="p"/> between planning steps <paramref name="k0"/> and <paramref name="k1"/>.</summary>
    private bool Free(int p, int k0, int k1)
    {
        float t0 = k0 * Step - 0.05f, t1 = k1 * Step + 0.05f;
        for (int i = 0; i < _spans[p]; i++)
            if (_spanFrom[p, i] < t1 && _spanTo[p, i] > t0) return false;
        return true;
    }

    private void Look(Item item, float runnerZ, float speed)
    {
        if (!item.itemActive || item.Owner.Parent == null) return; // free, or taken off the track
        var kind = item.typeItem;
        if (kind == Item.TypeItem.Null) return;

        Bounds(item, out float minX, out float maxX, out float minZ, out float maxZ, out float maxY);
        float closing = speed + (kind == Item.TypeItem.Moving_Obstacle ? MathF.Max(item.speedMove, 0f) : 0f);
        float enter = (minZ - (runnerZ + RunnerRadius)) / closing;
        float exit = (maxZ - (runnerZ - RunnerRadius)) / closing;
        if (exit < 0f || enter > Horizon) return;

        bool hazard = kind is Item.TypeItem.Obstacle or Item.TypeItem.Obstacle_Roll or Item.TypeItem.Moving_Obstacle;
        // A player reacts only to what has been on screen long enough.
        if (hazard && _sight != null && !(_sight.SecondsSeen(item) >= _reaction)) return;
        if (hazard && enter < JudgeWithin && Overlooks(item)) return;

        for (int p = 0; p < 3; p++)
        {
            float x = PositionX[p];
            if (maxX <= x - RunnerRadius || minX >= x + RunnerRadius) continue;
            switch (kind)
            {
                case Item.TypeItem.Obstacle when maxY <= JumpableTop:
                    if (enter < _jumpEnter[p]) { _jumpEnter[p] = enter; _jumpExit[p] = exit; }
                    break;
                case Item.TypeItem.Obstacle:
                case Item.TypeItem.Moving_Obstacle:
                    if (_spans[p] < MaxSpans)
                    {
                        _spanFrom[p, _spans[p]] = enter;
                        _spanTo[p, _spans[p]] = exit;
                        _spans[p]++;
                    }
                    break;
                case Item.TypeItem.Obstacle_Roll:
                    if (enter < _roll[p]) { _roll[p] = enter; _rollExit[p] = exit; }
                    break;
                default:
                    int step = (int)(MathF.Max(enter, 0f) / Step);
                    if (step <= Steps) _goodies[p, step]++;
                    break;
            }
        }
    }

    /// <summary>Whether this obstacle is one the bot fails to see; decided once per obstacle where it stands
    /// (a pooled clone laid out again further on is a new obstacle).</summary>
    private bool Overlooks(Item item)
    {
        float z = item.Transform.position.Z;
        for (int i = 0; i < _judged.Length; i++)
            if (ReferenceEquals(_judged[i], item) && MathF.Abs(_judgedZ[i] - z) < 8f) return _overlooked[i];
        bool miss = _random.NextDouble() >= _skill;
        _judged[_judgedNext] = item;
        _judgedZ[_judgedNext] = z;
        _overlooked[_judgedNext] = miss;
        _judgedNext = (_judgedNext + 1) % _judged.Length;
        if (miss) Overlooked++;
        return miss;
    }

    /// <summary>Forgets the judgements: a new run lays the same pooled items out again.</summary>
    public void ForgetJudgements()
    {
        Array.Clear(_judged);
        _judgedNext = 0;
    }

    private void Bounds(Item item, out float minX, out float maxX, out float minZ, out float maxZ, out float maxY)
    {
        if (!_shapes.TryGetValue(item, out var colliders))
        {
            _scratch.Clear();
            item.Owner.CollectInChildren(_scratch);
            colliders = _scratch.ToArray();
            _shapes[item] = colliders;
        }
        var p = item.Transform.position;
        if (colliders.Length == 0)
        {
            minX = p.X - 0.4f; maxX = p.X + 0.4f; minZ = p.Z - 0.4f; maxZ = p.Z + 0.4f; maxY = p.Y + 1f;
            return;
        }
        minX = minZ = float.PositiveInfinity;
        maxX = maxZ = maxY = float.NegativeInfinity;
        for (int i = 0; i < colliders.Length; i++)
        {
            var (lo, hi) = colliders[i].WorldBounds;
            minX = MathF.Min(minX, lo.X); maxX = MathF.Max(maxX, hi.X);
            minZ = MathF.Min(minZ, lo.Z); maxZ = MathF.Max(maxZ, hi.Z);
            maxY = MathF.Max(maxY, hi.Y);
        }
    }
}

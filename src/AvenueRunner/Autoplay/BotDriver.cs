using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Physics;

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
    /// <summary>Seconds a lane change takes to clear the old position (1.8 at the runner's sideways speed, with room).</summary>
    private const float CrossingSeconds = 0.45f;
    /// <summary>A roll starts this long before the contact would begin.</summary>
    private const float RollLead = 0.2f;
    /// <summary>Seconds within which an obstacle is judged (seen or overlooked) once, for good.</summary>
    private const float JudgeWithin = 1.2f;

    private readonly float[] _block = new float[3];
    private readonly float[] _jumpEnter = new float[3];
    private readonly float[] _jumpExit = new float[3];
    private readonly float[] _roll = new float[3];
    private readonly int[] _goodies = new int[3];

    private readonly Dictionary<Item, Collider[]> _shapes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _scratch = new();
    private readonly Item?[] _judged = new Item?[64];
    private readonly bool[] _overlooked = new bool[64];
    private int _judgedNext;
    private readonly Random _random;
    private readonly double _skill;
    private long _nextLaneFrame;

    public BotDriver(double skill, Random random)
    {
        _skill = Math.Clamp(skill, 0.0, 1.0);
        _random = random;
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
            _block[p] = _jumpEnter[p] = _jumpExit[p] = _roll[p] = float.PositiveInfinity;
            _goodies[p] = 0;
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
        bool grounded = runner.characterController != null && runner.characterController.isGrounded;

        // Where to be: blockers weigh by how soon they come, barriers a little (an action passes them), goodies pull.
        int best = here;
        float bestCost = float.PositiveInfinity;
        for (int p = 0; p < 3; p++)
        {
            float cost = Math.Abs(p - here) * 0.3f - _goodies[p] * 0.4f;
            if (_block[p] < Horizon) cost += 10f / MathF.Max(_block[p], 0.05f);
            if (_jumpEnter[p] < Horizon) cost += 1.2f;
            if (_roll[p] < Horizon) cost += 1.2f;
            if (cost < bestCost - 0.01f) { bestCost = cost; best = p; }
        }

        if (best != here && frame >= _nextLaneFrame && !runner.checkSideCollision)
        {
            int next = here + Math.Sign(best - here);
            bool clear = _block[next] > CrossingSeconds && _jumpEnter[next] > CrossingSeconds && _roll[next] > CrossingSeconds;
            bool cornered = _block[here] < CrossingSeconds + 0.2f;
            if (clear || (cornered && _block[next] > _block[here]))
            {
                _nextLaneFrame = frame + 6;
                return next < here ? Controller.DirectionInput.Left : Controller.DirectionInput.Right;
            }
        }

        if (_roll[here] <= RollLead && !runner.isRoll) return Controller.DirectionInput.Down;
        if (grounded && _jumpEnter[here] < Horizon)
        {
            // Jump so that the top of the arc falls on the middle of the barrier.
            float apex = runner.gravity > 0f ? runner.jumpValue / runner.gravity : 0.4f;
            float middle = 0.5f * (_jumpEnter[here] + _jumpExit[here]);
            if (middle <= apex) return Controller.DirectionInput.Up;
        }
        return Controller.DirectionInput.Null;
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
                    if (enter < _block[p]) _block[p] = enter;
                    break;
                case Item.TypeItem.Obstacle_Roll:
                    if (enter < _roll[p]) _roll[p] = enter;
                    break;
                default:
                    if (enter < 1.2f) _goodies[p]++;
                    break;
            }
        }
    }

    /// <summary>Whether this obstacle is one the bot fails to see; decided once per obstacle on the floor.</summary>
    private bool Overlooks(Item item)
    {
        for (int i = 0; i < _judged.Length; i++)
            if (ReferenceEquals(_judged[i], item)) return _overlooked[i];
        bool miss = _random.NextDouble() >= _skill;
        _judged[_judgedNext] = item;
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

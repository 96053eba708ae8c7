using System.Numerics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Physics;

/// <summary>
/// Colliders, character movers and trigger contacts of one engine. Static colliders sit in a broad-phase
/// grid; only moving volumes (carried by a <see cref="MovingBody"/> or a <see cref="CharacterMover"/>)
/// look for contacts, against the statics near them and against the moving volumes of other bodies.
/// A contact is a pair that overlaps where at least one side is a trigger; it starts when the pair was
/// not overlapping at the previous contact phase. Contacts are continuous: a moving volume is swept along
/// its body's path since the last contact phase, so a volume passed through entirely within one long
/// frame still raises its contact once, and the contacts of a phase are delivered in the order the path
/// met them. Statics are tested where they stand: they are placed (pooled items jump from parking to a
/// floor), not driven.
/// </summary>
public sealed class PhysicsWorld
{
    private const int MaxSubsteps = 2000;
    private const int ResolveIterations = 4;
    private const float PushMargin = 1e-4f;
    // Normals steeper than this (about 45 degrees) are ground or ceiling; flatter ones are sides.
    private const float FloorNormalY = 0.7f;

    private readonly Engine _engine;
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _moving = new();
    private readonly StaticGrid _grid = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _solids = new();
    private readonly List<ContactPair> _started = new();
    // Given the default comparer by name, so that it is made with the world: made at the first contact, it would
    // be the first run's garbage.
    private HashSet<long> _previous = new(EqualityComparer<long>.Default);
    private HashSet<long> _current = new(EqualityComparer<long>.Default);
    private int _nextRegistration;
    private int _reserved;
    private int _stamp;
    private bool _delivering;
    // What the last vertical pass came to stand on.
    private bool _supported;
    private float _supportY;

    internal PhysicsWorld(Engine engine) { _engine = engine; }

    /// <summary>Enabled colliders that are not carried by a moving body.</summary>
    public int StaticCount => _statics.Count;

    /// <summary>Enabled colliders carried by a moving body (character movers included).</summary>
    public int MovingCount => _moving.Count;

    /// <summary>Pairs overlapping at the last contact phase.</summary>
    public int ContactCount => _previous.Count;

    /// <summary>Whether two enabled colliders overlap now, whatever their kinds.</summary>
    public bool Overlaps(Collider a, Collider b)
    {
        ref readonly var sa = ref a.World;
        ref readonly var sb = ref b.World;
        return sa.BoundsOverlap(sb) && Geometry.Overlap(sa, sb);
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (c.RegistrationId != 0) return;
        c.RegistrationId = ++_nextRegistration;
        c.Body = FindBody(c.Owner);
        c.BodyMover = c.Body?.GetComponent<CharacterMover>();
        c.HasPhaseAnchor = false;
        if (c is CharacterMover mover) mover.HasPath = false;
        c.InGrid = false;
        c.InvalidateWorld();
        var list = c.Body != null ? _moving : _statics;
        c.ListIndex = list.Count;
        list.Add(c);
        if (c.Body == null)
        {
            c.RefreshWorld();
            _grid.Insert(c, c.World);
        }
    }

    /// <summary>
    /// Makes room, in the lists and sets a contact phase fills, for <paramref name="colliders"/> entries, so that none
    /// of them grows in play (a magnet pull busier than any before would otherwise make it grow). A game calls it
    /// once its pools are made, with the colliders registered then. The sets are cleared every phase, at a cost that
    /// follows their room: it is made once, for what was asked, and never grows of itself.
    /// </summary>
    public void Reserve(int colliders)
    {
        if (colliders <= _reserved) return;
        _reserved = colliders;
        _candidates.EnsureCapacity(colliders);
        _solids.EnsureCapacity(colliders);
        _started.EnsureCapacity(colliders);
        _previous.EnsureCapacity(colliders);
        _current.EnsureCapacity(colliders);
    }

    /// <summary>Takes a collider out; its contacts end silently (its registration id is never seen again).</summary>
    internal void Unregister(Collider c)
    {
        if (c.RegistrationId == 0) return;
        var list = c.Body != null ? _moving : _statics;
        int i = c.ListIndex, last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].ListIndex = i;
        }
        list.RemoveAt(last);
        if (c.Body == null) _grid.Remove(c);
        c.ListIndex = -1;
        c.RegistrationId = 0;
        c.Body = null;
        c.BodyMover = null;
    }

    /// <summary>The outermost object above (or at) <paramref name="o"/> that carries a moving body or a mover.</summary>
    private static SceneObject? FindBody(SceneObject o)
    {
        SceneObject? body = null;
        for (SceneObject? p = o; p != null; p = p.Parent)
            if (p.GetComponent<MovingBody>() != null || p.GetComponent<CharacterMover>() != null) body = p;
        return body;
    }

    /// <summary>Re-files statics whose transform or sizes changed since they were last seen.</summary>
    private void SyncStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c.RefreshWorld()) _grid.Update(c, c.World);
        }
    }

    // ---------------------------------------------------------------- contacts

    /// <summary>Raised for every contact that starts, just before it is delivered, with the pair's two volumes.</summary>
    public event Action<Collider, Collider>? ContactStarted;

    /// <summary>Frame phase: finds the contacts that started since the last frame and delivers them, in the order
    /// their paths met them.</summary>
    internal void UpdateContacts()
    {
        if (_delivering) return;
        SyncStatics();
        _current.Clear();
        _started.Clear();
        for (int i = 0; i < _moving.Count; i++) _moving[i].FrameTravel = Travel(_moving[i]);
        for (int i = 0; i < _moving.Count; i++)
        {
            var m = _moving[i];
            ref readonly var ms = ref m.World;
            Vector3 travel = m.FrameTravel;
            _candidates.Clear();
            _grid.Query(Vector3.Min(ms.Min, ms.Min - travel), Vector3.Max(ms.Max, ms.Max - travel), ++_stamp, _candidates);
            for (int k = 0; k < _candidates.Count; k++) TestPair(m, _candidates[k], travel);
            for (int j = i + 1; j < _moving.Count; j++)
            {
                var o = _moving[j];
                if (o.Body != m.Body) TestPair(m, o, travel - o.FrameTravel);
            }
        }
        (_previous, _current) = (_current, _previous);
        EndPaths();
        SortStarted();

        _delivering = true;
        try
        {
            for (int k = 0; k < _started.Count; k++)
            {
                var p = _started[k];
                if (Still(p)) ContactStarted?.Invoke(p.A, p.B);
                if (Still(p)) Deliver(p.A, p.B);
                if (Still(p)) Deliver(p.B, p.A);
            }
        }
        finally
        {
            _started.Clear();
            _delivering = false;
        }
    }

    /// <summary>
    /// How far a moving collider went since the last contact phase. A mover's body travels along its moves; a
    /// position set outside them (a reset to the start line) is a placement and has no path. Any other body
    /// travelled in a straight line from where the collider stood at the last phase.
    /// </summary>
    private static Vector3 Travel(Collider m)
    {
        var mover = m.BodyMover;
        Vector3 travel;
        if (mover != null && mover.IsRegistered)
            travel = mover.HasPath && Near(mover.Transform.position, mover.PathEnd) ? mover.PathEnd - mover.PathStart : Vector3.Zero;
        else
            travel = m.HasPhaseAnchor ? m.World.P0 - m.PhaseAnchor : Vector3.Zero;
        // A broken position has no path to sweep; where it stands is all that can be tested.
        return IsFinite(travel) ? travel : Vector3.Zero;
    }

    /// <summary>The paths were swept: the next phase measures from here.</summary>
    private void EndPaths()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var m = _moving[i];
            m.PhaseAnchor = m.World.P0;
            m.HasPhaseAnchor = true;
            if (m is CharacterMover mover) mover.HasPath = false;
        }
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-10f + 1e-12f * a.LengthSquared();

    /// <summary>Orders the started contacts by where along the path they were met; ties keep the order they were found in.</summary>
    private void SortStarted()
    {
        for (int i = 1; i < _started.Count; i++)
        {
            var p = _started[i];
            int j = i - 1;
            while (j >= 0 && _started[j].Entry > p.Entry)
            {
                _started[j + 1] = _started[j];
                j--;
            }
            _started[j + 1] = p;
        }
    }

    /// <summary>Tests a moving collider against another that it approached by <paramref name="travel"/> since the last phase.</summary>
    private void TestPair(Collider a, Collider b, Vector3 travel)
    {
        if (!a.isTrigger && !b.isTrigger) return;
        ref readonly var sa = ref a.World;
        ref readonly var sb = ref b.World;
        bool moved = travel != Vector3.Zero;
        if (sa.BoundsOverlap(sb) && Geometry.Overlap(sa, sb))
        {
            long key = Key(a.RegistrationId, b.RegistrationId);
            if (!_current.Add(key) || _previous.Contains(key)) return;
            float entry = 1f;
            if (moved) Geometry.SweptOverlap(sa, travel, sb, overlapsAtEnd: true, out entry);
            _started.Add(new ContactPair(a, b, entry));
            return;
        }
        // Apart now: a contact only if the path went through the other volume, which was not touched before.
        if (!moved || !SweptBoundsOverlap(sa, travel, sb)) return;
        if (_previous.Contains(Key(a.RegistrationId, b.RegistrationId))) return;
        if (Geometry.SweptOverlap(sa, travel, sb, overlapsAtEnd: false, out float passed))
            _started.Add(new ContactPair(a, b, passed));
    }

    private static bool SweptBoundsOverlap(in WorldShape moving, Vector3 travel, in WorldShape other)
    {
        Vector3 min = Vector3.Min(moving.Min, moving.Min - travel), max = Vector3.Max(moving.Max, moving.Max - travel);
        return min.X <= other.Max.X && max.X >= other.Min.X && min.Y <= other.Max.Y && max.Y >= other.Min.Y
               && min.Z <= other.Max.Z && max.Z >= other.Min.Z;
    }

    private static long Key(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool Still(in ContactPair p) => p.A.RegistrationId == p.IdA && p.B.RegistrationId == p.IdB;

    /// <summary>Calls the contact hook of every live component on the object carrying <paramref name="self"/>.</summary>
    private void Deliver(Collider self, Collider other)
    {
        var components = self.Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Live || c.IsDestroyed) continue;
            try { c.OnContact(other); }
            catch (Exception ex) when (ex is not EngineFaultException) { _engine.ReportException(ex, c, "contact hook"); }
        }
    }

    // ---------------------------------------------------------------- the character mover

    private enum Pass { Up, Horizontal, Vertical, Free }

    /// <summary>
    /// Moves a mover by a displacement in substeps shorter than half its radius (so nothing thinner than
    /// the capsule is skipped), pushing it out of the solids it sinks into and sliding along them.
    /// A grounded mover blocked sideways tries again raised by its step offset and set down after the
    /// move; that attempt is kept when it went further and came to stand on something no higher than
    /// the step offset, which is how it climbs small ledges.
    /// </summary>
    internal CollisionFlags MoveCharacter(CharacterMover mover, Vector3 displacement)
    {
        var t = mover.Transform;
        Vector3 start = t.position;
        if (!IsFinite(displacement)) return mover.collisionFlags;
        SyncStatics();
        // A position set since the last move is a placement: the frame's path starts again from there.
        if (!mover.HasPath || !Near(start, mover.PathEnd)) mover.PathStart = start;
        var flags = MoveShell(mover, t, start, displacement);
        mover.PathEnd = t.position;
        mover.HasPath = true;
        return flags;
    }

    private CollisionFlags MoveShell(CharacterMover mover, Transform t, Vector3 start, Vector3 displacement)
    {
        WorldShape shell = mover.SolidShapeAt(start);
        float step = MathF.Max(0f, mover.stepOffset);
        GatherSolids(mover, shell, displacement, step);

        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        if (!mover.isGrounded || horizontal.LengthSquared() <= 1e-12f)
        {
            var free = CollisionFlags.None;
            t.position = Sweep(shell, start, start, displacement, Pass.Free, ref free);
            return free;
        }

        var flags = CollisionFlags.None;
        Vector3 pos = Sweep(shell, start, start, horizontal, Pass.Horizontal, ref flags);
        bool blocked = (flags & CollisionFlags.Sides) != 0;
        float progress = Progress(start, pos, horizontal);
        pos = Sweep(shell, start, pos, new Vector3(0f, displacement.Y, 0f), Pass.Vertical, ref flags);

        if (blocked && step > 0f)
        {
            var stepFlags = CollisionFlags.None;
            Vector3 up = Sweep(shell, start, start, new Vector3(0f, step, 0f), Pass.Up, ref stepFlags);
            float raised = up.Y - start.Y;
            Vector3 across = Sweep(shell, start, up, horizontal, Pass.Horizontal, ref stepFlags);
            float stepProgress = Progress(start, across, horizontal);
            _supported = false;
            _supportY = float.MinValue;
            Vector3 down = Sweep(shell, start, across, new Vector3(0f, displacement.Y - raised, 0f), Pass.Vertical, ref stepFlags);
            float foot = shell.Min.Y;
            if (stepProgress > progress + 1e-4f && _supported && _supportY <= foot + step + 1e-3f
                && down.Y - start.Y <= step + 1e-3f)
            {
                pos = down;
                flags = stepFlags;
            }
        }
        t.position = pos;
        return flags;
    }

    private static float Progress(Vector3 from, Vector3 to, Vector3 direction) =>
        Vector3.Dot(to - from, direction) / MathF.Max(direction.Length(), 1e-9f);

    private void GatherSolids(CharacterMover mover, in WorldShape shell, Vector3 displacement, float step)
    {
        Vector3 min = Vector3.Min(shell.Min, shell.Min + displacement);
        Vector3 max = Vector3.Max(shell.Max, shell.Max + displacement) + new Vector3(0f, step, 0f);
        // Sliding turns the move aside, but never makes the path longer than the displacement.
        var margin = new Vector3(0.01f + displacement.Length());
        min -= margin;
        max += margin;
        var region = new WorldShape { Min = min, Max = max };

        _solids.Clear();
        _candidates.Clear();
        _grid.Query(min, max, ++_stamp, _candidates);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!c.isTrigger && c.World.BoundsOverlap(region)) _solids.Add(c);
        }
        var body = mover.Body ?? mover.Owner;
        for (int i = 0; i < _moving.Count; i++)
        {
            var c = _moving[i];
            if (c == mover || c.isTrigger || c.Body == body) continue;
            if (c.World.BoundsOverlap(region)) _solids.Add(c);
        }
    }

    private Vector3 Sweep(in WorldShape shellAtStart, Vector3 start, Vector3 pos, Vector3 move, Pass pass, ref CollisionFlags flags)
    {
        float length = move.Length();
        if (length <= 1e-7f) return pos;
        float maxStep = MathF.Max(0.01f, (shellAtStart.Radius) * 0.5f);
        int count = (int)MathF.Min(MaxSubsteps, MathF.Ceiling(length / maxStep));
        if (count < 1) count = 1;
        Vector3 stepMove = move / count;

        for (int s = 0; s < count; s++)
        {
            pos += stepMove;
            for (int iteration = 0; iteration < ResolveIterations; iteration++)
            {
                bool hit = false;
                for (int i = 0; i < _solids.Count; i++)
                {
                    var shell = Geometry.Translated(shellAtStart, pos - start);
                    if (!shell.BoundsOverlap(_solids[i].World)) continue;
                    if (!Geometry.Penetration(shell, _solids[i].World, out var normal, out float depth, out var contact)) continue;
                    if (depth <= 1e-6f) continue;

                    Vector3 push = normal;
                    CollisionFlags flag = Classify(normal);
                    switch (pass)
                    {
                        case Pass.Up:
                            flag = CollisionFlags.None;
                            break;
                        case Pass.Horizontal:
                            // Raised by the step offset, what blocks a sideways move is a wall: push straight back.
                            var flat = new Vector3(normal.X, 0f, normal.Z);
                            float flatLength = flat.Length();
                            if (flatLength > 0.1f)
                            {
                                push = flat / flatLength;
                                depth /= flatLength;
                                flag = CollisionFlags.Sides;
                            }
                            break;
                        case Pass.Vertical:
                            flag = normal.Y > 0f ? CollisionFlags.Below : normal.Y < 0f ? CollisionFlags.Above : CollisionFlags.Sides;
                            if (flag == CollisionFlags.Below)
                            {
                                _supported = true;
                                _supportY = MathF.Max(_supportY, contact.Y);
                            }
                            break;
                    }
                    pos += push * (depth + PushMargin);
                    flags |= flag;
                    float into = Vector3.Dot(stepMove, push);
                    if (into < 0f) stepMove -= push * into;
                    hit = true;
                }
                if (!hit) break;
            }
        }
        return pos;
    }

    private static CollisionFlags Classify(Vector3 normal) =>
        normal.Y >= FloorNormalY ? CollisionFlags.Below
        : normal.Y <= -FloorNormalY ? CollisionFlags.Above
        : CollisionFlags.Sides;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

using System.Numerics;

namespace Quorrel.Physics;

/// <summary>
/// The table world: balls, cushion segments, pocket triggers and the layer matrix. <see cref="Step"/> advances
/// time exactly: it finds the earliest event (contact, trigger crossing, phase change) in the remaining time,
/// moves every ball to it in closed form, resolves it and goes on until the step is done. Each ball's earliest
/// events are kept between steps and recomputed only for balls that an event or a write touched, so a step
/// without events costs almost nothing. An impact on a ball that touches others (within the contact offset) is
/// resolved for the whole group at once (see PhysicsWorld.Clusters).
/// </summary>
/// <remarks>
/// Everything runs on the caller's thread in a fixed order (balls by creation index, then cushions and pockets by
/// insertion), with no hashing, threads or clocks, so the same inputs give bit-identical results.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private const double Never = double.PositiveInfinity;

    // How far (world units) a ball may move before its events are looked for again. Searching a short stretch
    // lets most pairs and cushions be ruled out by distance alone.
    private const double LookAhead = 1.0;

    private readonly List<PhysicsBall> balls = [];
    private readonly List<CushionSegment> cushions = [];
    private readonly List<PocketTrigger> pockets = [];
    private readonly List<PhysicsEvent> events = [];
    private readonly LayerMatrix layers = new();

    // Per ball: next phase change or look-ahead renewal, next cushion/pocket event, when a skipped slow crossing
    // may have left it overlapping, whether it changed since its events were computed.
    private double[] phaseEnd = [];
    private bool[] phaseEndIsRenewal = [];
    private double[] staticTime = [];
    private int[] staticTarget = [];
    private StaticEvent[] staticKind = [];
    private double[] overlapCheck = [];
    private bool[] dirty = [];
    private bool anyDirty;
    // Upper triangle, pair (i, j) with i < j at i * capacity + j.
    private double[] pairTime = [];
    // Ball i inside pocket p at i * pocketCapacity + p.
    private bool[] insidePocket = [];
    private int capacity;
    private int pocketCapacity;

    // The earliest event, valid until an event list changes.
    private bool nextKnown;
    private double nextTime;
    private EventKind nextKind;
    private int nextFirst;
    private int nextSecond;
    private double nextOverlapCheck = Never;

    public PhysicsWorld(PhysicsParameters? parameters = null)
    {
        Parameters = parameters ?? new PhysicsParameters();
    }

    private enum StaticEvent : byte
    {
        Cushion,
        Enter,
        Exit,
    }

    private enum EventKind
    {
        Phase,
        Static,
        Pair,
    }

    public PhysicsParameters Parameters { get; }

    /// <summary>World time in seconds: the sum of all steps.</summary>
    public double Time { get; private set; }

    public IReadOnlyList<PhysicsBall> Balls => balls;

    public IReadOnlyList<CushionSegment> Cushions => cushions;

    public IReadOnlyList<PocketTrigger> Pockets => pockets;

    /// <summary>Events of the steps since the last <see cref="DrainEvents"/>, in the order they happened.</summary>
    public IReadOnlyList<PhysicsEvent> PendingEvents => events;

    /// <summary>Ball-ball and ball-cushion contacts resolved since the world was made.</summary>
    public long ContactCount { get; private set; }

    /// <summary>Events of any kind (contacts, trigger crossings, phase changes) handled since the world was made.</summary>
    public long EventCount { get; private set; }

    /// <summary>Steps in which the event limit of <see cref="PhysicsParameters.MaxEventsPerStep"/> was reached.</summary>
    public long SaturatedSteps { get; private set; }

    public PhysicsBall CreateBall(Vector3 position, string tag = "", int layer = 0) =>
        CreateBall(Vec3d.From(position), tag, layer);

    /// <summary>Adds a ball at rest (asleep) on the table with the default mass, radius and spin limit.</summary>
    public PhysicsBall CreateBall(Vec3d position, string tag = "", int layer = 0)
    {
        var ball = new PhysicsBall(this, balls.Count, position, tag, layer);
        balls.Add(ball);
        InvalidateAll();
        return ball;
    }

    public void RemoveBall(PhysicsBall ball)
    {
        if (ball.World != this || !balls.Remove(ball)) return;
        for (int i = 0; i < balls.Count; i++) balls[i].Index = i;
        InvalidateAll();
    }

    /// <summary>Adds a cushion segment (a capsule of the given radius around a→b), tagged "bumper" by default.</summary>
    public CushionSegment AddCushion(Vector2 a, Vector2 b, double radius = 0, string tag = "bumper", int layer = 0)
    {
        var cushion = new CushionSegment(this, a, b, radius, tag, layer);
        cushions.Add(cushion);
        InvalidateAll();
        return cushion;
    }

    public PocketTrigger AddPocket(Vector2 centre, double captureRadius, string tag, int layer = 0)
    {
        var pocket = new PocketTrigger(this, centre, captureRadius, tag, layer);
        pockets.Add(pocket);
        InvalidateAll();
        return pocket;
    }

    public void SetLayerCollision(int a, int b, bool collide)
    {
        layers.Set(a, b, collide);
        InvalidateAll();
    }

    public bool GetLayerCollision(int a, int b) => layers.Collides(a, b);

    /// <summary>Moves the pending events to <paramref name="target"/> and forgets them.</summary>
    public void DrainEvents(ICollection<PhysicsEvent> target)
    {
        foreach (var e in events) target.Add(e);
        events.Clear();
    }

    /// <summary>
    /// Advances the world by <paramref name="dt"/> seconds. Before and after, balls that were moved by writes
    /// or skipped slow crossings are pushed apart if they overlap, so no two bodies overlap after a step.
    /// </summary>
    public void Step(double dt)
    {
        if (!(dt >= 0) || double.IsInfinity(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "A step must be finite and not negative.");
        Settle();
        double end = Time + dt;
        int handled = 0;
        while (true)
        {
            FindNext(out double t, out var kind, out int i, out int j);
            if (!(t <= end)) break;
            if (++handled > Parameters.MaxEventsPerStep)
            {
                SaturatedSteps++;
                InvalidateAll();
                break;
            }
            if (t > Time) Time = t;
            EventCount++;
            switch (kind)
            {
                case EventKind.Phase when phaseEndIsRenewal[i]: RecomputeBall(i); break;
                case EventKind.Phase: ChangePhase(i); break;
                case EventKind.Static: HandleStatic(i); break;
                default: CollideBalls(i, j); break;
            }
        }
        Time = end;
        if (nextOverlapCheck <= Time)
        {
            nextOverlapCheck = Never;
            for (int i = 0; i < balls.Count; i++)
            {
                if (overlapCheck[i] <= Time) MarkDirty(balls[i]);
                else nextOverlapCheck = Math.Min(nextOverlapCheck, overlapCheck[i]);
            }
        }
        Settle();
    }

    internal void MarkDirty(PhysicsBall ball)
    {
        if (ball.Index < dirty.Length && balls.Count > ball.Index && balls[ball.Index] == ball)
        {
            dirty[ball.Index] = true;
            anyDirty = true;
            nextKnown = false;
        }
        else
        {
            InvalidateAll();
        }
    }

    internal void InvalidateAll()
    {
        EnsureCapacity();
        Array.Fill(dirty, true, 0, balls.Count);
        anyDirty = true;
        nextKnown = false;
    }

    private void EnsureCapacity()
    {
        if (balls.Count > capacity || pockets.Count > pocketCapacity)
        {
            int newCapacity = Math.Max(capacity, Math.Max(16, balls.Count));
            while (newCapacity < balls.Count) newCapacity *= 2;
            int newPocketCapacity = Math.Max(pocketCapacity, Math.Max(8, pockets.Count));
            while (newPocketCapacity < pockets.Count) newPocketCapacity *= 2;
            var oldInside = insidePocket;
            int oldCapacity = capacity, oldPocketCapacity = pocketCapacity;
            capacity = newCapacity;
            pocketCapacity = newPocketCapacity;
            phaseEnd = new double[capacity];
            phaseEndIsRenewal = new bool[capacity];
            staticTime = new double[capacity];
            staticTarget = new int[capacity];
            staticKind = new StaticEvent[capacity];
            overlapCheck = new double[capacity];
            dirty = new bool[capacity];
            pairTime = new double[capacity * capacity];
            insidePocket = new bool[capacity * pocketCapacity];
            for (int i = 0; i < oldCapacity; i++)
                for (int p = 0; p < oldPocketCapacity; p++)
                    insidePocket[i * pocketCapacity + p] = oldInside[i * oldPocketCapacity + p];
        }
    }

    /// <summary>Pushes apart what overlaps, updates pocket states and recomputes the events of changed balls.</summary>
    private void Settle()
    {
        if (!anyDirty) return;
        EnsureCapacity();
        Separate();
        int n = balls.Count;
        for (int i = 0; i < n; i++)
        {
            if (dirty[i]) SyncPockets(i);
        }
        for (int i = 0; i < n; i++)
        {
            if (!dirty[i]) continue;
            dirty[i] = false;
            RecomputeBall(i);
        }
        anyDirty = false;
    }

    private void FindNext(out double time, out EventKind kind, out int first, out int second)
    {
        if (!nextKnown) Scan();
        time = nextTime;
        kind = nextKind;
        first = nextFirst;
        second = nextSecond;
    }

    private void Scan()
    {
        nextKnown = true;
        ref double time = ref nextTime;
        ref var kind = ref nextKind;
        ref int first = ref nextFirst;
        ref int second = ref nextSecond;
        time = Never;
        kind = EventKind.Phase;
        first = second = -1;
        int n = balls.Count;
        for (int i = 0; i < n; i++)
        {
            if (phaseEnd[i] < time) { time = phaseEnd[i]; kind = EventKind.Phase; first = i; }
            if (staticTime[i] < time) { time = staticTime[i]; kind = EventKind.Static; first = i; }
            int row = i * capacity;
            for (int j = i + 1; j < n; j++)
            {
                if (pairTime[row + j] < time) { time = pairTime[row + j]; kind = EventKind.Pair; first = i; second = j; }
            }
        }
    }

    private void ChangePhase(int i)
    {
        var ball = balls[i];
        var t = Time;
        ref var motion = ref ball.Motion;
        var p = motion.PositionAt(t);
        var v = motion.VelocityAt(t);
        var w = motion.AngularVelocityAt(t);
        // The phase ends exactly where its slip or speed reaches zero: drop the rounding left over.
        if (motion.Phase == MotionPhase.Sliding) w = new Vec3d(v.Y / ball.Radius, -v.X / ball.Radius, w.Z);
        else if (motion.Phase == MotionPhase.Rolling) v = Vec3d.Zero;
        else if (motion.Phase == MotionPhase.Spinning) w = Vec3d.Zero;
        if (motion.Phase == MotionPhase.Rolling) w = new Vec3d(0, 0, w.Z);
        ball.Continue(t, p, v, w, wake: false);
        RecomputeBall(i);
    }

    private void HandleStatic(int i)
    {
        var ball = balls[i];
        int target = staticTarget[i];
        var t = Time;
        var p = ball.Motion.PositionAt(t);
        var v = ball.Motion.VelocityAt(t);
        if (staticKind[i] == StaticEvent.Cushion)
        {
            var cushion = cushions[target];
            var nearest = cushion.ClosestPoint(p);
            var normal = Direction(p - nearest);
            var body = new ContactResolver.Body(ball, v, ball.Motion.AngularVelocityAt(t));
            ContactResolver.Cushion(ref body, ball.Radius, normal, Parameters);
            ball.Continue(t, p, body.V, body.W, wake: true);
            ContactCount++;
            var point = nearest + normal * cushion.Radius;
            events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, t, ball, cushion, cushion.Tag,
                new Vector3((float)point.X, (float)point.Y, (float)p.Z), normal.ToVector3(), (float)v.Length));
            RecomputeBall(i);
            return;
        }

        var pocket = pockets[target];
        bool entering = staticKind[i] == StaticEvent.Enter;
        insidePocket[i * pocketCapacity + target] = entering;
        events.Add(PocketEvent(ball, pocket, entering, p, v));
        RecomputeStatic(i);
    }

    private void CollideBalls(int i, int j)
    {
        if (CollectCluster(i, j))
        {
            ResolveCluster();
            return;
        }
        var a = balls[i];
        var b = balls[j];
        var t = Time;
        var pa = a.Motion.PositionAt(t);
        var pb = b.Motion.PositionAt(t);
        var va = a.Motion.VelocityAt(t);
        var vb = b.Motion.VelocityAt(t);
        var normal = Direction(pb - pa);
        var bodyA = new ContactResolver.Body(a, va, a.Motion.AngularVelocityAt(t));
        var bodyB = new ContactResolver.Body(b, vb, b.Motion.AngularVelocityAt(t));
        ContactResolver.BallBall(ref bodyA, a.Radius, ref bodyB, b.Radius, normal, Parameters);
        a.Continue(t, pa, bodyA.V, bodyA.W, wake: true);
        b.Continue(t, pb, bodyB.V, bodyB.W, wake: true);
        ContactCount++;

        var point = pa + normal * a.Radius;
        var contact = new Vector3((float)point.X, (float)point.Y, (float)pa.Z);
        float speed = (float)(va - vb).Length;
        events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, t, a, b, b.Tag, contact, (-normal).ToVector3(), speed));
        events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, t, b, a, a.Tag, contact, normal.ToVector3(), speed));
        RecomputeBall(i);
        RecomputeBall(j);
    }

    /// <summary>Recomputes every event of ball i: its phase end, its cushion and pocket events, all its pairs.</summary>
    private void RecomputeBall(int i)
    {
        nextKnown = false;
        var ball = balls[i];
        bool active = ball.Enabled && ball.IsOnTable;
        var t = Time;
        bool moving = active && ball.Motion.IsMoving;
        phaseEnd[i] = active ? ball.Motion.EndTime : Never;
        phaseEndIsRenewal[i] = false;
        if (moving)
        {
            double renewal = t + LookAheadTime(ball.Motion.VelocityAt(t).PlanarLength, ball.Motion.Acceleration.PlanarLength);
            if (renewal < phaseEnd[i])
            {
                phaseEnd[i] = renewal;
                phaseEndIsRenewal[i] = true;
            }
        }
        overlapCheck[i] = Never;
        RecomputeStatic(i);

        int n = balls.Count;
        var p = active ? ball.Motion.PositionAt(t) : Vec3d.Zero;
        var v = active ? ball.Motion.VelocityAt(t) : Vec3d.Zero;
        var acceleration = moving ? ball.Motion.Acceleration : Vec3d.Zero;
        for (int j = 0; j < n; j++)
        {
            if (j == i) continue;
            int slot = i < j ? i * capacity + j : j * capacity + i;
            var other = balls[j];
            bool otherMoving = other.Enabled && other.IsOnTable && other.Motion.IsMoving;
            if (!active || !other.Enabled || !other.IsOnTable || !(moving || otherMoving)
                || !layers.Collides(ball.Layer, other.Layer))
            {
                pairTime[slot] = Never;
                continue;
            }

            double end = Math.Min(moving ? phaseEnd[i] : Never, otherMoving ? phaseEnd[j] : Never);
            double window = Math.Max(0, end - t);
            var otherAcceleration = otherMoving ? other.Motion.Acceleration : Vec3d.Zero;
            // Relative motion of the higher index from the lower, so each pair is computed the same way round.
            var (dp, dv, da) = i < j
                ? (other.Motion.PositionAt(t) - p, other.Motion.VelocityAt(t) - v, otherAcceleration - acceleration)
                : (p - other.Motion.PositionAt(t), v - other.Motion.VelocityAt(t), acceleration - otherAcceleration);
            double skipped = Never;
            double dt = ContactTimes.Circle(dp, dv, da, ball.Radius + other.Radius, window, ref skipped);
            pairTime[slot] = t + dt;
            if (skipped < Never)
            {
                overlapCheck[i] = Math.Min(overlapCheck[i], t + skipped);
                overlapCheck[j] = Math.Min(overlapCheck[j], t + skipped);
                nextOverlapCheck = Math.Min(nextOverlapCheck, t + skipped);
            }
        }
    }

    /// <summary>Time for a ball at this speed and deceleration to cover <see cref="LookAhead"/> (or to stop).</summary>
    private static double LookAheadTime(double speed, double deceleration)
    {
        // Bound the distance by speed·t + ½·a·t² (a may point either way while sliding).
        return deceleration > 0
            ? (Math.Sqrt(speed * speed + 2 * deceleration * LookAhead) - speed) / deceleration
            : LookAhead / Math.Max(speed, 1e-9);
    }

    /// <summary>Recomputes the earliest cushion contact or pocket crossing of ball i.</summary>
    private void RecomputeStatic(int i)
    {
        nextKnown = false;
        staticTime[i] = Never;
        var ball = balls[i];
        if (!ball.Enabled || !ball.IsOnTable || !ball.Motion.IsMoving) return;
        var t = Time;
        var p = ball.Motion.PositionAt(t);
        var v = ball.Motion.VelocityAt(t);
        var a = ball.Motion.Acceleration;
        double window = Math.Max(0, phaseEnd[i] - t);
        double best = Never;
        double skipped = Never;
        for (int c = 0; c < cushions.Count; c++)
        {
            var cushion = cushions[c];
            if (!cushion.Enabled || !layers.Collides(ball.Layer, cushion.Layer)) continue;
            double dt = ContactTimes.Segment(p, v, a, cushion, ball.Radius + cushion.Radius, window, ref skipped);
            if (dt < best) { best = dt; staticTarget[i] = c; staticKind[i] = StaticEvent.Cushion; }
        }
        for (int k = 0; k < pockets.Count; k++)
        {
            var pocket = pockets[k];
            if (!pocket.Enabled || !layers.Collides(ball.Layer, pocket.Layer)) continue;
            bool inside = insidePocket[i * pocketCapacity + k];
            double dt = ContactTimes.Trigger(p - pocket.Centre, v, a, pocket.CaptureRadius, inside, window);
            if (dt < best) { best = dt; staticTarget[i] = k; staticKind[i] = inside ? StaticEvent.Exit : StaticEvent.Enter; }
        }
        staticTime[i] = t + best;
        if (skipped < Never)
        {
            overlapCheck[i] = Math.Min(overlapCheck[i], t + skipped);
            nextOverlapCheck = Math.Min(nextOverlapCheck, t + skipped);
        }
    }

    /// <summary>
    /// Brings ball i's pocket states in line with where it is now (after a teleport or a change of layer or
    /// constraints). A ball that left the table or was disabled drops its pocket states without an exit report.
    /// </summary>
    private void SyncPockets(int i)
    {
        var ball = balls[i];
        bool active = ball.Enabled && ball.IsOnTable;
        var p = active ? ball.PrecisePosition : Vec3d.Zero;
        for (int k = 0; k < pockets.Count; k++)
        {
            int slot = i * pocketCapacity + k;
            var pocket = pockets[k];
            if (!active || !pocket.Enabled || !layers.Collides(ball.Layer, pocket.Layer))
            {
                insidePocket[slot] = false;
                continue;
            }
            bool inside = (p - pocket.Centre).PlanarLength < pocket.CaptureRadius;
            if (inside == insidePocket[slot]) continue;
            insidePocket[slot] = inside;
            events.Add(PocketEvent(ball, pocket, inside, p, ball.PreciseVelocity));
        }
    }

    private PhysicsEvent PocketEvent(PhysicsBall ball, PocketTrigger pocket, bool entering, Vec3d p, Vec3d v) =>
        new(entering ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.TriggerExit, Time, ball, pocket, pocket.Tag,
            p.ToVector3(), Direction(p - pocket.Centre).ToVector3(), (float)v.Length);

    /// <summary>
    /// Pushes overlapping bodies apart, starting from the changed balls and spreading to the balls they push.
    /// Two balls share the correction in inverse proportion to their masses; cushions do not move. Velocities
    /// are kept; if the bodies still close, the next event search resolves it as a contact at once.
    /// </summary>
    private void Separate()
    {
        int n = balls.Count;
        for (int pass = 0; pass < 16; pass++)
        {
            bool moved = false;
            for (int i = 0; i < n; i++)
            {
                if (!dirty[i]) continue;
                var ball = balls[i];
                if (!ball.Enabled || !ball.IsOnTable) continue;
                for (int j = 0; j < n; j++)
                {
                    var other = balls[j];
                    if (j == i || !other.Enabled || !other.IsOnTable || !layers.Collides(ball.Layer, other.Layer)) continue;
                    var d = (other.PrecisePosition - ball.PrecisePosition).Planar;
                    double reach = ball.Radius + other.Radius;
                    double distance = d.Length;
                    if (distance >= reach - ContactTimes.Tolerance) continue;
                    var normal = distance > 0 ? d / distance : new Vec3d(i < j ? 1 : -1, 0, 0);
                    double share = other.Mass / (ball.Mass + other.Mass);
                    double depth = reach - distance;
                    MoveBy(ball, normal * (-depth * share));
                    MoveBy(other, normal * (depth * (1 - share)));
                    dirty[j] = true;
                    moved = true;
                }
                foreach (var cushion in cushions)
                {
                    if (!cushion.Enabled || !layers.Collides(ball.Layer, cushion.Layer)) continue;
                    var p = ball.PrecisePosition;
                    var nearest = cushion.ClosestPoint(p);
                    var d = (p - nearest).Planar;
                    double reach = ball.Radius + cushion.Radius;
                    double distance = d.Length;
                    if (distance >= reach - ContactTimes.Tolerance) continue;
                    var normal = distance > 0 ? d / distance : cushion.Normal;
                    MoveBy(ball, normal * (reach - distance));
                    moved = true;
                }
            }
            if (!moved) break;
        }
    }

    private static void MoveBy(PhysicsBall ball, Vec3d offset)
    {
        ball.Capture(out var p, out var v, out var w);
        bool sleeping = ball.IsSleeping;
        ball.Continue(ball.World.Time, p + offset, v, w, wake: !sleeping);
    }

    private static Vec3d Direction(Vec3d d)
    {
        d = d.Planar;
        double length = d.Length;
        return length > 0 ? d / length : new Vec3d(1, 0, 0);
    }
}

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

    private readonly List<PhysicsBall> _balls = [];
    private readonly List<CushionSegment> _cushions = [];
    private readonly List<PocketTrigger> _pockets = [];
    private readonly List<PhysicsEvent> _events = [];
    private readonly LayerMatrix _layers = new();

    // Per ball: next phase change or look-ahead renewal, next cushion/pocket event, when a skipped slow crossing
    // may have left it overlapping, whether it changed since its events were computed.
    private double[] _phaseEnd = [];
    private bool[] _phaseEndIsRenewal = [];
    private double[] _staticTime = [];
    private int[] _staticTarget = [];
    private StaticEvent[] _staticKind = [];
    private double[] _overlapCheck = [];
    private bool[] _dirty = [];
    private bool _anyDirty;
    // Upper triangle, pair (i, j) with i < j at i * capacity + j.
    private double[] _pairTime = [];
    // Ball i inside pocket p at i * pocketCapacity + p.
    private bool[] _insidePocket = [];
    private int _capacity;
    private int _pocketCapacity;

    // The earliest event, valid until an event list changes.
    private bool _nextKnown;
    private double _nextTime;
    private EventKind _nextKind;
    private int _nextFirst;
    private int _nextSecond;
    private double _nextOverlapCheck = Never;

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

    public IReadOnlyList<PhysicsBall> Balls => _balls;

    public IReadOnlyList<CushionSegment> Cushions => _cushions;

    public IReadOnlyList<PocketTrigger> Pockets => _pockets;

    /// <summary>Events of the steps since the last <see cref="DrainEvents"/>, in the order they happened.</summary>
    public IReadOnlyList<PhysicsEvent> PendingEvents => _events;

    /// <summary>Ball-ball and ball-cushion contacts resolved since the world was made or rewound.</summary>
    public long ContactCount { get; private set; }

    /// <summary>Events of any kind (contacts, trigger crossings, phase changes) handled since the world was made or rewound.</summary>
    public long EventCount { get; private set; }

    /// <summary>Steps in which the event limit of <see cref="PhysicsParameters.MaxEventsPerStep"/> was reached, since the world was made or rewound.</summary>
    public long SaturatedSteps { get; private set; }

    public PhysicsBall CreateBall(Vector3 position, string tag = "", int layer = 0) =>
        CreateBall(Vec3d.From(position), tag, layer);

    /// <summary>Adds a ball at rest (asleep) on the table with the default mass, radius and spin limit.</summary>
    public PhysicsBall CreateBall(Vec3d position, string tag = "", int layer = 0)
    {
        var ball = new PhysicsBall(this, _balls.Count, position, tag, layer);
        _balls.Add(ball);
        InvalidateAll();
        return ball;
    }

    public void RemoveBall(PhysicsBall ball)
    {
        if (ball.World != this || !_balls.Remove(ball)) return;
        for (int i = 0; i < _balls.Count; i++) _balls[i].Index = i;
        InvalidateAll();
    }

    /// <summary>Adds a cushion segment (a capsule of the given radius around a→b), tagged "bumper" by default.</summary>
    public CushionSegment AddCushion(Vector2 a, Vector2 b, double radius = 0, string tag = "bumper", int layer = 0)
    {
        var cushion = new CushionSegment(this, a, b, radius, tag, layer);
        _cushions.Add(cushion);
        InvalidateAll();
        return cushion;
    }

    public PocketTrigger AddPocket(Vector2 centre, double captureRadius, string tag, int layer = 0)
    {
        var pocket = new PocketTrigger(this, centre, captureRadius, tag, layer);
        _pockets.Add(pocket);
        InvalidateAll();
        return pocket;
    }

    public void SetLayerCollision(int a, int b, bool collide)
    {
        _layers.Set(a, b, collide);
        InvalidateAll();
    }

    public bool GetLayerCollision(int a, int b) => _layers.Collides(a, b);

    /// <summary>Moves the pending events to <paramref name="target"/> and forgets them.</summary>
    public void DrainEvents(ICollection<PhysicsEvent> target)
    {
        foreach (var e in _events) target.Add(e);
        _events.Clear();
    }

    /// <summary>
    /// Sets the world's time back to zero, every ball keeping its state. Times enter the motion's arithmetic,
    /// so what a world computes depends on how long it has run; from a restarted clock it computes what a
    /// new world with the same balls computes. Pending events keep their old times.
    /// </summary>
    public void RestartClock()
    {
        int n = _balls.Count;
        var states = new (Vec3d P, Vec3d V, Vec3d W)[n];
        for (int i = 0; i < n; i++)
        {
            _balls[i].Capture(out var p, out var v, out var w);
            states[i] = (p, v, w);
        }
        Time = 0;
        for (int i = 0; i < n; i++) _balls[i].Restart(states[i].P, states[i].V, states[i].W);
        _nextOverlapCheck = Never;
        InvalidateAll();
    }

    /// <summary>
    /// Takes the world back to time zero for a new run on the same bodies, so that a caller that plays many runs
    /// (a search) need not build a world for each: no pending events, no ball inside a pocket, the counters at
    /// zero, every ball's events to be found afresh. The balls keep what they are; the caller puts each one where
    /// the run starts (writing a ball's state starts its motion at the rewound clock). A world rewound, with its
    /// balls written as they were created, computes bit for bit what a new world with those balls computes.
    /// </summary>
    public void Rewind()
    {
        Time = 0;
        _events.Clear();
        Array.Clear(_insidePocket);
        _nextOverlapCheck = Never;
        ContactCount = 0;
        EventCount = 0;
        SaturatedSteps = 0;
        ClusterCount = 0;
        InvalidateAll();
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
                case EventKind.Phase when _phaseEndIsRenewal[i]: RecomputeBall(i); break;
                case EventKind.Phase: ChangePhase(i); break;
                case EventKind.Static: HandleStatic(i); break;
                default: CollideBalls(i, j); break;
            }
        }
        Time = end;
        if (_nextOverlapCheck <= Time)
        {
            _nextOverlapCheck = Never;
            for (int i = 0; i < _balls.Count; i++)
            {
                if (_overlapCheck[i] <= Time) MarkDirty(_balls[i]);
                else _nextOverlapCheck = Math.Min(_nextOverlapCheck, _overlapCheck[i]);
            }
        }
        Settle();
    }

    internal void MarkDirty(PhysicsBall ball)
    {
        if (ball.Index < _dirty.Length && _balls.Count > ball.Index && _balls[ball.Index] == ball)
        {
            _dirty[ball.Index] = true;
            _anyDirty = true;
            _nextKnown = false;
        }
        else
        {
            InvalidateAll();
        }
    }

    internal void InvalidateAll()
    {
        EnsureCapacity();
        Array.Fill(_dirty, true, 0, _balls.Count);
        _anyDirty = true;
        _nextKnown = false;
    }

    private void EnsureCapacity()
    {
        if (_balls.Count > _capacity || _pockets.Count > _pocketCapacity)
        {
            int newCapacity = Math.Max(_capacity, Math.Max(16, _balls.Count));
            while (newCapacity < _balls.Count) newCapacity *= 2;
            int newPocketCapacity = Math.Max(_pocketCapacity, Math.Max(8, _pockets.Count));
            while (newPocketCapacity < _pockets.Count) newPocketCapacity *= 2;
            var oldInside = _insidePocket;
            int oldCapacity = _capacity, oldPocketCapacity = _pocketCapacity;
            _capacity = newCapacity;
            _pocketCapacity = newPocketCapacity;
            _phaseEnd = new double[_capacity];
            _phaseEndIsRenewal = new bool[_capacity];
            _staticTime = new double[_capacity];
            _staticTarget = new int[_capacity];
            _staticKind = new StaticEvent[_capacity];
            _overlapCheck = new double[_capacity];
            _dirty = new bool[_capacity];
            _pairTime = new double[_capacity * _capacity];
            _insidePocket = new bool[_capacity * _pocketCapacity];
            for (int i = 0; i < oldCapacity; i++)
                for (int p = 0; p < oldPocketCapacity; p++)
                    _insidePocket[i * _pocketCapacity + p] = oldInside[i * oldPocketCapacity + p];
        }
    }

    /// <summary>Pushes apart what overlaps, updates pocket states and recomputes the events of changed balls.</summary>
    private void Settle()
    {
        if (!_anyDirty) return;
        EnsureCapacity();
        Separate();
        int n = _balls.Count;
        for (int i = 0; i < n; i++)
        {
            if (_dirty[i]) SyncPockets(i);
        }
        for (int i = 0; i < n; i++)
        {
            if (!_dirty[i]) continue;
            _dirty[i] = false;
            RecomputeBall(i);
        }
        _anyDirty = false;
    }

    private void FindNext(out double time, out EventKind kind, out int first, out int second)
    {
        if (!_nextKnown) Scan();
        time = _nextTime;
        kind = _nextKind;
        first = _nextFirst;
        second = _nextSecond;
    }

    private void Scan()
    {
        _nextKnown = true;
        ref double time = ref _nextTime;
        ref var kind = ref _nextKind;
        ref int first = ref _nextFirst;
        ref int second = ref _nextSecond;
        time = Never;
        kind = EventKind.Phase;
        first = second = -1;
        int n = _balls.Count;
        for (int i = 0; i < n; i++)
        {
            if (_phaseEnd[i] < time) { time = _phaseEnd[i]; kind = EventKind.Phase; first = i; }
            if (_staticTime[i] < time) { time = _staticTime[i]; kind = EventKind.Static; first = i; }
            int row = i * _capacity;
            for (int j = i + 1; j < n; j++)
            {
                if (_pairTime[row + j] < time) { time = _pairTime[row + j]; kind = EventKind.Pair; first = i; second = j; }
            }
        }
    }

    private void ChangePhase(int i)
    {
        var ball = _balls[i];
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
        var ball = _balls[i];
        int target = _staticTarget[i];
        var t = Time;
        var p = ball.Motion.PositionAt(t);
        var v = ball.Motion.VelocityAt(t);
        if (_staticKind[i] == StaticEvent.Cushion)
        {
            var cushion = _cushions[target];
            var nearest = cushion.ClosestPoint(p);
            var normal = Direction(p - nearest);
            var body = new ContactResolver.Body(ball, v, ball.Motion.AngularVelocityAt(t));
            ContactResolver.Cushion(ref body, ball.Radius, normal, Parameters);
            ball.Continue(t, p, body.V, body.W, wake: true);
            ContactCount++;
            var point = nearest + normal * cushion.Radius;
            _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, t, ball, cushion, cushion.Tag,
                new Vector3((float)point.X, (float)point.Y, (float)p.Z), normal.ToVector3(), (float)v.Length));
            RecomputeBall(i);
            return;
        }

        var pocket = _pockets[target];
        bool entering = _staticKind[i] == StaticEvent.Enter;
        _insidePocket[i * _pocketCapacity + target] = entering;
        _events.Add(PocketEvent(ball, pocket, entering, p, v));
        RecomputeStatic(i);
    }

    private void CollideBalls(int i, int j)
    {
        if (CollectCluster(i, j))
        {
            ResolveCluster();
            return;
        }
        var a = _balls[i];
        var b = _balls[j];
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
        _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, t, a, b, b.Tag, contact, (-normal).ToVector3(), speed));
        _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, t, b, a, a.Tag, contact, normal.ToVector3(), speed));
        RecomputeBall(i);
        RecomputeBall(j);
    }

    /// <summary>Recomputes every event of ball i: its phase end, its cushion and pocket events, all its pairs.</summary>
    private void RecomputeBall(int i)
    {
        _nextKnown = false;
        var ball = _balls[i];
        bool active = ball.Enabled && ball.IsOnTable;
        var t = Time;
        bool moving = active && ball.Motion.IsMoving;
        _phaseEnd[i] = active ? ball.Motion.EndTime : Never;
        _phaseEndIsRenewal[i] = false;
        if (moving)
        {
            double renewal = t + LookAheadTime(ball.Motion.VelocityAt(t).PlanarLength, ball.Motion.Acceleration.PlanarLength);
            if (renewal < _phaseEnd[i])
            {
                _phaseEnd[i] = renewal;
                _phaseEndIsRenewal[i] = true;
            }
        }
        _overlapCheck[i] = Never;
        RecomputeStatic(i);

        int n = _balls.Count;
        var p = active ? ball.Motion.PositionAt(t) : Vec3d.Zero;
        var v = active ? ball.Motion.VelocityAt(t) : Vec3d.Zero;
        var acceleration = moving ? ball.Motion.Acceleration : Vec3d.Zero;
        for (int j = 0; j < n; j++)
        {
            if (j == i) continue;
            int slot = i < j ? i * _capacity + j : j * _capacity + i;
            var other = _balls[j];
            bool otherMoving = other.Enabled && other.IsOnTable && other.Motion.IsMoving;
            if (!active || !other.Enabled || !other.IsOnTable || !(moving || otherMoving)
                || !_layers.Collides(ball.Layer, other.Layer))
            {
                _pairTime[slot] = Never;
                continue;
            }

            double end = Math.Min(moving ? _phaseEnd[i] : Never, otherMoving ? _phaseEnd[j] : Never);
            double window = Math.Max(0, end - t);
            var otherAcceleration = otherMoving ? other.Motion.Acceleration : Vec3d.Zero;
            // Relative motion of the higher index from the lower, so each pair is computed the same way round.
            var (dp, dv, da) = i < j
                ? (other.Motion.PositionAt(t) - p, other.Motion.VelocityAt(t) - v, otherAcceleration - acceleration)
                : (p - other.Motion.PositionAt(t), v - other.Motion.VelocityAt(t), acceleration - otherAcceleration);
            double skipped = Never;
            double dt = ContactTimes.Circle(dp, dv, da, ball.Radius + other.Radius, window, ref skipped);
            _pairTime[slot] = t + dt;
            if (skipped < Never)
            {
                _overlapCheck[i] = Math.Min(_overlapCheck[i], t + skipped);
                _overlapCheck[j] = Math.Min(_overlapCheck[j], t + skipped);
                _nextOverlapCheck = Math.Min(_nextOverlapCheck, t + skipped);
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
        _nextKnown = false;
        _staticTime[i] = Never;
        var ball = _balls[i];
        if (!ball.Enabled || !ball.IsOnTable || !ball.Motion.IsMoving) return;
        var t = Time;
        var p = ball.Motion.PositionAt(t);
        var v = ball.Motion.VelocityAt(t);
        var a = ball.Motion.Acceleration;
        double window = Math.Max(0, _phaseEnd[i] - t);
        double best = Never;
        double skipped = Never;
        for (int c = 0; c < _cushions.Count; c++)
        {
            var cushion = _cushions[c];
            if (!cushion.Enabled || !_layers.Collides(ball.Layer, cushion.Layer)) continue;
            double dt = ContactTimes.Segment(p, v, a, cushion, ball.Radius + cushion.Radius, window, ref skipped);
            if (dt < best) { best = dt; _staticTarget[i] = c; _staticKind[i] = StaticEvent.Cushion; }
        }
        for (int k = 0; k < _pockets.Count; k++)
        {
            var pocket = _pockets[k];
            if (!pocket.Enabled || !_layers.Collides(ball.Layer, pocket.Layer)) continue;
            bool inside = _insidePocket[i * _pocketCapacity + k];
            double dt = ContactTimes.Trigger(p - pocket.Centre, v, a, pocket.CaptureRadius, inside, window);
            if (dt < best) { best = dt; _staticTarget[i] = k; _staticKind[i] = inside ? StaticEvent.Exit : StaticEvent.Enter; }
        }
        _staticTime[i] = t + best;
        if (skipped < Never)
        {
            _overlapCheck[i] = Math.Min(_overlapCheck[i], t + skipped);
            _nextOverlapCheck = Math.Min(_nextOverlapCheck, t + skipped);
        }
    }

    /// <summary>
    /// Brings ball i's pocket states in line with where it is now (after a teleport or a change of layer or
    /// constraints). A ball that left the table or was disabled drops its pocket states without an exit report.
    /// </summary>
    private void SyncPockets(int i)
    {
        var ball = _balls[i];
        bool active = ball.Enabled && ball.IsOnTable;
        var p = active ? ball.PrecisePosition : Vec3d.Zero;
        for (int k = 0; k < _pockets.Count; k++)
        {
            int slot = i * _pocketCapacity + k;
            var pocket = _pockets[k];
            if (!active || !pocket.Enabled || !_layers.Collides(ball.Layer, pocket.Layer))
            {
                _insidePocket[slot] = false;
                continue;
            }
            bool inside = (p - pocket.Centre).PlanarLength < pocket.CaptureRadius;
            if (inside == _insidePocket[slot]) continue;
            _insidePocket[slot] = inside;
            _events.Add(PocketEvent(ball, pocket, inside, p, ball.PreciseVelocity));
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
        int n = _balls.Count;
        for (int pass = 0; pass < 16; pass++)
        {
            bool moved = false;
            for (int i = 0; i < n; i++)
            {
                if (!_dirty[i]) continue;
                var ball = _balls[i];
                if (!ball.Enabled || !ball.IsOnTable) continue;
                for (int j = 0; j < n; j++)
                {
                    var other = _balls[j];
                    if (j == i || !other.Enabled || !other.IsOnTable || !_layers.Collides(ball.Layer, other.Layer)) continue;
                    var d = (other.PrecisePosition - ball.PrecisePosition).Planar;
                    double reach = ball.Radius + other.Radius;
                    double distance = d.Length;
                    if (distance >= reach - ContactTimes.Tolerance) continue;
                    var normal = distance > 0 ? d / distance : new Vec3d(i < j ? 1 : -1, 0, 0);
                    double share = other.Mass / (ball.Mass + other.Mass);
                    double depth = reach - distance;
                    MoveBy(ball, normal * (-depth * share));
                    MoveBy(other, normal * (depth * (1 - share)));
                    _dirty[j] = true;
                    moved = true;
                }
                foreach (var cushion in _cushions)
                {
                    if (!cushion.Enabled || !_layers.Collides(ball.Layer, cushion.Layer)) continue;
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

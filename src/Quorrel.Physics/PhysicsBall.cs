using System.Numerics;

namespace Quorrel.Physics;

/// <summary>
/// A ball: a sphere whose centre stays in the table plane while <see cref="BodyConstraints.FreezePositionZ"/> is
/// set. Created by <see cref="PhysicsWorld.CreateBall(Vec3d, string, int)"/>. Its state is computed from its closed-form motion at the
/// world's current time, so reading it is cheap and exact. Writing position, velocity or angular velocity, or
/// applying an impulse, wakes the ball.
/// </summary>
public sealed class PhysicsBall : PhysicsCollider
{
    private Trajectory _motion;
    private double _mass;
    private double _radius;
    private double _maxAngularVelocity;
    private BodyConstraints _constraints = BodyConstraints.FreezePositionZ;

    internal PhysicsBall(PhysicsWorld world, int index, Vec3d position, string tag, int layer)
        : base(world, tag, layer)
    {
        if (!IsFinite(position)) throw new ArgumentException($"Ball \"{tag}\": the position must be finite.", nameof(position));
        Index = index;
        _mass = world.Parameters.DefaultMass;
        _radius = world.Parameters.BallRadius;
        _maxAngularVelocity = world.Parameters.DefaultMaxAngularVelocity;
        Restart(position, Vec3d.Zero, Vec3d.Zero);
        IsSleeping = true;
    }

    /// <summary>Creation order in the world; contacts and events are ordered by it.</summary>
    public int Index { get; internal set; }

    public override bool IsTrigger => false;

    /// <summary>Centre position. Setting it teleports the ball (and wakes it).</summary>
    public Vector3 Position
    {
        get => PrecisePosition.ToVector3();
        set => PrecisePosition = Vec3d.From(value);
    }

    public Vector3 Velocity
    {
        get => PreciseVelocity.ToVector3();
        set => PreciseVelocity = Vec3d.From(value);
    }

    /// <summary>Angular velocity in rad/s; clamped to <see cref="MaxAngularVelocity"/> when written.</summary>
    public Vector3 AngularVelocity
    {
        get => PreciseAngularVelocity.ToVector3();
        set => PreciseAngularVelocity = Vec3d.From(value);
    }

    public Vec3d PrecisePosition
    {
        get => Enabled ? _motion.PositionAt(World.Time) : _motion.P0;
        set
        {
            Capture(out _, out var v, out var w);
            Write(value, v, w);
        }
    }

    public Vec3d PreciseVelocity
    {
        get => Enabled ? _motion.VelocityAt(World.Time) : _motion.V0;
        set
        {
            Capture(out var p, out _, out var w);
            Write(p, FilterLinear(value), w);
        }
    }

    public Vec3d PreciseAngularVelocity
    {
        get => Enabled ? _motion.AngularVelocityAt(World.Time) : _motion.W0;
        set
        {
            Capture(out var p, out var v, out _);
            Write(p, v, ClampSpin(FilterAngular(value)));
        }
    }

    /// <summary>The phase of the current motion (sliding, rolling, spinning, resting, free).</summary>
    public MotionPhase Phase => _motion.Phase;

    /// <summary>How many motions the ball has had: a contact, a phase change or a write starts a new one.</summary>
    public int MotionCount { get; private set; }

    /// <summary>
    /// The earliest world time at which the ball's speed in the table plane can be down to <paramref name="speed"/>
    /// on its current motion, whose acceleration changes the speed at most by its own size per second. A ball
    /// that does not move is there from the motion's start.
    /// </summary>
    public double EarliestTimeAtSpeed(double speed)
    {
        if (_motion.Phase is not (MotionPhase.Sliding or MotionPhase.Rolling)) return _motion.StartTime;
        double start = _motion.V0.PlanarLength;
        if (start <= speed) return _motion.StartTime;
        double change = _motion.Acceleration.PlanarLength;
        return change > 0 ? _motion.StartTime + (start - speed) / change : double.PositiveInfinity;
    }

    /// <summary>True while the centre is held in the table plane, so the ball is on the table.</summary>
    public bool IsOnTable => (_constraints & BodyConstraints.FreezePositionZ) != 0;

    /// <summary>Mass used by impulses and contacts. The model's decelerations do not depend on it.</summary>
    public double Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || double.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive and finite.");
            _mass = value;
        }
    }

    /// <summary>Moment of inertia of a solid sphere, 2/5·m·R².</summary>
    public double Inertia => 0.4 * _mass * _radius * _radius;

    public double Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0) || double.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "Radius must be positive and finite.");
            Capture(out var p, out var v, out var w);
            _radius = value;
            Restart(p, v, w);
            World.MarkDirty(this);
        }
    }

    /// <summary>Limit of |ω| applied to angular velocity the game writes or gives by impulses.</summary>
    public double MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), "The limit must be zero or more.");
            _maxAngularVelocity = value;
        }
    }

    /// <summary>
    /// Freeze flags. Clearing <see cref="BodyConstraints.FreezePositionZ"/> takes the ball off the table into free
    /// flight; setting it again puts the ball back on the table at its current depth.
    /// </summary>
    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            Capture(out var p, out var v, out var w);
            _constraints = value;
            bool sleeping = IsSleeping;
            Restart(p, FilterLinear(v), FilterAngular(w));
            IsSleeping = sleeping && _motion.Phase is MotionPhase.Resting;
            World.MarkDirty(this);
        }
    }

    /// <summary>True after the ball came to rest by itself or was put to sleep, until something wakes it.</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>Stops the ball where it is: velocity and angular velocity become exactly zero.</summary>
    public void Sleep()
    {
        if (IsSleeping && _motion.Phase is MotionPhase.Resting) return;
        Capture(out var p, out _, out _);
        Restart(p, Vec3d.Zero, Vec3d.Zero);
        IsSleeping = true;
        World.MarkDirty(this);
    }

    /// <summary>Wakes the ball; a ball at rest stays where it is until something moves it.</summary>
    public void WakeUp() => IsSleeping = false;

    public void AddImpulseAtPoint(Vector3 impulse, Vector3 worldPoint) =>
        AddImpulseAtPoint(Vec3d.From(impulse), Vec3d.From(worldPoint));

    /// <summary>
    /// Applies a linear impulse at a world point: the velocity changes by J/m and the angular velocity by
    /// (point − centre) × J / (2/5·m·R²). Frozen components are dropped (on the table the z part of J).
    /// </summary>
    public void AddImpulseAtPoint(Vec3d impulse, Vec3d worldPoint)
    {
        Capture(out var p, out var v, out var w);
        var offset = worldPoint - p;
        var linear = FilterLinear(v + impulse / _mass);
        var angular = ClampSpin(FilterAngular(w + offset.Cross(impulse) / Inertia));
        Write(p, linear, angular);
    }

    public void AddImpulse(Vector3 impulse)
    {
        Capture(out var p, out var v, out var w);
        Write(p, FilterLinear(v + Vec3d.From(impulse) / _mass), w);
    }

    internal ref Trajectory Motion => ref _motion;

    internal void Capture(out Vec3d p, out Vec3d v, out Vec3d w)
    {
        p = PrecisePosition;
        v = PreciseVelocity;
        w = PreciseAngularVelocity;
    }

    /// <summary>Starts a new closed-form motion at the world's time from the given state.</summary>
    internal void Restart(Vec3d p, Vec3d v, Vec3d w)
    {
        _motion = Trajectory.Start(World.Time, p, v, w, IsOnTable, _radius, World.Parameters);
        MotionCount++;
    }

    /// <summary>Restarts after a contact or phase change at time t; contacts wake the ball.</summary>
    internal void Continue(double t, Vec3d p, Vec3d v, Vec3d w, bool wake)
    {
        _motion = Trajectory.Start(t, p, v, w, IsOnTable, _radius, World.Parameters);
        MotionCount++;
        if (wake) IsSleeping = false;
        else if (_motion.Phase is MotionPhase.Resting) IsSleeping = true;
    }

    internal override void OnShapeChanged() => World.MarkDirty(this);

    internal override void OnEnabledChanged()
    {
        // A disabled ball keeps its state unchanged until it is enabled again at the world's time then.
        var p = _motion.P0;
        var v = _motion.V0;
        var w = _motion.W0;
        if (!Enabled)
        {
            var t = World.Time;
            p = _motion.PositionAt(t);
            v = _motion.VelocityAt(t);
            w = _motion.AngularVelocityAt(t);
        }
        Restart(p, v, w);
        World.MarkDirty(this);
    }

    private void Write(Vec3d p, Vec3d v, Vec3d w)
    {
        if (!IsFinite(p) || !IsFinite(v) || !IsFinite(w))
            throw new ArgumentException($"Ball \"{Tag}\": position, velocity and angular velocity must be finite.");
        Restart(p, v, w);
        IsSleeping = false;
        World.MarkDirty(this);
    }

    private static bool IsFinite(Vec3d v) => double.IsFinite(v.X) && double.IsFinite(v.Y) && double.IsFinite(v.Z);

    private Vec3d FilterLinear(Vec3d v) => new(
        (_constraints & BodyConstraints.FreezePositionX) != 0 ? 0 : v.X,
        (_constraints & BodyConstraints.FreezePositionY) != 0 ? 0 : v.Y,
        (_constraints & BodyConstraints.FreezePositionZ) != 0 ? 0 : v.Z);

    private Vec3d FilterAngular(Vec3d w) => new(
        (_constraints & BodyConstraints.FreezeRotationX) != 0 ? 0 : w.X,
        (_constraints & BodyConstraints.FreezeRotationY) != 0 ? 0 : w.Y,
        (_constraints & BodyConstraints.FreezeRotationZ) != 0 ? 0 : w.Z);

    private Vec3d ClampSpin(Vec3d w)
    {
        double length = w.Length;
        return length > _maxAngularVelocity && length > 0 ? w * (_maxAngularVelocity / length) : w;
    }
}

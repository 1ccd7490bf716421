using System.Numerics;

namespace Quorrel.Engine;

/// <summary>Which motions of a body are locked. The numbers are the ones scripts and saved scenes use.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>
/// A ball's rigid body. Scripts read and write its state here; the physics scene carries the state into
/// the table simulation before each step and back after it, and moves the object's transform with it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    internal Vector3 StateVelocity;
    internal Vector3 StateAngularVelocity;
    internal bool StateSleeping;
    internal bool Dirty = true;
    internal Vector3? PendingTeleport;
    internal Vector3 LastSyncedPosition;
    internal readonly List<(Vector3 Impulse, Vector3 Point)> PendingImpulses = new();
    private float _mass = 0.17f;
    private float _maxAngularVelocity = 7f;
    // Table balls keep their centre in the table plane unless a script clears it (a pot).
    private RigidbodyConstraints _constraints = RigidbodyConstraints.FreezePositionZ;

    /// <summary>The simulation's handle for this body; set by the physics scene.</summary>
    internal object? Handle;

    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            LastSyncedPosition = value;
            PendingTeleport = value;
            StateSleeping = false;
            Dirty = true;
        }
    }

    public Vector3 Velocity
    {
        get => StateVelocity;
        set { StateVelocity = value; StateSleeping = false; Dirty = true; }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => StateAngularVelocity;
        set { StateAngularVelocity = value; StateSleeping = false; Dirty = true; }
    }

    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set { _maxAngularVelocity = Math.Max(0, value); Dirty = true; }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be positive.");
            _mass = value;
            Dirty = true;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; Dirty = true; }
    }

    /// <summary>Not moved by the simulation (placed by scripts only).</summary>
    public bool IsKinematic { get; set; }

    public bool IsSleeping() => StateSleeping;

    /// <summary>Stops the body until a contact, an impulse or a new velocity wakes it.</summary>
    public void Sleep()
    {
        StateSleeping = true;
        StateVelocity = Vector3.Zero;
        StateAngularVelocity = Vector3.Zero;
        Dirty = true;
    }

    public void WakeUp()
    {
        StateSleeping = false;
        Dirty = true;
    }

    /// <summary>Moves the body to a position (a teleport between steps).</summary>
    public void MovePosition(Vector3 position) => Position = position;

    /// <summary>Applies an impulse at a world point: a change of momentum, plus the spin of the point's offset.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Impulse)
    {
        var impulse = mode switch
        {
            ForceMode.Impulse => force,
            ForceMode.VelocityChange => force * _mass,
            ForceMode.Force => force * World.Time.FixedDeltaTime,
            ForceMode.Acceleration => force * _mass * World.Time.FixedDeltaTime,
            _ => force,
        };
        PendingImpulses.Add((impulse, point));
        StateSleeping = false;
        Dirty = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Impulse) => AddForceAtPosition(force, Transform.Position, mode);

    protected internal override void Awake()
    {
        LastSyncedPosition = Transform.Position;
        PhysicsScene.Of(World).Register(this);
    }
    protected internal override void OnDestroy() => PhysicsScene.Of(World).Unregister(this);
    protected internal override void OnEnable() => PhysicsScene.Of(World).SetBodyActive(this, true);
    protected internal override void OnDisable() => PhysicsScene.Of(World).SetBodyActive(this, false);
}

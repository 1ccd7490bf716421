namespace Quorrel.Physics;

/// <summary>
/// Something in the physics world that contacts, triggers and queries can report: a ball, a cushion segment or
/// a pocket trigger. <see cref="Tag"/> and <see cref="UserData"/> let the engine map it back to its own objects.
/// </summary>
public abstract class PhysicsCollider
{
    private int _layer;
    private bool _enabled = true;

    internal PhysicsCollider(PhysicsWorld world, string tag, int layer)
    {
        World = world;
        Tag = tag;
        Layer = layer;
    }

    public PhysicsWorld World { get; }

    /// <summary>The tag contacts report to the other side (for example "bumper", "Pot3", "Ball8").</summary>
    public string Tag { get; set; }

    /// <summary>Free slot for the engine's adapter (its component or object).</summary>
    public object? UserData { get; set; }

    /// <summary>Collision layer 0..31; the world's layer matrix says which layers meet.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            LayerMatrix.CheckLayer(value);
            if (_layer == value) return;
            _layer = value;
            OnShapeChanged();
        }
    }

    /// <summary>A disabled collider takes no part in motion, contacts, triggers or queries.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>Triggers report enter and exit but never push a ball, and sweeps ignore them.</summary>
    public abstract bool IsTrigger { get; }

    /// <summary>Layer bit of this collider for layer masks.</summary>
    public int LayerBit => 1 << _layer;

    internal virtual void OnShapeChanged() => World.InvalidateAll();

    internal virtual void OnEnabledChanged() => World.InvalidateAll();
}

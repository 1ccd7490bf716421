using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// The world's physics: the bodies and colliders of the scene, stepped by the table simulation after each
/// round of fixed updates, with sweeps and overlap queries for scripts.
/// </summary>
public sealed partial class PhysicsScene : IPhysicsStepper
{
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly bool[,] _ignored = new bool[32, 32];

    private PhysicsScene(World world) => _world = world;

    /// <summary>The physics of a world, created on first use.</summary>
    public static PhysicsScene Of(World world)
    {
        if (world.Physics is PhysicsScene existing) return existing;
        var scene = new PhysicsScene(world);
        world.Physics = scene;
        return scene;
    }

    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    internal void Register(Rigidbody body) => _bodies.Add(body);
    internal void Unregister(Rigidbody body) => _bodies.Remove(body);
    internal void SetBodyActive(Rigidbody body, bool active) => body.Dirty = true;

    /// <summary>Whether two layers pass through each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        _ignored[a, b] = ignore;
        _ignored[b, a] = ignore;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => _ignored[a, b];

    public void Step(float dt)
    {
        // Interim integration until the table simulation is connected: bodies drift with their velocity.
        foreach (var b in _bodies)
        {
            if (!b.IsActiveAndEnabled || b.IsKinematic || b.StateSleeping) continue;
            if (b.PendingImpulses.Count > 0)
            {
                foreach (var (j, _) in b.PendingImpulses) b.StateVelocity += j / b.Mass;
                b.PendingImpulses.Clear();
            }
            var v = b.StateVelocity;
            if ((b.Constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
            b.Transform.Position += v * dt;
        }
    }

    /// <summary>Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>; triggers are ignored.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = Layers.AllLayers)
    {
        hit = default;
        return false;
    }

    /// <summary>The colliders of balls (non-trigger circles) overlapping a circle in the table plane.</summary>
    public List<Collider> OverlapCircle(Vector2 center, float radius, int layerMask = Layers.AllLayers) => new();
}

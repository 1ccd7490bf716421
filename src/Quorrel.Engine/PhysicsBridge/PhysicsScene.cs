using System.Numerics;
using Quorrel.Physics;

namespace Quorrel.Engine;

/// <summary>
/// The world's physics: the scene's rigid bodies, cushions and triggers carried into the table simulation,
/// stepped after each round of fixed updates, with the contact and trigger callbacks delivered to the
/// scripts afterwards, and sweeps and overlap queries for scripts.
/// </summary>
public sealed class PhysicsScene : IPhysicsStepper
{
    private readonly World _world;
    private readonly PhysicsWorld _sim;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<CircleCollider> _movingTriggers = new();
    private readonly Dictionary<CircleCollider, HashSet<Rigidbody>> _triggerContents = new();
    private readonly List<PhysicsEvent> _events = new();

    private PhysicsScene(World world, PhysicsParameters? parameters)
    {
        _world = world;
        _sim = new PhysicsWorld(parameters);
    }

    /// <summary>The physics of a world, created on first use.</summary>
    public static PhysicsScene Of(World world)
    {
        if (world.Physics is PhysicsScene existing) return existing;
        var scene = new PhysicsScene(world, null);
        world.Physics = scene;
        return scene;
    }

    /// <summary>The table simulation underneath (for tools and measurements).</summary>
    public PhysicsWorld Simulation => _sim;

    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    // ---------------- registration ----------------

    internal void Register(Rigidbody body)
    {
        var ball = _sim.CreateBall(body.Transform.Position, body.GameObject.Tag, body.GameObject.Layer);
        ball.UserData = body;
        body.Handle = ball;
        body.Dirty = true;
        _bodies.Add(body);
    }

    internal void Unregister(Rigidbody body)
    {
        _bodies.Remove(body);
        foreach (var contents in _triggerContents.Values) contents.Remove(body);
        if (body.Handle is PhysicsBall ball) _sim.RemoveBall(ball);
        body.Handle = null;
    }

    internal void SetBodyActive(Rigidbody body, bool active)
    {
        if (body.Handle is PhysicsBall ball) ball.Enabled = active;
        body.Dirty = true;
    }

    internal void RegisterStatic(Collider collider)
    {
        switch (collider)
        {
            case CushionCollider c:
                var seg = _sim.AddCushion(c.A, c.B, c.Radius, c.GameObject.Tag, c.GameObject.Layer);
                seg.UserData = c;
                break;
            case PocketCollider p:
                var pocket = _sim.AddPocket(p.WorldCenter, p.WorldRadius, p.GameObject.Tag, p.GameObject.Layer);
                pocket.UserData = p;
                break;
        }
    }

    internal void UnregisterStatic(Collider collider)
    {
        // Table pieces live as long as their scene; disabling them is enough to take them out of play.
        foreach (var c in _sim.Cushions) if (c.UserData == collider) c.Enabled = false;
        foreach (var p in _sim.Pockets) if (p.UserData == collider) p.Enabled = false;
    }

    /// <summary>Whether two layers pass through each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => _sim.SetLayerCollision(a, b, !ignore);

    public bool GetIgnoreLayerCollision(int a, int b) => !_sim.GetLayerCollision(a, b);

    // ---------------- stepping ----------------

    /// <summary>
    /// Sets the simulation's clock back to zero, every body keeping its state: what it computes from then on
    /// no longer depends on how long the scene has run (see <see cref="PhysicsWorld.RestartClock"/>).
    /// </summary>
    public void RestartClock() => _sim.RestartClock();

    public void Step(float dt)
    {
        SyncIn();
        _sim.Step(dt);
        SyncOut(dt);
        DeliverContacts();
        DeliverMovingTriggers();
    }

    /// <summary>Carries what scripts changed on the bodies into the simulation.</summary>
    private void SyncIn()
    {
        foreach (var body in _bodies)
        {
            if (body.Handle is not PhysicsBall ball) continue;
            var active = body.IsActiveAndEnabled;
            if (ball.Enabled != active) ball.Enabled = active;
            var obj = body.GameObject;
            if (ball.Tag != obj.Tag) ball.Tag = obj.Tag;
            if (ball.Layer != obj.Layer) ball.Layer = obj.Layer;
            // A script may also move the object itself rather than the body.
            if (body.PendingTeleport is null && obj.Transform.Position != body.LastSyncedPosition)
            {
                body.PendingTeleport = obj.Transform.Position;
                body.Dirty = true;
            }
            if (!body.Dirty) continue;

            var collider = obj.GetComponent<SphereCollider>();
            if (collider is not null) ball.Radius = Math.Max(1e-4, collider.WorldRadius);
            ball.Mass = body.Mass;
            ball.MaxAngularVelocity = body.MaxAngularVelocity;
            ball.Constraints = (BodyConstraints)(int)body.Constraints;
            if (body.PendingTeleport is { } p) ball.Position = p;
            ball.Velocity = body.StateVelocity;
            ball.AngularVelocity = body.StateAngularVelocity;
            foreach (var (impulse, point) in body.PendingImpulses) ball.AddImpulseAtPoint(impulse, point);
            body.PendingImpulses.Clear();
            if (body.StateSleeping) ball.Sleep();
            else if (ball.IsSleeping && (ball.Velocity != Vector3.Zero || ball.AngularVelocity != Vector3.Zero)) ball.WakeUp();
            body.PendingTeleport = null;
            body.Dirty = false;
        }
    }

    /// <summary>Carries the simulation's results back to the bodies and their objects.</summary>
    private void SyncOut(float dt)
    {
        foreach (var body in _bodies)
        {
            if (body.Handle is not PhysicsBall ball || !ball.Enabled) continue;
            var t = body.Transform;
            t.Position = ball.Position;
            body.LastSyncedPosition = t.Position;
            body.StateVelocity = ball.Velocity;
            body.StateAngularVelocity = ball.AngularVelocity;
            body.StateSleeping = ball.IsSleeping;
            var w = ball.AngularVelocity;
            var speed = w.Length();
            if (speed > 1e-6f)
                t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * t.Rotation);
        }
    }

    private void DeliverContacts()
    {
        _events.Clear();
        _sim.DrainEvents(_events);
        foreach (var e in _events)
        {
            if (e.Ball.UserData is not Rigidbody body || !body.Exists()) continue;
            var otherCollider = ColliderOf(e.Other);
            if (otherCollider is null) continue;
            switch (e.Kind)
            {
                case PhysicsEventKind.CollisionEnter:
                    var otherVelocity = e.Other is PhysicsBall ob ? ob.Velocity : Vector3.Zero;
                    var collision = new Collision
                    {
                        GameObject = otherCollider.GameObject,
                        Collider = otherCollider,
                        Point = e.Point,
                        Normal = e.Normal,
                        RelativeVelocity = e.Ball.Velocity - otherVelocity,
                    };
                    Send(body.GameObject, b => b.OnCollisionEnter(collision));
                    break;
                case PhysicsEventKind.TriggerEnter:
                    SendTrigger(body, otherCollider, enter: true);
                    break;
                case PhysicsEventKind.TriggerExit:
                    SendTrigger(body, otherCollider, enter: false);
                    break;
            }
        }
    }

    /// <summary>
    /// Trigger circles that move with their objects (not pockets): a ball is inside while its circle
    /// overlaps the trigger's. Checked after each step, triggers in creation order, balls in body order.
    /// </summary>
    private void DeliverMovingTriggers()
    {
        _movingTriggers.Clear();
        foreach (var c in _world.AllColliders)
            if (c is CircleCollider circle and not PocketCollider and not SphereCollider && circle.IsTrigger) _movingTriggers.Add(circle);
        foreach (var trigger in _movingTriggers)
        {
            if (!_triggerContents.TryGetValue(trigger, out var inside)) _triggerContents[trigger] = inside = new HashSet<Rigidbody>();
            var centre = trigger.WorldCenter;
            var active = trigger.IsActive;
            foreach (var body in _bodies)
            {
                if (body.Handle is not PhysicsBall ball) continue;
                var overlaps = active && ball.Enabled && ball.IsOnTable &&
                               Vector2.Distance(new Vector2(ball.Position.X, ball.Position.Y), centre) < trigger.WorldRadius + (float)ball.Radius;
                if (overlaps && inside.Add(body)) SendTrigger(body, trigger, enter: true);
                else if (!overlaps && inside.Remove(body)) SendTrigger(body, trigger, enter: false);
            }
        }
        // Triggers that are gone no longer report; forget what they held.
        foreach (var trigger in _triggerContents.Keys)
            if (!trigger.Exists()) _triggerContents.Remove(trigger);
    }

    private void SendTrigger(Rigidbody body, Collider trigger, bool enter)
    {
        var ballCollider = body.GameObject.GetComponent<Collider>();
        if (enter)
        {
            Send(body.GameObject, b => b.OnTriggerEnter(trigger));
            if (ballCollider is not null) Send(trigger.GameObject, b => b.OnTriggerEnter(ballCollider));
        }
        else
        {
            Send(body.GameObject, b => b.OnTriggerExit(trigger));
            if (ballCollider is not null) Send(trigger.GameObject, b => b.OnTriggerExit(ballCollider));
        }
    }

    private void Send(GameObject obj, Action<Behaviour> call)
    {
        if (!obj.Exists()) return;
        foreach (var b in obj.GetComponents<Behaviour>()) _world.Deliver(b, () => call(b));
    }

    private static Collider? ColliderOf(PhysicsCollider c) => c.UserData switch
    {
        Rigidbody body when body.Exists() => body.GameObject.GetComponent<Collider>(),
        Collider collider when collider.Exists() => collider,
        _ => null,
    };

    // ---------------- queries ----------------

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/> (in the table plane)
    /// up to <paramref name="maxDistance"/> against balls and cushions on the layers of the mask. Triggers
    /// and what the sphere overlaps at its start are ignored.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = Layers.AllLayers)
    {
        SyncIn();
        hit = default;
        if (!_sim.SphereCast(origin, direction, radius, maxDistance, layerMask, out var sweep)) return false;
        var collider = ColliderOf(sweep.Collider);
        if (collider is null) return false;
        hit = new RaycastHit { Distance = sweep.Distance, Point = sweep.Point, Normal = sweep.Normal, Collider = collider };
        return true;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance, int layerMask = Layers.AllLayers) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>The colliders of balls on the table overlapping a circle in the table plane.</summary>
    public List<Collider> OverlapCircle(Vector2 center, float radius, int layerMask = Layers.AllLayers)
    {
        SyncIn();
        var result = new List<Collider>();
        foreach (var ball in _sim.OverlapCircle(new Vector3(center, 0), radius, layerMask))
            if (ColliderOf(ball) is { } c) result.Add(c);
        return result;
    }
}

using System.Numerics;
using Quorrel.Engine.Physics;

namespace Quorrel.Engine;

/// <summary>A cushion of the table: a segment in the world plane with rounded ends of <see cref="Radius"/>.</summary>
public sealed class CushionCollider : Collider
{
    public CushionCollider() => ReceivesPointer = false;

    public Vector2 A { get; set; }
    public Vector2 B { get; set; }
    public float Radius { get; set; }

    public override bool ContainsPoint(Vector2 world) => false;

    internal override void OnAttached() => PhysicsScene.Of(World).RegisterStatic(this);
    internal override void OnDetached() => PhysicsScene.Of(World).UnregisterStatic(this);
}

/// <summary>
/// A pocket's capture circle: a trigger that a ball enters when its centre comes inside the circle. It
/// stays where it was created.
/// </summary>
public sealed class PocketCollider : CircleCollider
{
    public PocketCollider()
    {
        IsTrigger = true;
        ReceivesPointer = false;
    }

    internal override void OnAttached() => PhysicsScene.Of(World).RegisterStatic(this);
    internal override void OnDetached() => PhysicsScene.Of(World).UnregisterStatic(this);
}

/// <summary>Builds the table's cushions and pockets as scene objects the physics knows.</summary>
public static class TableColliders
{
    /// <summary>
    /// Creates one object per cushion piece (tag "bumper") and one per pocket ("Pot1" … "Pot6", tagged the
    /// same) under <paramref name="parent"/>, from the standard table layout.
    /// </summary>
    public static IReadOnlyList<GameObject> Create(World world, Transform parent, TableLayout? layout = null)
    {
        layout ??= TableLayout.Standard;
        var created = new List<GameObject>();
        var n = 0;
        foreach (var piece in layout.Cushions)
        {
            var obj = world.CreateObject($"Cushion{++n}", parent);
            obj.Tag = TableLayout.CushionTag;
            var c = new CushionCollider { A = piece.A, B = piece.B, Radius = piece.Radius };
            obj.AddComponent(c);
            created.Add(obj);
        }
        foreach (var pocket in layout.Pockets)
        {
            var obj = world.CreateObject(pocket.Tag, parent);
            obj.Tag = pocket.Tag;
            obj.Transform.Position = new Vector3(pocket.Centre, parent.Position.Z);
            obj.AddComponent(new PocketCollider { Radius = pocket.CaptureRadius / MathF.Max(1e-6f, MathF.Abs(obj.Transform.LossyScale.X)) });
            created.Add(obj);
        }
        return created;
    }
}

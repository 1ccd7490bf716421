using System.Numerics;

namespace Quorrel.Engine;

/// <summary>A cushion: a segment in the world plane with rounded ends of <see cref="Radius"/>.</summary>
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

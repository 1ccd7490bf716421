namespace Quorrel.Engine;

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

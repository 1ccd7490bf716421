using System.Numerics;

namespace Quorrel.Physics;

/// <summary>
/// A pocket as a trigger circle: a ball enters when its centre comes closer than <see cref="CaptureRadius"/> to
/// <see cref="Centre"/> and exits when it goes out again. It never pushes a ball.
/// </summary>
public sealed class PocketTrigger : PhysicsCollider
{
    internal PocketTrigger(PhysicsWorld world, Vector2 centre, double captureRadius, string tag, int layer)
        : base(world, tag, layer)
    {
        if (!(captureRadius > 0)) throw new ArgumentOutOfRangeException(nameof(captureRadius), "Radius must be positive.");
        Centre = new Vec3d(centre.X, centre.Y, 0);
        CaptureRadius = captureRadius;
    }

    public Vec3d Centre { get; }

    public double CaptureRadius { get; }

    public override bool IsTrigger => true;
}

using System.Numerics;

namespace Quorrel.Physics;

/// <summary>
/// A straight piece of cushion nose in the table plane: the segment from <see cref="A"/> to <see cref="B"/>
/// thickened by <see cref="Radius"/> (a capsule), so its ends are round. A ball touches it when its centre comes
/// within its own radius plus <see cref="Radius"/> of the segment. The rubber meets the ball above its centre
/// (see <see cref="PhysicsParameters.CushionHeightRatio"/>).
/// </summary>
public sealed class CushionSegment : PhysicsCollider
{
    internal CushionSegment(PhysicsWorld world, Vector2 a, Vector2 b, double radius, string tag, int layer)
        : base(world, tag, layer)
    {
        if (!(radius >= 0)) throw new ArgumentOutOfRangeException(nameof(radius), "Radius must be zero or more.");
        A = new Vec3d(a.X, a.Y, 0);
        B = new Vec3d(b.X, b.Y, 0);
        Radius = radius;
        var d = B - A;
        Length = d.PlanarLength;
        Direction = Length > 0 ? d / Length : new Vec3d(1, 0, 0);
        Normal = new Vec3d(-Direction.Y, Direction.X, 0);
    }

    public Vec3d A { get; }

    public Vec3d B { get; }

    public double Radius { get; }

    public double Length { get; }

    /// <summary>Unit vector from A to B.</summary>
    public Vec3d Direction { get; }

    /// <summary>Unit normal: the direction turned a quarter left. Balls may touch either face.</summary>
    public Vec3d Normal { get; }

    public override bool IsTrigger => false;

    /// <summary>The point of the segment nearest to <paramref name="p"/> (plane only).</summary>
    public Vec3d ClosestPoint(Vec3d p)
    {
        double along = Math.Clamp((p - A).Planar.Dot(Direction), 0, Length);
        return A + Direction * along;
    }
}

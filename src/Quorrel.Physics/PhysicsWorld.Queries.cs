using System.Numerics;

namespace Quorrel.Physics;

/// <summary>Sweeps and overlap tests over the table plane.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Sweeps a circle of <paramref name="radius"/> from <paramref name="origin"/> along the table-plane part of
    /// <paramref name="direction"/> for up to <paramref name="maxDistance"/>, against balls on the table and cushions
    /// whose layer bit is in <paramref name="layerMask"/>. Triggers, balls off the table, disabled colliders and
    /// colliders the circle already overlaps at the start are ignored, as common engines do.
    /// </summary>
    public bool SphereCast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask,
        out SweepHit hit, PhysicsBall? ignore = null)
    {
        hit = default;
        var o = new Vec3d(origin.X, origin.Y, 0);
        var d = new Vec3d(direction.X, direction.Y, 0);
        double length = d.Length;
        if (!(length > 0) || !(maxDistance >= 0)) return false;
        d /= length;

        double best = maxDistance;
        PhysicsCollider? found = null;
        Vec3d foundFrom = default;
        foreach (var ball in _balls)
        {
            if (ball == ignore || !ball.Enabled || !ball.IsOnTable || (layerMask & ball.LayerBit) == 0) continue;
            var centre = ball.PrecisePosition.Planar;
            double s = RayToCircle(o, d, centre, radius + ball.Radius);
            if (s <= best) { best = s; found = ball; foundFrom = centre; }
        }
        foreach (var cushion in _cushions)
        {
            if (!cushion.Enabled || (layerMask & cushion.LayerBit) == 0) continue;
            double s = RayToSegment(o, d, cushion, radius + cushion.Radius);
            if (s < best) { best = s; found = cushion; }
        }
        if (found == null) return false;

        var at = o + d * best;
        if (found is CushionSegment segment) foundFrom = segment.ClosestPoint(at);
        var normal = Direction(at - foundFrom);
        var point = at - normal * radius;
        hit = new SweepHit((float)best,
            new Vector3((float)at.X, (float)at.Y, origin.Z),
            new Vector3((float)point.X, (float)point.Y, origin.Z),
            normal.ToVector3(), found);
        return true;
    }

    /// <summary>Balls on the table whose circle overlaps the given circle, in creation order.</summary>
    public List<PhysicsBall> OverlapCircle(Vector3 centre, float radius, int layerMask)
    {
        var result = new List<PhysicsBall>();
        OverlapCircle(centre, radius, layerMask, result);
        return result;
    }

    public int OverlapCircle(Vector3 centre, float radius, int layerMask, List<PhysicsBall> result)
    {
        var c = new Vec3d(centre.X, centre.Y, 0);
        int count = 0;
        foreach (var ball in _balls)
        {
            if (!ball.Enabled || !ball.IsOnTable || (layerMask & ball.LayerBit) == 0) continue;
            if ((ball.PrecisePosition - c).PlanarLength < radius + ball.Radius)
            {
                result.Add(ball);
                count++;
            }
        }
        return count;
    }

    // Distance along the unit ray to where it comes within reach of the centre; infinity when it never does
    // or already starts inside.
    private static double RayToCircle(Vec3d o, Vec3d d, Vec3d centre, double reach)
    {
        var rel = (o - centre).Planar;
        double c = rel.Dot(rel) - reach * reach;
        if (c < -ContactTimes.Tolerance * reach) return Never;
        double b = rel.Dot(d);
        if (b >= 0) return c <= 0 ? 0 : Never;
        double discriminant = b * b - c;
        if (discriminant < 0) return Never;
        return Math.Max(0, -b - Math.Sqrt(discriminant));
    }

    private static double RayToSegment(Vec3d o, Vec3d d, CushionSegment segment, double reach)
    {
        var nearest = segment.ClosestPoint(o);
        if ((o - nearest).PlanarLength < reach - ContactTimes.Tolerance) return Never;
        double best = Never;
        if (segment.Length > 0)
        {
            var q = (o - segment.A).Planar;
            double offset = q.Dot(segment.Normal);
            var n = offset >= 0 ? segment.Normal : -segment.Normal;
            double closing = -d.Dot(n);
            if (closing > 0)
            {
                double s = Math.Max(0, (Math.Abs(offset) - reach) / closing);
                double along = (q + d * s).Dot(segment.Direction);
                if (along >= 0 && along <= segment.Length) best = s;
            }
        }
        best = Math.Min(best, RayToCircle(o, d, segment.A, reach));
        best = Math.Min(best, RayToCircle(o, d, segment.B, reach));
        return best;
    }
}

using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// How far a ball's centre can travel in a straight line before it meets a cushion nose (or the line where
/// the nose would be, in a pocket mouth) or another ball: the aim guide's lines end there, never over a rail.
/// </summary>
public static class GuideClip
{
    /// <summary>Distance from <paramref name="origin"/> along the unit <paramref name="direction"/> to the cushion-nose rectangle drawn in by one ball radius.</summary>
    public static float ToRail(Vector2 origin, Vector2 direction)
    {
        const float r = TableGeometry.BallRadius;
        var distance = float.PositiveInfinity;
        if (direction.X > 1e-6f) distance = MathF.Min(distance, (TableGeometry.CushionRight - r - origin.X) / direction.X);
        if (direction.X < -1e-6f) distance = MathF.Min(distance, (TableGeometry.CushionLeft + r - origin.X) / direction.X);
        if (direction.Y > 1e-6f) distance = MathF.Min(distance, (TableGeometry.CushionTop - r - origin.Y) / direction.Y);
        if (direction.Y < -1e-6f) distance = MathF.Min(distance, (TableGeometry.CushionBottom + r - origin.Y) / direction.Y);
        return MathF.Max(0, distance);
    }

    /// <summary>Distance along the unit <paramref name="direction"/> at which a ball from <paramref name="origin"/> first touches one at <paramref name="other"/>; infinite when it passes.</summary>
    public static float ToBall(Vector2 origin, Vector2 direction, Vector2 other)
    {
        const float touch = 2 * TableGeometry.BallRadius;
        var toOther = other - origin;
        var along = Vector2.Dot(toOther, direction);
        if (along <= 0) return float.PositiveInfinity;
        var miss2 = toOther.LengthSquared() - along * along;
        if (miss2 >= touch * touch) return float.PositiveInfinity;
        return MathF.Max(0, along - MathF.Sqrt(touch * touch - miss2));
    }

    /// <summary>The free distance, at most <paramref name="maxDistance"/>, past the rails and the balls at <paramref name="others"/>.</summary>
    public static float Free(Vector2 origin, Vector2 direction, float maxDistance, IEnumerable<Vector2> others)
    {
        var distance = MathF.Min(maxDistance, ToRail(origin, direction));
        foreach (var other in others) distance = MathF.Min(distance, ToBall(origin, direction, other));
        return distance;
    }
}

namespace Quorrel.Physics;

/// <summary>
/// Earliest contact times of quadratic planar motions, measured from the start of a window of length
/// <c>window</c>. A contact counts when the gap closes at more than <see cref="MinApproachSpeed"/>; touching
/// within <see cref="Tolerance"/> while closing counts as a contact at once. Crossings that close slower are
/// skipped (they would be resolved by impulses that do nothing) and reported through <c>skipped</c> so the world
/// can separate the pair if it ends up overlapping.
/// </summary>
internal static class ContactTimes
{
    /// <summary>Gap treated as touching (world units): covers the float positions the engine writes.</summary>
    public const double Tolerance = 1e-5;

    /// <summary>Slowest closing speed (units/s) that still makes a contact.</summary>
    public const double MinApproachSpeed = 1e-4;

    private const double EndSlack = 1e-9;

    /// <summary>Relative motion of two balls (B minus A) reaching centre distance <paramref name="distance"/>.</summary>
    public static double Circle(Vec3d dp, Vec3d dv, Vec3d da, double distance, double window, ref double skipped)
    {
        double reach = dv.PlanarLength * window + 0.5 * da.PlanarLength * window * window;
        if (dp.PlanarLength - distance > reach + Tolerance) return double.PositiveInfinity;

        Span<double> c = stackalloc double[5];
        DistanceSquared(dp, dv, da, distance, c);
        double closing = -2 * distance * MinApproachSpeed;
        if (c[0] <= 2 * distance * Tolerance && c[1] < closing) return 0;

        Span<Polynomial.Crossing> crossings = stackalloc Polynomial.Crossing[Polynomial.MaxDegree];
        int count = Polynomial.Crossings(c, 0, window, crossings);
        for (int k = 0; k < count; k++)
        {
            if (!crossings[k].Falling) continue;
            double t = crossings[k].Before;
            if (Slope(c, t) < closing) return t;
            skipped = Math.Min(skipped, t);
        }
        return double.PositiveInfinity;
    }

    /// <summary>A ball reaching distance <paramref name="distance"/> of a segment (its face or a rounded end).</summary>
    public static double Segment(Vec3d p, Vec3d v, Vec3d a, CushionSegment segment, double distance, double window, ref double skipped)
    {
        var q = (p - segment.A).Planar;
        double reach = v.PlanarLength * window + 0.5 * a.PlanarLength * window * window;
        var nearest = segment.ClosestPoint(p);
        if ((p - nearest).PlanarLength - distance > reach + Tolerance) return double.PositiveInfinity;

        double best = double.PositiveInfinity;
        double length = segment.Length;
        var e = segment.Direction;
        if (length > 0) best = Face(q, v, a, segment, distance, window, ref skipped);
        if (q.Length - distance <= reach + Tolerance)
            best = Math.Min(best, End(q, v, a, e, distance, window, atStart: true, length, ref skipped));
        var fromB = q - e * length;
        if (length > 0 && fromB.Length - distance <= reach + Tolerance)
            best = Math.Min(best, End(fromB, v, a, e, distance, window, atStart: false, length, ref skipped));
        return best;
    }

    // The straight face on the side the ball is on, between the two ends.
    private static double Face(Vec3d q, Vec3d v, Vec3d a, CushionSegment segment, double distance, double window, ref double skipped)
    {
        double offset = q.Dot(segment.Normal);
        var n = offset >= 0 ? segment.Normal : -segment.Normal;
        var e = segment.Direction;
        double along0 = q.Dot(e);
        Span<double> s = [Math.Abs(offset) - distance, n.Dot(v), 0.5 * n.Dot(a)];
        if (s[0] <= Tolerance && along0 >= 0 && along0 <= segment.Length && s[1] < -MinApproachSpeed) return 0;

        Span<Polynomial.Crossing> crossings = stackalloc Polynomial.Crossing[2];
        int count = Polynomial.Crossings(s, 0, window, crossings);
        for (int k = 0; k < count; k++)
        {
            if (!crossings[k].Falling) continue;
            double t = crossings[k].Before;
            double along = (q + v * t + a * (0.5 * t * t)).Dot(e);
            if (along < 0 || along > segment.Length) continue;
            if (s[1] + 2 * s[2] * t < -MinApproachSpeed) return t;
            skipped = Math.Min(skipped, t);
        }
        return double.PositiveInfinity;
    }

    /// <summary>A ball centre entering (or, when inside, leaving) a circle of radius <paramref name="radius"/>.</summary>
    public static double Trigger(Vec3d dp, Vec3d v, Vec3d a, double radius, bool inside, double window)
    {
        double reach = v.PlanarLength * window + 0.5 * a.PlanarLength * window * window;
        double margin = inside ? radius - dp.PlanarLength : dp.PlanarLength - radius;
        if (margin > reach + Tolerance) return double.PositiveInfinity;

        Span<double> c = stackalloc double[5];
        DistanceSquared(dp, v, a, radius, c);
        Span<Polynomial.Crossing> crossings = stackalloc Polynomial.Crossing[Polynomial.MaxDegree];
        int count = Polynomial.Crossings(c, 0, window, crossings);
        for (int k = 0; k < count; k++)
        {
            // Entering means falling (distance² − r² goes to zero or below); leaving means rising.
            if (crossings[k].Falling != inside) return crossings[k].After;
        }
        return double.PositiveInfinity;
    }

    // A rounded end: only the half beyond the segment, the rest belongs to the face.
    private static double End(Vec3d dp, Vec3d v, Vec3d a, Vec3d e, double distance, double window, bool atStart, double length, ref double skipped)
    {
        double outside = atStart ? 1 : -1;
        Span<double> c = stackalloc double[5];
        DistanceSquared(dp, v, a, distance, c);
        double closing = -2 * distance * MinApproachSpeed;
        if (c[0] <= 2 * distance * Tolerance && c[1] < closing && -outside * dp.Dot(e) >= -EndSlack) return 0;

        Span<Polynomial.Crossing> crossings = stackalloc Polynomial.Crossing[Polynomial.MaxDegree];
        int count = Polynomial.Crossings(c, 0, window, crossings);
        for (int k = 0; k < count; k++)
        {
            if (!crossings[k].Falling) continue;
            double t = crossings[k].Before;
            double along = (dp + v * t + a * (0.5 * t * t)).Dot(e);
            if (-outside * along < -EndSlack && length > 0) continue;
            if (Slope(c, t) < closing) return t;
            skipped = Math.Min(skipped, t);
        }
        return double.PositiveInfinity;
    }

    /// <summary>Coefficients of |dp + dv·t + ½·da·t²|² − distance² (plane only).</summary>
    private static void DistanceSquared(Vec3d dp, Vec3d dv, Vec3d da, double distance, Span<double> c)
    {
        dp = dp.Planar;
        dv = dv.Planar;
        da = da.Planar;
        c[0] = dp.Dot(dp) - distance * distance;
        c[1] = 2 * dp.Dot(dv);
        c[2] = dv.Dot(dv) + dp.Dot(da);
        c[3] = dv.Dot(da);
        c[4] = 0.25 * da.Dot(da);
    }

    private static double Slope(ReadOnlySpan<double> c, double t) =>
        c[1] + t * (2 * c[2] + t * (3 * c[3] + t * 4 * c[4]));
}

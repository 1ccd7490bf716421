namespace Quorrel.Physics;

/// <summary>
/// Resolves the contacts of a cluster of balls together, so the push of a ball driven into a touching group
/// spreads through the whole group the way it does through a tight rack, instead of running down single chains.
/// </summary>
/// <remarks>
/// <para>
/// The normal forces follow the compliant (Hertzian) contact of elastic spheres, integrated over the few hundred
/// microseconds of the impact with the positions held where they are (the balls move a small fraction of a
/// millimetre meanwhile): a contact pushes with k·δ^1.5 while it is compressed by δ, and on the way back it pushes
/// less, along a curve that returns e² of the stored energy, so an isolated pair parts with restitution e whatever
/// its speed. Gaps within the cluster count as closed: every contact starts at δ = 0. With the positions held, the
/// outcome does not depend on the stiffness or on the speed scale, only on masses, geometry and the velocity
/// directions, so the stiffness is a unit constant and the time step is a fixed fraction of the impact time.
/// Unlike a rigid simultaneous solve, the impact takes time to travel: a ball driven into a straight frozen line
/// stops and the last ball leaves almost as in a Newton's cradle, and a ball driven into a rack passes most of its
/// momentum into the rack instead of bouncing off it as if the rack were one rigid body.
/// </para>
/// <para>
/// Then throw friction per contact as for a lone pair, limited by μb times the contact's normal impulse and by the
/// impulse that stops its slip, and a projected Gauss-Seidel pass that stops any contact still approaching (the
/// inelastic limit, which can only take energy out). A check of the cluster's energy before and after falls back
/// to the inelastic solve should integration error ever have added any. Fixed contact order, step and stopping
/// rule make the outcome bit-identical for the same input.
/// </para>
/// </remarks>
internal static class ClusterContactSolver
{
    /// <summary>Integration steps per impact time of a lone pair at the fastest approach in the cluster.</summary>
    public const int StepsPerImpact = 60;

    /// <summary>Most impact times the integration may take before the projection finishes it.</summary>
    public const int MaxImpacts = 60;

    /// <summary>Most sweeps over the contacts in one projection.</summary>
    public const int MaxSweeps = 500;

    /// <summary>A projection stops once no update in a sweep changes a contact speed by more than this share of the fastest approach.</summary>
    public const double RelativeTolerance = 1e-12;

    // Duration of a Hertzian impact, T = HertzDuration·(m/k)^0.4·u^−0.2 for reduced mass m, stiffness k, speed u.
    private const double HertzDuration = 3.218;

    /// <summary>
    /// Resolves the contacts; <paramref name="bodies"/> hold the balls' velocities before and receive them after.
    /// <paramref name="impulses"/> receives each contact's total normal impulse (zero for a contact that did not
    /// push). <paramref name="scratch"/> needs room for the bodies and is left holding them as they were before;
    /// <paramref name="work"/> needs room for three values per contact. Returns the integration steps taken.
    /// </summary>
    public static int Solve(Span<ContactResolver.Body> bodies, ReadOnlySpan<double> radii, ReadOnlySpan<ClusterContact> contacts,
        Span<double> impulses, Span<ContactResolver.Body> scratch, Span<double> work, PhysicsParameters parameters)
    {
        var initial = scratch[..bodies.Length];
        bodies.CopyTo(initial);
        var extra = work[..contacts.Length];

        double fastest = 0;
        foreach (var c in contacts) fastest = Math.Max(fastest, -NormalSpeed(bodies, c));
        impulses.Clear();
        if (!(fastest > 0)) return 0;
        double tolerance = fastest * RelativeTolerance;

        int steps = Impact(bodies, contacts, impulses, work, fastest, parameters.BallRestitution);
        FrictionAndFinalProjection(bodies, radii, contacts, impulses, extra, tolerance, parameters);

        if (Energy(bodies) > Energy(initial))
        {
            initial.CopyTo(bodies);
            impulses.Clear();
            Project(bodies, contacts, impulses, tolerance);
            FrictionAndFinalProjection(bodies, radii, contacts, impulses, extra, tolerance, parameters);
        }
        return steps;
    }

    /// <summary>
    /// Integrates the compliant impact (symplectic Euler: forces from the compressions, then velocities, then
    /// compressions) until no contact pushes and none approaches, accumulating each contact's impulse.
    /// </summary>
    private static int Impact(Span<ContactResolver.Body> bodies, ReadOnlySpan<ClusterContact> contacts, Span<double> impulses,
        Span<double> work, double fastest, double restitution)
    {
        int n = contacts.Length;
        var compression = work.Slice(n, n);
        var deepest = work.Slice(2 * n, n);
        compression.Clear();
        deepest.Clear();
        impulses.Clear();

        // The lightest pair has the shortest impact; its time at the fastest approach sets the step.
        double reduced = double.PositiveInfinity;
        foreach (var c in contacts) reduced = Math.Min(reduced, 1 / (bodies[c.A].InverseMass + bodies[c.B].InverseMass));
        double dt = HertzDuration * Math.Pow(reduced, 0.4) * Math.Pow(fastest, -0.2) / StepsPerImpact;
        double kept = restitution * restitution;

        int maxSteps = StepsPerImpact * MaxImpacts;
        for (int step = 1; step <= maxSteps; step++)
        {
            bool pushing = false;
            for (int k = 0; k < n; k++)
            {
                double force = Force(compression[k], ref deepest[k], kept);
                if (force <= 0) continue;
                pushing = true;
                double impulse = force * dt;
                impulses[k] += impulse;
                Push(bodies, contacts[k], impulse);
            }
            bool approaching = false;
            for (int k = 0; k < n; k++)
            {
                double speed = NormalSpeed(bodies, contacts[k]);
                compression[k] -= speed * dt;
                if (speed < 0) approaching = true;
            }
            if (!pushing && !approaching) return step;
        }
        return maxSteps;
    }

    /// <summary>
    /// Contact force at compression δ with unit stiffness: δ^1.5 while loading beyond the deepest compression so far;
    /// below it the unloading curve ((δ − δ0)/(δmax − δ0))^1.5·δmax^1.5 from δ0 = δmax·(1 − e²), which gives back e²
    /// of the stored energy.
    /// </summary>
    private static double Force(double compression, ref double deepest, double kept)
    {
        if (compression <= 0) return 0;
        if (compression >= deepest)
        {
            deepest = compression;
            return compression * Math.Sqrt(compression);
        }
        double relieved = deepest * (1 - kept);
        if (compression <= relieved) return 0;
        double share = (compression - relieved) / (deepest - relieved);
        return deepest * Math.Sqrt(deepest) * share * Math.Sqrt(share);
    }

    private static void FrictionAndFinalProjection(Span<ContactResolver.Body> bodies, ReadOnlySpan<double> radii,
        ReadOnlySpan<ClusterContact> contacts, Span<double> impulses, Span<double> extra, double tolerance, PhysicsParameters parameters)
    {
        for (int k = 0; k < contacts.Length; k++)
        {
            var c = contacts[k];
            if (impulses[k] > 0)
                ContactResolver.BallBallFriction(ref bodies[c.A], radii[c.A], ref bodies[c.B], radii[c.B], c.Normal, impulses[k], parameters);
        }
        extra.Clear();
        Project(bodies, contacts, extra, tolerance);
        for (int k = 0; k < contacts.Length; k++) impulses[k] += extra[k];
    }

    /// <summary>
    /// Projected Gauss-Seidel: each contact in turn takes the impulse change that stops its approach, its accumulated
    /// impulse kept at zero or more, until a whole sweep changes no contact speed by more than the tolerance.
    /// </summary>
    private static int Project(Span<ContactResolver.Body> bodies, ReadOnlySpan<ClusterContact> contacts, Span<double> accumulated, double tolerance)
    {
        for (int sweep = 1; sweep <= MaxSweeps; sweep++)
        {
            double largest = 0;
            for (int k = 0; k < contacts.Length; k++)
            {
                var c = contacts[k];
                double compliance = Compliance(bodies, c);
                double total = Math.Max(0, accumulated[k] - NormalSpeed(bodies, c) / compliance);
                double change = total - accumulated[k];
                if (change == 0) continue;
                accumulated[k] = total;
                Push(bodies, c, change);
                largest = Math.Max(largest, Math.Abs(change) * compliance);
            }
            if (largest <= tolerance) return sweep;
        }
        return MaxSweeps;
    }

    // Speed at which B moves away from A along the normal; negative while they approach. Spin does not enter: a
    // sphere's surface moves across the line of centres, never along it.
    private static double NormalSpeed(ReadOnlySpan<ContactResolver.Body> bodies, ClusterContact c) =>
        (bodies[c.B].V - bodies[c.A].V).Dot(c.Normal);

    private static double Compliance(ReadOnlySpan<ContactResolver.Body> bodies, ClusterContact c) =>
        (bodies[c.A].InverseMass + bodies[c.B].InverseMass) * (c.Normal.X * c.Normal.X + c.Normal.Y * c.Normal.Y);

    // A normal impulse through both centres changes only the velocities.
    private static void Push(Span<ContactResolver.Body> bodies, ClusterContact c, double impulse)
    {
        bodies[c.A].V -= c.Normal * (impulse * bodies[c.A].InverseMass);
        bodies[c.B].V += c.Normal * (impulse * bodies[c.B].InverseMass);
    }

    private static double Energy(ReadOnlySpan<ContactResolver.Body> bodies)
    {
        double energy = 0;
        foreach (var b in bodies) energy += 0.5 * (b.V.LengthSquared / b.InverseMass + b.W.LengthSquared / b.InverseInertia);
        return energy;
    }
}

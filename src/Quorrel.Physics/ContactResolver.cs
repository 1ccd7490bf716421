namespace Quorrel.Physics;

/// <summary>
/// Impulses of the two contact kinds. Each contact applies a normal impulse with restitution, then a friction
/// impulse against the slip left after it, limited both by μ times the normal impulse and by the impulse that
/// would just stop the slip. Done in that order neither impulse can add energy. A ball on the table cannot move
/// along z, so the table takes the vertical part of every linear impulse; the angular part acts in full.
/// </summary>
internal static class ContactResolver
{
    /// <summary>State of one ball during a contact.</summary>
    internal struct Body
    {
        public Vec3d V;
        public Vec3d W;
        public double InverseMass;
        public double InverseInertia;

        public Body(PhysicsBall ball, Vec3d v, Vec3d w)
        {
            V = v;
            W = w;
            InverseMass = 1 / ball.Mass;
            InverseInertia = 1 / ball.Inertia;
        }

        /// <summary>Velocity of the point at offset r from the centre.</summary>
        public readonly Vec3d PointVelocity(Vec3d r) => V + W.Cross(r);

        /// <summary>Change of the point velocity along d per unit impulse along d at offset r.</summary>
        public readonly double Compliance(Vec3d r, Vec3d d)
        {
            double rd = r.Dot(d);
            return InverseMass * (d.X * d.X + d.Y * d.Y) + InverseInertia * (r.LengthSquared - rd * rd);
        }

        public void Apply(Vec3d r, Vec3d impulse)
        {
            V += impulse.Planar * InverseMass;
            W += r.Cross(impulse) * InverseInertia;
        }
    }

    /// <summary>
    /// Ball A meets ball B; <paramref name="normal"/> is the unit vector from A's centre to B's. Friction between the
    /// surfaces follows the throw law μb(v) of the relative surface speed, which throws cut object balls and
    /// passes spin across.
    /// </summary>
    public static void BallBall(ref Body a, double radiusA, ref Body b, double radiusB, Vec3d normal, PhysicsParameters parameters)
    {
        var ra = normal * radiusA;
        var rb = normal * -radiusB;
        var relative = b.PointVelocity(rb) - a.PointVelocity(ra);
        double approach = relative.Dot(normal);
        if (approach >= 0) return;

        double normalImpulse = -(1 + parameters.BallRestitution) * approach / (a.Compliance(ra, normal) + b.Compliance(rb, normal));
        a.Apply(ra, normal * -normalImpulse);
        b.Apply(rb, normal * normalImpulse);
        BallBallFriction(ref a, radiusA, ref b, radiusB, normal, normalImpulse, parameters);
    }

    /// <summary>
    /// The friction impulse of a ball-ball contact that has taken <paramref name="normalImpulse"/> along
    /// <paramref name="normal"/> (from A to B): against the slip of the surfaces, at most μb(slip) times the normal
    /// impulse and at most what stops the slip.
    /// </summary>
    public static void BallBallFriction(ref Body a, double radiusA, ref Body b, double radiusB, Vec3d normal, double normalImpulse, PhysicsParameters parameters)
    {
        var ra = normal * radiusA;
        var rb = normal * -radiusB;
        var relative = b.PointVelocity(rb) - a.PointVelocity(ra);
        var slip = relative - normal * relative.Dot(normal);
        double slipSpeed = slip.Length;
        if (slipSpeed <= 0) return;
        var direction = slip / slipSpeed;
        double stopping = slipSpeed / (a.Compliance(ra, direction) + b.Compliance(rb, direction));
        double friction = Math.Min(parameters.ThrowFriction(slipSpeed) * normalImpulse, stopping);
        a.Apply(ra, direction * friction);
        b.Apply(rb, direction * -friction);
    }

    /// <summary>
    /// A ball meets a cushion; <paramref name="normal"/> is the horizontal unit vector from the cushion towards the
    /// ball. The nose touches the ball above its centre, so the contact normal leans down into the cloth by
    /// asin(2·h − 1) (h the nose height in ball diameters) and friction at the nose acts on the spin.
    /// </summary>
    public static void Cushion(ref Body ball, double radius, Vec3d normal, PhysicsParameters parameters)
    {
        double sine = parameters.CushionContactSine;
        double cosine = Math.Sqrt(1 - sine * sine);
        // +z points into the cloth: the push from a nose above the centre.
        var contactNormal = new Vec3d(normal.X * cosine, normal.Y * cosine, sine);
        var r = contactNormal * -radius;
        double approach = ball.PointVelocity(r).Dot(contactNormal);
        if (approach >= 0) return;

        double normalImpulse = -(1 + parameters.CushionRestitution) * approach / ball.Compliance(r, contactNormal);
        ball.Apply(r, contactNormal * normalImpulse);

        var velocity = ball.PointVelocity(r);
        var slip = velocity - contactNormal * velocity.Dot(contactNormal);
        double slipSpeed = slip.Length;
        if (slipSpeed <= 0) return;
        var direction = slip / slipSpeed;
        double stopping = slipSpeed / ball.Compliance(r, direction);
        double friction = Math.Min(parameters.CushionFriction * normalImpulse, stopping);
        ball.Apply(r, direction * -friction);
    }
}

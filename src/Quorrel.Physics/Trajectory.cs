namespace Quorrel.Physics;

/// <summary>
/// The closed-form motion of one ball from an anchor time until its phase ends. Position is quadratic in time
/// in every phase, which keeps all contact conditions polynomial.
/// </summary>
/// <remarks>
/// The cloth touches the ball at centre + (0, 0, R); the contact point's slip is u = v + ω × (0, 0, R).
/// Sliding: friction μs·m·g against the slip; the slip keeps its direction and shrinks at 7/2·μs·g, so sliding
/// lasts 2|u|/(7·μs·g). Rolling: u = 0, the ball decelerates at μr·g and stops after |v|/(μr·g). The spin about
/// the vertical decays on its own at a constant rate in every phase on the table.
/// </remarks>
internal struct Trajectory
{
    public MotionPhase Phase;
    public double StartTime;
    public double EndTime;
    public Vec3d P0;
    public Vec3d V0;
    public Vec3d W0;
    public Vec3d Acceleration;
    public Vec3d AngularAcceleration;
    public double SpinDeceleration;
    public double Radius;

    /// <summary>Starts the motion at time t from the given state, choosing the phase it is in.</summary>
    public static Trajectory Start(double t, Vec3d p, Vec3d v, Vec3d w, bool onTable, double radius, PhysicsParameters parameters)
    {
        var trajectory = new Trajectory { StartTime = t, Radius = radius, P0 = p, EndTime = double.PositiveInfinity };
        if (!onTable)
        {
            trajectory.Phase = MotionPhase.Free;
            trajectory.V0 = v;
            trajectory.W0 = w;
            return trajectory;
        }

        const double SpeedEpsilon = 1e-9;
        v = v.Planar;
        if (Math.Abs(w.Z) <= SpeedEpsilon) w = w with { Z = 0 };
        double g = parameters.Gravity;
        trajectory.SpinDeceleration = parameters.SpinDeceleration;
        var slip = new Vec3d(v.X + radius * w.Y, v.Y - radius * w.X, 0);
        double slipSpeed = slip.PlanarLength;
        double speed = v.PlanarLength;
        if (slipSpeed > SpeedEpsilon)
        {
            var u = slip / slipSpeed;
            double mu = parameters.SlidingFriction;
            trajectory.Phase = MotionPhase.Sliding;
            trajectory.Acceleration = u * (-mu * g);
            trajectory.AngularAcceleration = new Vec3d(u.Y, -u.X, 0) * (2.5 * mu * g / radius);
            trajectory.EndTime = t + 2 * slipSpeed / (7 * mu * g);
        }
        else if (speed > SpeedEpsilon)
        {
            trajectory.Phase = MotionPhase.Rolling;
            trajectory.Acceleration = v / speed * (-parameters.RollingFriction * g);
            trajectory.EndTime = t + speed / (parameters.RollingFriction * g);
            w = new Vec3d(v.Y / radius, -v.X / radius, w.Z);
        }
        else if (w.Z != 0)
        {
            trajectory.Phase = MotionPhase.Spinning;
            v = Vec3d.Zero;
            w = new Vec3d(0, 0, w.Z);
            trajectory.EndTime = t + Math.Abs(w.Z) / trajectory.SpinDeceleration;
        }
        else
        {
            trajectory.Phase = MotionPhase.Resting;
            v = Vec3d.Zero;
            w = Vec3d.Zero;
        }
        trajectory.V0 = v;
        trajectory.W0 = w;
        return trajectory;
    }

    public readonly bool IsMoving => Phase is MotionPhase.Sliding or MotionPhase.Rolling;

    public readonly Vec3d PositionAt(double t)
    {
        if (Phase is MotionPhase.Resting or MotionPhase.Spinning) return P0;
        double s = t - StartTime;
        return P0 + V0 * s + Acceleration * (0.5 * s * s);
    }

    public readonly Vec3d VelocityAt(double t)
    {
        if (Phase is MotionPhase.Resting or MotionPhase.Spinning) return Vec3d.Zero;
        return V0 + Acceleration * (t - StartTime);
    }

    public readonly Vec3d AngularVelocityAt(double t)
    {
        double s = t - StartTime;
        switch (Phase)
        {
            case MotionPhase.Free:
                return W0;
            case MotionPhase.Resting:
                return Vec3d.Zero;
            case MotionPhase.Rolling:
                {
                    var v = VelocityAt(t);
                    return new Vec3d(v.Y / Radius, -v.X / Radius, SpinAt(s));
                }
            case MotionPhase.Sliding:
                return new Vec3d(W0.X + AngularAcceleration.X * s, W0.Y + AngularAcceleration.Y * s, SpinAt(s));
            default:
                return new Vec3d(0, 0, SpinAt(s));
        }
    }

    private readonly double SpinAt(double s)
    {
        double left = Math.Abs(W0.Z) - SpinDeceleration * s;
        return left > 0 ? Math.CopySign(left, W0.Z) : 0;
    }
}

namespace Quorrel.Physics;

/// <summary>
/// The constants of the table model. Lengths are world units, times seconds. The world is scaled to a real
/// pool ball: a ball of radius 0.19 units stands for one of 28.575 mm, so one unit is about 0.1504 m and every
/// constant quoted in metres is converted with <see cref="MetresPerUnit"/>.
/// </summary>
public sealed record PhysicsParameters
{
    /// <summary>Real ball radius the world is scaled to, in metres.</summary>
    public const double RealBallRadiusMetres = 0.028575;

    /// <summary>Ball radius in world units.</summary>
    public double BallRadius { get; init; } = 0.19;

    /// <summary>Standard gravity in m/s², converted to world units by <see cref="Gravity"/>.</summary>
    public double GravityMetres { get; init; } = 9.81;

    /// <summary>Sliding friction between ball and cloth (against the slip of the contact point).</summary>
    public double SlidingFriction { get; init; } = 0.2;

    /// <summary>Rolling resistance: a rolling ball decelerates at this times g.</summary>
    public double RollingFriction { get; init; } = 0.01;

    /// <summary>
    /// Spin friction for the turn about the vertical, as a multiple of the ball radius (μsp = 0.444·R). The
    /// deceleration 5·μsp·g/(2R) is evaluated at the real ball's scale (metres), giving 1.11·9.81 ≈ 10.9 rad/s²,
    /// so side spin lasts as long as on a real table whatever the world scale.
    /// </summary>
    public double SpinFrictionRatio { get; init; } = 0.444;

    /// <summary>Restitution of a ball-ball contact.</summary>
    public double BallRestitution { get; init; } = 0.95;

    /// <summary>Ball-ball friction μb(v) = a + b·exp(−c·v), v the relative surface speed in m/s: this is a.</summary>
    public double ThrowFrictionBase { get; init; } = 0.00995;

    /// <summary>Ball-ball friction μb(v) = a + b·exp(−c·v): this is b.</summary>
    public double ThrowFrictionScale { get; init; } = 0.108;

    /// <summary>Ball-ball friction μb(v) = a + b·exp(−c·v), v in m/s: this is c (in s/m).</summary>
    public double ThrowFrictionDecay { get; init; } = 1.088;

    /// <summary>
    /// Gap (world units) up to which two balls count as in contact when a ball-ball impact is resolved: the struck
    /// pair and every ball joined to it by such gaps are resolved together. 0.02 units is about 5% of a ball
    /// diameter (3 mm on a real ball), the size of the contact offsets of common rigid-body engines, so the rack's
    /// rows, set 3% of a diameter apart, push on one another as a tight rack does.
    /// </summary>
    public double ContactOffset { get; init; } = 0.02;

    /// <summary>Restitution of the cushion rubber (for the horizontal approach speed).</summary>
    public double CushionRestitution { get; init; } = 0.85;

    /// <summary>Friction between ball and cushion nose.</summary>
    public double CushionFriction { get; init; } = 0.2;

    /// <summary>Height of the cushion nose above the cloth as a fraction of the ball diameter.</summary>
    public double CushionHeightRatio { get; init; } = 0.64;

    /// <summary>Mass of a new ball (the game sets its own).</summary>
    public double DefaultMass { get; init; } = 1.0;

    /// <summary>Spin limit of a new ball in rad/s, as in common engines; the game raises it to 150.</summary>
    public double DefaultMaxAngularVelocity { get; init; } = 7.0;

    /// <summary>Most contacts and phase changes resolved in one step before the step gives up on exactness.</summary>
    public int MaxEventsPerStep { get; init; } = 20000;

    /// <summary>World units per metre of the real ball: 0.19 / 0.028575 ≈ 6.649.</summary>
    public double UnitsPerMetre => BallRadius / RealBallRadiusMetres;

    /// <summary>Metres per world unit ≈ 0.1504.</summary>
    public double MetresPerUnit => RealBallRadiusMetres / BallRadius;

    /// <summary>Gravity in world units/s² ≈ 65.23.</summary>
    public double Gravity => GravityMetres * UnitsPerMetre;

    /// <summary>Angular deceleration of the spin about the vertical, rad/s² (see <see cref="SpinFrictionRatio"/>).</summary>
    public double SpinDeceleration => 2.5 * SpinFrictionRatio * GravityMetres;

    /// <summary>Ball-ball friction for a relative surface speed given in world units/s.</summary>
    public double ThrowFriction(double surfaceSpeedUnits) =>
        ThrowFrictionBase + ThrowFrictionScale * Math.Exp(-ThrowFrictionDecay * surfaceSpeedUnits * MetresPerUnit);

    /// <summary>Sine of the angle between the table plane and the line from the ball centre to the cushion nose.</summary>
    public double CushionContactSine => 2 * CushionHeightRatio - 1;
}

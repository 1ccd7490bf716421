using Quorrel.Physics;

namespace Quorrel.Sim;

/// <summary>One ball of the table state given to the simulator.</summary>
public sealed record BallInput(string Id, Vec3d Position, Vec3d Velocity, Vec3d AngularVelocity, bool Active, double? Mass, int Layer);

/// <summary>The cue stroke: an impulse at a world point, optionally with the first-flight layer of the cue ball.</summary>
public sealed record StrokeInput(string Ball, Vec3d Impulse, Vec3d Point, int? FirstFlightLayer);

/// <summary>A whole simulator input.</summary>
public sealed record SimInput(
    IReadOnlyList<BallInput> Balls,
    StrokeInput? Stroke,
    PhysicsParameters Parameters,
    double MaxAngularVelocity,
    double TimeLimit,
    double Step)
{
    public const double DefaultTimeLimit = 120;
    public const double DefaultStep = 1.0 / 200;
    public const double DefaultMaxAngularVelocity = 150;
    public const int BallLayer = 8;
}

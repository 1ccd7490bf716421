using System.Numerics;
using Quorrel.Physics;

namespace Quorrel.Table;

/// <summary>
/// What a shot did: the record the sensor kept, the rules' judgement, and where the balls came to rest (null
/// once potted), in the table plane and exactly as the physics has them.
/// </summary>
public sealed record ShotResult(ShotRecord Record, ShotOutcome Outcome, Vector2?[] Balls, Vec3d?[] ExactBalls, double Seconds)
{
    public bool CueBallPotted => Balls[0] is null;
}

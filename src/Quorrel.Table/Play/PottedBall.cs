using System.Numerics;
using Quorrel.Physics;

namespace Quorrel.Table;

/// <summary>
/// A ball that drops into a pocket leaves the table: its constraints are cleared, so it is no longer held in
/// the plane and meets nothing on the table, and it sinks with <see cref="SinkVelocity"/>, without spin.
/// </summary>
public static class PottedBall
{
    /// <summary>Speed along +z of a ball that drops into a pocket.</summary>
    public const float SinkSpeed = 5f;

    public static Vector3 SinkVelocity => new(0, 0, SinkSpeed);

    /// <summary>The constraints of a potted ball: none.</summary>
    public const BodyConstraints Constraints = BodyConstraints.None;

    /// <summary>Takes <paramref name="ball"/> off the table as the table's sensor does.</summary>
    public static void TakeOff(PhysicsBall ball)
    {
        ball.Constraints = Constraints;
        ball.Velocity = SinkVelocity;
        ball.AngularVelocity = Vector3.Zero;
    }
}

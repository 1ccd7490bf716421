using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Table;

/// <summary>
/// The physical state of the table's balls in ball order: for ball k, element 3k is its position, 3k + 1 its
/// linear velocity and 3k + 2 its angular velocity.
/// </summary>
public static class BallSnapshot
{
    public static Vector3[] Capture(IReadOnlyList<Rigidbody> bodies)
    {
        var data = new Vector3[bodies.Count * 3];
        for (var k = 0; k < bodies.Count; k++)
        {
            var b = bodies[k];
            data[3 * k] = b.Position;
            data[3 * k + 1] = b.Velocity;
            data[3 * k + 2] = b.AngularVelocity;
        }
        return data;
    }

    /// <summary>Sets each ball's velocity, then its angular velocity, then its position, from a snapshot.</summary>
    public static void Apply(Vector3[] snapshot, IReadOnlyList<GameObject> balls)
    {
        for (var k = 0; k < balls.Count && 3 * k + 2 < snapshot.Length; k++)
        {
            var body = balls[k].GetComponent<Rigidbody>();
            if (body is null) continue;
            body.Velocity = snapshot[3 * k + 1];
            body.AngularVelocity = snapshot[3 * k + 2];
            body.Position = snapshot[3 * k];
        }
    }
}

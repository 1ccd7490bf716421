using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Engine;
using Quorrel.Game.State;
using Quorrel.Table;

namespace Quorrel.Game.Table;

/// <summary>
/// Puts this game's balls where the server's verdict has them, exactly: the server's table is the truth, and the
/// next shot must start from the same bits on the server and both games. In honest play the places agree already
/// (the scene plays a shot as the server's shot runner does); a ball that lies elsewhere, or on the other side of a
/// pocket, is moved and named in the log.
/// </summary>
public static class VerdictAdoption
{
    /// <summary>How far a ball may lie from the verdict's place before the difference is logged.</summary>
    public const float Tolerance = 1e-3f;

    /// <summary>
    /// Takes the verdict's places for the object balls and, with <paramref name="cueBall"/>, the cue ball; answers a
    /// line for each ball that lay elsewhere (empty when the tables agreed).
    /// </summary>
    public static List<string> Adopt(GameManager gm, ShotVerdict verdict, bool cueBall)
    {
        var differences = new List<string>();
        for (var n = cueBall ? 0 : 1; n < gm.balls.Count && n < verdict.Balls.Length; n++)
        {
            var ball = gm.balls[n];
            var body = ball.GetComponent<Rigidbody>();
            var sensor = ball.GetComponent<LockZPosition>();
            if (body is null) continue;
            var onTable = ball.ActiveInHierarchy && sensor is not { ballActive: false } && sensor is not { poted: true };
            var here = new Vector2(body.Position.X, body.Position.Y);
            if (verdict.Balls[n] is not { } there)
            {
                if (!onTable) continue;
                differences.Add($"ball {n} lies at {here}, the server has it potted");
                TakeOff(n, sensor);
                continue;
            }
            if (!onTable) differences.Add($"ball {n} is potted here, the server has it at {there}");
            else if (Vector2.Distance(here, there) > Tolerance) differences.Add($"ball {n} lies at {here}, the server has it at {there}");
            if (!onTable) PutBack(ball, body, sensor);
            // Every ball on the table takes the server's floats, so both tables start the next shot from the same bits.
            body.Position = new Vector3(there, TableGeometry.BallZ);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        gm.solidPoted = Off(verdict, 1, 7);
        gm.stripedPoted = Off(verdict, 9, 15);
        return differences;
    }

    private static void TakeOff(int n, LockZPosition? sensor)
    {
        if (sensor is null) return;
        if (n == 0) sensor.DisableWhiteBall();
        else
        {
            sensor.poted = true;
            sensor.DisableBall(BallTags.ForBall(n));
        }
    }

    private static void PutBack(GameObject ball, Rigidbody body, LockZPosition? sensor)
    {
        body.Constraints = RigidbodyConstraints.FreezePositionZ;
        ball.SetActive(true);
        if (sensor is null) return;
        sensor.CancelInvoke();
        sensor.poted = false;
        sensor.ballActive = true;
        sensor.ShowOnTable();
    }

    private static int Off(ShotVerdict verdict, int from, int to)
    {
        var count = 0;
        for (var n = from; n <= to; n++)
            if (verdict.Balls[n] is null) count++;
        return count;
    }
}

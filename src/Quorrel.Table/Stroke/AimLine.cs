using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// The aim: a sweep of the cue ball along the cue's line finds what it would meet first. When that is a ball
/// the shooter may hit first, the shot's first flight goes straight to the contact (<see cref="FirstFlight"/>).
/// </summary>
public static class AimLine
{
    /// <summary>How far ahead the aim sweep looks.</summary>
    public const float Reach = 10f;

    /// <summary>The aim's direction in the table plane: from the cue's aim point behind the ball through its centre.</summary>
    public static Vector3 Direction(Vector3 aim) => Vector3.Normalize(new Vector3(aim.X, aim.Y, 0));

    /// <summary>
    /// Where the cue ball's centre ends up along <paramref name="direction"/> from <paramref name="ball"/>: at the
    /// sweep's hit, or where it crosses the cushion line when that comes first or nothing is hit (a pocket mouth).
    /// </summary>
    public static Vector3 End(Vector3 ball, Vector3 direction, float? hitDistance)
    {
        var railDistance = GuideClip.ToRail(new Vector2(ball.X, ball.Y), new Vector2(direction.X, direction.Y));
        var distance = hitDistance is { } hit ? MathF.Min(hit, railDistance) : railDistance;
        return ball + Vector3.Normalize(direction) * distance;
    }

    /// <summary>Whether object ball <paramref name="n"/> may be the first the shooter touches, as the aim shows it (the black always).</summary>
    public static bool MayHitFirst(int n, bool groupsAssigned, bool shooterHasSolids)
    {
        if (!groupsAssigned) return true;
        if (n == BallNumbers.Black) return true;
        return n < BallNumbers.Black ? shooterHasSolids : !shooterHasSolids;
    }
}

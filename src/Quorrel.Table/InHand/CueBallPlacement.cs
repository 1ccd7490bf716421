using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// Where the cue ball in hand may be put: inside the drag limits (the break area before the break), clear of
/// every pocket's capture circle and touching no object ball. The corners of the drag limits lie inside the
/// corner pockets' circles, so a ball put there would drop at once; it is held a little outside the circle instead.
/// The game's drag and the server's referee judge a placement with the same rules.
/// </summary>
public static class CueBallPlacement
{
    public const float LimitLeft = -5.165135860443115f;
    public const float LimitRight = 5.202874183654785f;
    /// <summary>The right edge of the break area, where the cue ball goes before the break.</summary>
    public const float LimitRightBeforeBreak = -2.735605001449585f;
    public const float LimitBottom = -3.0976219177246094f;
    public const float LimitTop = 1.804677963256836f;

    /// <summary>The closest the cue ball's centre comes to a pocket's centre: its capture circle and a margin.</summary>
    public const float PocketClearance = StandardTable.CaptureRadius + 0.02f;

    /// <summary>The closest the cue ball's centre comes to an object ball's: the two touch there.</summary>
    public const float BallClearance = 2 * TableGeometry.BallRadius;

    /// <summary>The place nearest to <paramref name="wanted"/> (table x and y) within the limits and clear of the pockets.</summary>
    public static Vector2 Nearest(Vector2 wanted, bool breakPlayed)
    {
        var p = Clamp(wanted, breakPlayed);
        for (var n = 1; n < TableGeometry.Pockets.Length; n++)
        {
            var pocket = new Vector2(TableGeometry.Pockets[n].X, TableGeometry.Pockets[n].Y);
            var away = p - pocket;
            var distance = away.Length();
            if (distance >= PocketClearance) continue;
            // Out along the line from the pocket's centre: every pocket lies beyond the limits, so this leads into the table.
            var direction = distance > 1e-4f ? away / distance : Vector2.Normalize(new Vector2(TableGeometry.CenterX, TableGeometry.CenterY) - pocket);
            p = Clamp(pocket + direction * PocketClearance, breakPlayed);
        }
        return p;
    }

    /// <summary>Whether the cue ball may lie at <paramref name="p"/> as far as the limits and the pockets go.</summary>
    public static bool Allowed(Vector2 p, bool breakPlayed) => Vector2.Distance(Nearest(p, breakPlayed), p) < 1e-4f;

    /// <summary>Whether a cue ball at <paramref name="p"/> would overlap an object ball (balls 1 to 15 of <paramref name="balls"/>; null is off the table).</summary>
    public static bool TouchesBall(Vector2 p, ReadOnlySpan<Vector2?> balls)
    {
        for (var n = 1; n < balls.Length; n++)
            if (balls[n] is { } ball && Vector2.Distance(p, ball) < BallClearance) return true;
        return false;
    }

    /// <summary>Whether the cue ball in hand may lie at <paramref name="p"/>: within the limits, clear of the pockets, touching no ball.</summary>
    public static bool Allowed(Vector2 p, bool breakPlayed, ReadOnlySpan<Vector2?> balls) => Allowed(p, breakPlayed) && !TouchesBall(p, balls);

    /// <summary>
    /// Where a drag to <paramref name="wanted"/> puts the cue ball: the nearest place within the limits and clear of
    /// the pockets, or null when that place would touch a ball (the ball then stays where it was).
    /// </summary>
    public static Vector2? Drag(Vector2 wanted, bool breakPlayed, ReadOnlySpan<Vector2?> balls)
    {
        var spot = Nearest(wanted, breakPlayed);
        return TouchesBall(spot, balls) ? null : spot;
    }

    private static Vector2 Clamp(Vector2 p, bool breakPlayed)
    {
        var right = breakPlayed ? LimitRight : LimitRightBeforeBreak;
        return new Vector2(Math.Clamp(p.X, LimitLeft, right), Math.Clamp(p.Y, LimitBottom, LimitTop));
    }
}

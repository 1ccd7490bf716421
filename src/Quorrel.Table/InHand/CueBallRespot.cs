using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// Where a fouled cue ball is put back on the table: on the re-spot line, at the table's centre (after it was
/// potted) or in the break area (after an invalid break), stepped towards the left until no object ball lies
/// within touching distance. A scan that would leave the table on the left goes the other way instead.
/// </summary>
public static class CueBallRespot
{
    public const float LineY = -0.69f;
    public const float CentreX = 0.0f;
    public const float BreakAreaX = -2.9f;
    public const float Step = -0.1f;

    /// <summary>The re-spot at the centre (<paramref name="centre"/>) or in the break area, among the object balls 1 to 15 of <paramref name="balls"/> (null is off the table).</summary>
    public static Vector2 Find(bool centre, ReadOnlySpan<Vector2?> balls)
    {
        var start = centre ? CentreX : BreakAreaX;
        var x = FreeX(start, Step, balls);
        if (x < CueBallPlacement.LimitLeft) x = FreeX(start, -Step, balls);
        return new Vector2(x, LineY);
    }

    /// <summary>Steps along the line from <paramref name="start"/> until no ball is that close; a scan that leaves the limits stops there.</summary>
    private static float FreeX(float start, float step, ReadOnlySpan<Vector2?> balls)
    {
        var x = start;
        var n = 1;
        while (n < balls.Length)
        {
            if (balls[n] is { } ball && Vector2.Distance(new Vector2(x, LineY), ball) < CueBallPlacement.BallClearance)
            {
                x += step;
                if (x < CueBallPlacement.LimitLeft || x > CueBallPlacement.LimitRight) return x;
                n = 1;
                continue;
            }
            n++;
        }
        return x;
    }
}

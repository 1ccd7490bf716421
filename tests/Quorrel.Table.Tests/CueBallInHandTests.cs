using System.Numerics;

namespace Quorrel.Table.Tests;

/// <summary>Where the cue ball in hand may go, and where a fouled cue ball is put back.</summary>
public class CueBallInHandTests
{
    private static Vector2?[] Balls(params (int N, float X, float Y)[] at)
    {
        var balls = new Vector2?[16];
        foreach (var (n, x, y) in at) balls[n] = new Vector2(x, y);
        return balls;
    }

    [Fact]
    public void A_drag_the_limits_would_hold_beside_a_ball_leaves_the_cue_ball_where_it_was()
    {
        // Before the break the limit holds the cue ball at the break line, where ball 4 lies just across it.
        var balls = Balls((4, -2.6f, 1.0f));
        Assert.Null(CueBallPlacement.Drag(new Vector2(0, 1.0f), breakPlayed: false, balls));
        Assert.Equal(new Vector2(CueBallPlacement.LimitRightBeforeBreak, 0), CueBallPlacement.Drag(new Vector2(0, 0), breakPlayed: false, balls));
        Assert.Equal(new Vector2(0, 1.0f), CueBallPlacement.Drag(new Vector2(0, 1.0f), breakPlayed: true, balls));
    }

    public static TheoryData<string, Vector2, bool, bool> Places => new()
    {
        { "inside the break area", new(-4, 0), false, true },
        { "beyond the break line before the break", new(0, 0), false, false },
        { "beyond the break line after it", new(0, 0), true, true },
        { "touching ball 4", new(1.2f, 0.2f), true, false },
        { "just clear of ball 4", new(1.2f + CueBallPlacement.BallClearance, 0), true, true },
        { "in a corner pocket's circle", new(CueBallPlacement.LimitLeft, CueBallPlacement.LimitTop), true, false },
        { "off the table", new(6, 0), true, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_cue_ball_in_hand_may_lie_within_the_limits_clear_of_the_pockets_and_of_every_ball(string name, Vector2 p, bool breakPlayed, bool allowed)
    {
        Assert.True(CueBallPlacement.Allowed(p, breakPlayed, Balls((4, 1.2f, 0))) == allowed, name);
    }

    [Fact]
    public void A_respot_steps_left_from_a_ball_on_the_spot_and_right_when_the_left_is_full()
    {
        var spot = CueBallRespot.Find(centre: true, Balls((5, 0, -0.69f), (6, -0.38f, -0.69f)));
        Assert.Equal(-0.69f, spot.Y);
        Assert.InRange(spot.X, -0.85f, -0.75f);

        // Balls all along the line to the left of the break area's spot: the scan turns back to the right.
        var row = Enumerable.Range(1, 7).Select(n => (n, -2.9f - 0.35f * (n - 1), -0.69f)).ToArray();
        var back = CueBallRespot.Find(centre: false, Balls(row));
        Assert.True(back.X > -2.9f && !CueBallPlacement.TouchesBall(back, Balls(row)), $"re-spotted at {back}");
    }
}

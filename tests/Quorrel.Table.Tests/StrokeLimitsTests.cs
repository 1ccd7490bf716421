/*
 * Checks StrokeLimits.Check against strokes at and beyond its limits, then plays one stroke twice
 * through ShotRunner: once as the player's CueStroke and once as the impulse and strike point
 * worked out from it. Both runs start from equal tables and must end with identical balls and
 * outcome.
 */
using System.Numerics;

namespace Quorrel.Table.Tests;

/// <summary>What a stroke given as an impulse may be, and that the impulse plays as the player's stroke does.</summary>
public class StrokeLimitsTests
{
    private static readonly Vector3 Ball = new(-1, 0.5f, TableGeometry.BallZ);

    /// <summary>
    /// A null fault means the stroke is accepted. Cases sit in pairs around a limit: the marker's
    /// edge passes while 1.01 times that reach fails, and cue 9's full impulse passes with cue 9
    /// but is too strong for cue 0.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int, StrokeFault?> Strokes => new()
    {
        { "full power with cue 0", new(StrokeLimits.StrongestImpulse(0), 0, 0), Ball, 0, null },
        { "full power with cue 9 on the diagonal", Vector3.Normalize(new(1, 1, 0)) * StrokeLimits.StrongestImpulse(9), Ball, 9, null },
        { "cue 9's full power with cue 0", new(StrokeLimits.StrongestImpulse(9), 0, 0), Ball, 0, StrokeFault.TooStrong },
        { "the spin marker at its edge", new(1, 0, 0), Ball + new Vector3(0, 0, -StrokeLimits.MaxStrikeOffset), 0, null },
        { "a point beyond the marker's reach", new(1, 0, 0), Ball + new Vector3(0, StrokeLimits.MaxStrikeOffset * 1.01f, 0), 0, StrokeFault.SpinOutOfReach },
        { "an impulse into the cloth", new(1, 0, -0.1f), Ball, 0, StrokeFault.OutOfPlane },
        { "no impulse", Vector3.Zero, Ball, 0, StrokeFault.OutOfPlane },
        { "an impulse of no number", new(float.NaN, 0, 0), Ball, 0, StrokeFault.NotANumber },
        { "an infinite point", new(1, 0, 0), new(float.PositiveInfinity, 0, 0), 0, StrokeFault.NotANumber },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_stroke_is_checked_against_the_cue_and_the_spin_marker(string name, Vector3 force, Vector3 point, int cuePower, StrokeFault? fault)
    {
        // Assert.True rather than Assert.Equal, so that a failure prints the case's name.
        Assert.True(StrokeLimits.Check(force, point, Ball, cuePower) == fault, name);
    }

    /// <summary>Every ball away from the middle but the 5, which the cue ball faces.</summary>
    private static TableState Table(int cuePower)
    {
        var balls = new Vector2?[16];
        for (var n = 1; n <= 15; n++) balls[n] = new(-4.5f + 0.45f * n, -3.0f);
        // Seen from the cue ball at (-1, 0.5), ball 5 lies 2.2 along and 0.1 down, about -2.6
        // degrees, which is the angle the stroke below uses.
        balls[5] = new(1.2f, 0.4f);
        balls[0] = new(-1, 0.5f);
        return new TableState { Balls = balls, BreakPlayed = true, CuePower = cuePower, Variant = TableVariant.ForTable(1) };
    }

    [Theory]
    [InlineData(0, 50, 0, 0)]
    [InlineData(9, 50, 1.1f, -0.8f)]
    [InlineData(3, 17, -1.6f, 0.3f)]
    public void The_impulse_and_point_of_a_stroke_play_it_to_the_bit_as_the_stroke_itself(int cuePower, int power, float spinX, float spinY)
    {
        // What the shooter's game plays, and what the server plays from the shot event's two vectors.
        var stroke = CueStroke.At(-2.6f, power, new Vector2(spinX, spinY));
        var direction = ShotStroke.Direction(stroke.Aim);
        var force = ShotStroke.Impulse(direction, power, cuePower);
        // The marker is clamped before it becomes an offset.
        var point = ShotStroke.StrikePoint(new Vector3(Table(cuePower).Balls[0]!.Value, TableGeometry.BallZ), ShotSpin.MarkerOffset(ShotSpin.ClampMarker(stroke.Spin)), direction);
        Assert.Null(StrokeLimits.Check(force, point, new Vector3(Table(cuePower).Balls[0]!.Value, TableGeometry.BallZ), cuePower));

        var played = new ShotRunner().Run(Table(cuePower), stroke);
        var judged = new ShotRunner().Run(Table(cuePower), new ImpulseStroke(force, point));

        // Proves the stroke really reached ball 5; two shots that both missed could agree without
        // testing a collision.
        Assert.Equal(5, played.Record.FirstBallTouched);
        Assert.Equal(played.ExactBalls, judged.ExactBalls);
        Assert.Equal(played.Outcome, judged.Outcome);
    }
}

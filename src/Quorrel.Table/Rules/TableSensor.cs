namespace Quorrel.Table;

/// <summary>
/// What the table's sensor makes of a contact or a trigger, by the tags of the two colliders: cushion
/// contacts, the cue ball's first contact and pots go into the shot record through <see cref="EightBallRules"/>.
/// The game's balls and a simulated table report the same tags, so both record a shot the same way.
/// </summary>
public static class TableSensor
{
    /// <summary>The ball tagged <paramref name="ballTag"/> touched a collider tagged <paramref name="otherTag"/>.</summary>
    public static FirstTouch Contact(ShotRecord shot, string ballTag, string otherTag)
    {
        if (!ballTag.Contains(BallTags.BallPrefix, StringComparison.Ordinal)) return FirstTouch.NotFirst;
        var ball = BallTags.NumberOf(ballTag);
        if (otherTag == BallTags.Bumper)
        {
            Cushion(shot, ball);
            return FirstTouch.NotFirst;
        }
        return otherTag.Contains(BallTags.BallPrefix, StringComparison.Ordinal) ? Balls(shot, ball, BallTags.NumberOf(otherTag)) : FirstTouch.NotFirst;
    }

    /// <summary>Ball <paramref name="ball"/> (0 the cue ball) touched a cushion.</summary>
    public static void Cushion(ShotRecord shot, int ball) => EightBallRules.Cushion(shot, ball);

    /// <summary>Ball <paramref name="ball"/> touched ball <paramref name="other"/>: the cue ball's first contact counts.</summary>
    public static FirstTouch Balls(ShotRecord shot, int ball, int other) =>
        ball == BallNumbers.CueBall && other != BallNumbers.CueBall && !shot.TouchedObjectBall
            ? EightBallRules.CueBallTouched(shot, other)
            : FirstTouch.NotFirst;

    /// <summary>Whether a trigger tagged <paramref name="triggerTag"/> is a pocket.</summary>
    public static bool IsPocket(string triggerTag) => triggerTag.Contains(BallTags.PotPrefix, StringComparison.Ordinal);

    /// <summary>The ball tagged <paramref name="ballTag"/> dropped into the pocket tagged <paramref name="triggerTag"/>.</summary>
    public static PotVerdict Pocket(ShotRecord shot, string ballTag, string triggerTag) =>
        EightBallRules.Pocketed(shot, BallTags.NumberOf(ballTag), BallTags.PocketOf(triggerTag));
}

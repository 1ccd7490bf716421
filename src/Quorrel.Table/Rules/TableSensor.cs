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
        var isBall = ballTag.Contains(BallTags.BallPrefix, StringComparison.Ordinal);
        if (isBall && otherTag == BallTags.Bumper) EightBallRules.Cushion(shot, BallTags.NumberOf(ballTag));
        if (ballTag == BallTags.WhiteBall && otherTag.Contains(BallTags.BallPrefix, StringComparison.Ordinal) &&
            otherTag != BallTags.WhiteBall && !shot.TouchedObjectBall)
            return EightBallRules.CueBallTouched(shot, BallTags.NumberOf(otherTag));
        return FirstTouch.NotFirst;
    }

    /// <summary>Whether a trigger tagged <paramref name="triggerTag"/> is a pocket.</summary>
    public static bool IsPocket(string triggerTag) => triggerTag.Contains(BallTags.PotPrefix, StringComparison.Ordinal);

    /// <summary>The ball tagged <paramref name="ballTag"/> dropped into the pocket tagged <paramref name="triggerTag"/>.</summary>
    public static PotVerdict Pocket(ShotRecord shot, string ballTag, string triggerTag) =>
        EightBallRules.Pocketed(shot, BallTags.NumberOf(ballTag), BallTags.PocketOf(triggerTag));
}

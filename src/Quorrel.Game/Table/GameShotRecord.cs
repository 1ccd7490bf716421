using Quorrel.Engine;
using Quorrel.Game.Shot;
using Quorrel.Game.State;
using Quorrel.Table;

namespace Quorrel.Game.Table;

/// <summary>
/// The rule flags of <see cref="GameManager"/> are the scene's live copy of the shot record: the turn
/// machinery, the match clock and the room events read and reset them between contacts. The sensors and
/// the end-of-shot evaluation therefore read a <see cref="ShotRecord"/> from them, let the rules work on it,
/// and write back what a shot can change.
/// </summary>
public static class GameShotRecord
{
    public static ShotRecord Read(GameManager gm)
    {
        var shot = new ShotRecord
        {
            Variant = Variant(gm),
            CalledPocket = gm.calledPocketID,
            ForShooter = gm.cueController.Exists() && gm.cueController!.isServer,
            BreakPlayed = gm.ballsStriked,
            GroupsAssigned = gm.playersHaveTypes,
            ShooterHasSolids = gm.ownSolids,
            SolidsPotted = gm.solidPoted,
            StripesPotted = gm.stripedPoted,
            TouchedObjectBall = gm.firstBallTouched,
            ContactsAfterFirstTouch = gm.ballTouchedBand,
            ValidPot = gm.validPot,
            ValidPots = gm.validPotsCount,
            SolidWentDown = gm.noTypesPotedSolid,
            StripeWentDown = gm.noTypesPotedStriped,
            Foul = gm.wasFault,
            FoulText = gm.faultMessage,
            Won = gm.iWon,
            Lost = gm.iLost,
        };
        foreach (var tag in gm.ballTouchBeforeStrike) shot.BallsAtCushion.Add(BallTags.NumberOf(tag));
        return shot;
    }

    /// <summary>The table's pocket rules as the scene holds them (set from the table number when the match starts).</summary>
    public static TableVariant Variant(GameManager gm) => new(gm.callPocketBlack, gm.callPocketAll);

    /// <summary>Writes back what recording a contact or a pot can change.</summary>
    public static void Write(ShotRecord shot, GameManager gm)
    {
        gm.solidPoted = shot.SolidsPotted;
        gm.stripedPoted = shot.StripesPotted;
        gm.firstBallTouched = shot.TouchedObjectBall;
        gm.ballTouchedBand = shot.ContactsAfterFirstTouch;
        gm.validPot = shot.ValidPot;
        gm.validPotsCount = shot.ValidPots;
        gm.noTypesPotedSolid = shot.SolidWentDown;
        gm.noTypesPotedStriped = shot.StripeWentDown;
        gm.wasFault = shot.Foul;
        gm.faultMessage = shot.FoulText;
        gm.iWon = shot.Won;
        gm.iLost = shot.Lost;
        // Recording only ever adds balls to the cushion list.
        var tags = gm.ballTouchBeforeStrike;
        for (var i = tags.Count; i < shot.BallsAtCushion.Count; i++) tags.Add(BallTags.ForBall(shot.BallsAtCushion[i]));
    }
}

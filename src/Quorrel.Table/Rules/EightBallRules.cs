namespace Quorrel.Table;

/// <summary>What a pot meant, as <see cref="EightBallRules.Pocketed"/> judged it.</summary>
public enum PotVerdict
{
    /// <summary>The cue ball went down: a foul.</summary>
    CueBallFoul,
    /// <summary>Counted for its group; the shooter does not go on for it.</summary>
    Counted,
    /// <summary>Counted, and the shooter goes on.</summary>
    ValidPot,
    /// <summary>The black went down legally: the shooter wins (unless the shot also fouls).</summary>
    BlackWins,
    /// <summary>The black went down on the open table or into another pocket than the called one.</summary>
    BlackLoses,
    /// <summary>The black went down before the shooter's group was cleared.</summary>
    BlackTooEarly,
}

/// <summary>What the cue ball's contact with an object ball meant.</summary>
public enum FirstTouch
{
    /// <summary>Not the shot's first contact, or not recorded on this device.</summary>
    NotFirst,
    /// <summary>The first contact, on the open table: any ball may be hit first.</summary>
    OpenTable,
    /// <summary>The first contact, checked against the shooter's group (a wrong ball records a foul).</summary>
    Checked,
}

/// <summary>
/// The eight-ball rules: the recording operations turn what the balls do into a <see cref="ShotRecord"/>
/// while they roll, <see cref="Evaluate"/> judges the record once every ball rests. No scene and no clock:
/// the same rules serve the table's sensors and shots simulated ahead.
/// </summary>
public static class EightBallRules
{
    /// <summary>At least this many object balls must reach a cushion on a break that pots nothing.</summary>
    public const int BreakCushionBalls = 4;

    /// <summary>The group is all down: solids and 7 solids potted, or stripes and 7 stripes potted.</summary>
    public static bool GroupCleared(bool hasSolids, int solidsPotted, int stripesPotted) =>
        hasSolids ? solidsPotted >= BallNumbers.GroupSize : stripesPotted >= BallNumbers.GroupSize;

    // ---------------- while the balls roll ----------------

    /// <summary>The cue ball touched object ball <paramref name="ball"/>; only the shot's first contact counts.</summary>
    public static FirstTouch CueBallTouched(ShotRecord shot, int ball)
    {
        if (!shot.ForShooter || shot.TouchedObjectBall) return FirstTouch.NotFirst;
        shot.TouchedObjectBall = true;
        shot.FirstBallTouched = ball;
        if (!shot.GroupsAssigned) return FirstTouch.OpenTable;

        if (shot.OwnGroupCleared)
        {
            if (ball != BallNumbers.Black) RecordFoul(shot, FoulTexts.FailedToHit8Ball);
        }
        else if (shot.ShooterHasSolids)
        {
            if (!BallNumbers.IsSolid(ball)) RecordFoul(shot, FoulTexts.FailedToHitSolid);
        }
        else if (!BallNumbers.IsStripe(ball)) RecordFoul(shot, FoulTexts.FailedToHitStriped);
        return FirstTouch.Checked;
    }

    /// <summary>Ball <paramref name="ball"/> (0 the cue ball) touched a cushion.</summary>
    public static void Cushion(ShotRecord shot, int ball)
    {
        if (shot.TouchedObjectBall) shot.ContactsAfterFirstTouch += 1;
        if (ball != BallNumbers.CueBall && !shot.BallsAtCushion.Contains(ball)) shot.BallsAtCushion.Add(ball);
    }

    /// <summary>
    /// Ball <paramref name="ball"/> (0 the cue ball) dropped into pocket <paramref name="pocket"/> (a number
    /// no pocket carries when the pocket has none). Each ball goes down at most once.
    /// </summary>
    public static PotVerdict Pocketed(ShotRecord shot, int ball, int pocket)
    {
        // A pot counts as a contact: after the first contact a ball must reach a cushion or a pocket.
        shot.ContactsAfterFirstTouch += 1;

        // The open table's flags are kept on every device and whatever the groups are.
        if (ball == BallNumbers.Black) shot.Lost = true;
        else if (BallNumbers.IsStripe(ball)) shot.StripeWentDown = true;
        else if (BallNumbers.IsSolid(ball)) shot.SolidWentDown = true;

        if (ball == BallNumbers.CueBall)
        {
            RecordFoul(shot, FoulTexts.CueBallPotted);
            return PotVerdict.CueBallFoul;
        }
        return JudgeObjectBall(shot, ball, pocket);
    }

    private static PotVerdict JudgeObjectBall(ShotRecord shot, int ball, int pocket)
    {
        if (!shot.ForShooter) return Count(shot, ball);
        if (!shot.GroupsAssigned)
        {
            if (ball == BallNumbers.Black) return BlackLoses(shot);
            return ValidPot(shot, ball);
        }
        if (shot.OwnGroupCleared)
        {
            if (ball != BallNumbers.Black) return Count(shot, ball);
            if (!shot.Variant.CallPocketBlack || pocket == shot.CalledPocket)
            {
                shot.Won = true;
                return PotVerdict.BlackWins;
            }
            return BlackLoses(shot);
        }
        if (ball == BallNumbers.Black)
        {
            shot.Lost = true;
            return PotVerdict.BlackTooEarly;
        }
        var ownBall = BallNumbers.IsIn(ball, shot.ShooterHasSolids ? BallGroup.Solids : BallGroup.Stripes);
        if (ownBall && !(shot.Variant.CallPocketAll && pocket != shot.CalledPocket)) return ValidPot(shot, ball);
        return Count(shot, ball);
    }

    private static PotVerdict Count(ShotRecord shot, int ball)
    {
        if (BallNumbers.IsSolid(ball)) shot.SolidsPotted += 1;
        else if (BallNumbers.IsStripe(ball)) shot.StripesPotted += 1;
        return PotVerdict.Counted;
    }

    private static PotVerdict ValidPot(ShotRecord shot, int ball)
    {
        shot.ValidPots += 1;
        shot.ValidPot = true;
        Count(shot, ball);
        return PotVerdict.ValidPot;
    }

    private static PotVerdict BlackLoses(ShotRecord shot)
    {
        shot.Lost = true;
        return PotVerdict.BlackLoses;
    }

    /// <summary>The turn passes with <paramref name="text"/>; a later foul of the same shot overwrites it.</summary>
    private static void RecordFoul(ShotRecord shot, string text)
    {
        shot.Foul = true;
        shot.FoulText = text;
    }

    // ---------------- once every ball rests ----------------

    /// <summary>
    /// Judges the finished shot: a win or loss on the black first, then the break, then the group choice and
    /// the shot's own fouls. Those only fill an empty text, so a foul recorded while the balls rolled stands.
    /// </summary>
    public static ShotOutcome Evaluate(ShotRecord shot)
    {
        if (shot.Won)
        {
            // The black went down legally but the shot also fouled (the cue ball followed it): a loss.
            var result = shot.Foul ? MatchResult.ShooterLost : MatchResult.ShooterWon;
            return Ended(shot, result);
        }
        if (shot.Lost) return Ended(shot, MatchResult.ShooterLost);

        if (!shot.BreakPlayed && !shot.ValidPot && shot.BallsAtCushion.Count < BreakCushionBalls)
        {
            return new ShotOutcome
            {
                Foul = true,
                FoulText = FoulTexts.InvalidStrike,
                BreakPlayed = true,
                InvalidBreak = true,
                CueBallSpot = CueBallSpot.BreakArea,
            };
        }

        var groups = ChooseGroups(shot.Foul, shot.GroupsAssigned, shot.SolidWentDown, shot.StripeWentDown);
        var foul = shot.Foul;
        var text = shot.FoulText;
        if (!shot.TouchedObjectBall)
        {
            foul = true;
            if (text.Length == 0) text = FoulTexts.CueBallDidntStrike;
        }
        if (shot.TouchedObjectBall && shot.ContactsAfterFirstTouch == 0)
        {
            foul = true;
            if (text.Length == 0) text = FoulTexts.NoBandContact;
        }
        // Nothing valid went down: the turn simply passes (the text stays as it is).
        if (!shot.ValidPot) foul = true;

        return new ShotOutcome
        {
            Foul = foul,
            FoulText = text,
            BreakPlayed = true,
            Groups = groups,
            CueBallSpot = foul && text == FoulTexts.CueBallPotted ? CueBallSpot.TableCentre : CueBallSpot.Unmoved,
        };
    }

    private static ShotOutcome Ended(ShotRecord shot, MatchResult result) => new()
    {
        Result = result,
        Foul = shot.Foul,
        FoulText = shot.FoulText,
        BreakPlayed = shot.BreakPlayed,
    };

    /// <summary>
    /// The open table's group choice: after a clean shot that potted only solids (only stripes) the shooter
    /// takes solids (stripes); both or neither leave the table open.
    /// </summary>
    public static GroupChoice ChooseGroups(bool foul, bool groupsAssigned, bool solidWentDown, bool stripeWentDown)
    {
        if (foul || groupsAssigned) return GroupChoice.None;
        if (solidWentDown == stripeWentDown) return new GroupChoice(true, null);
        return new GroupChoice(true, solidWentDown ? BallGroup.Solids : BallGroup.Stripes);
    }
}

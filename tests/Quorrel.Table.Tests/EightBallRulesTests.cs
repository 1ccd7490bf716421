/*
 * Checks the eight-ball rules in two stages. Facts go one at a time to CueBallTouched, Cushion and
 * Pocketed, which update a ShotRecord, and Evaluate then turns the finished record into an
 * outcome. Record builds that input from short texts, applying the standing first and then the
 * facts in their written order, which can decide the result. Some tests judge the outcome, others
 * look at the record or at a single pot's verdict.
 */
using System.Globalization;

namespace Quorrel.Table.Tests;

/// <summary>
/// The rules on plain shot records, as a simulated shot would give them: no scene. A case names the standing
/// before the shot and the facts in the order they happened ("hit n": the cue ball's contact with ball n,
/// "cushion n": ball n (0 the cue ball) at a cushion, "pot n p": ball n into pocket p).
/// </summary>
public class EightBallRulesTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so these short names can stand in the
    /// case rows below.
    /// </summary>
    private const string Solid = FoulTexts.FailedToHitSolid;
    private const string Striped = FoulTexts.FailedToHitStriped;
    private const string Black = FoulTexts.FailedToHit8Ball;
    private const string CueBall = FoulTexts.CueBallPotted;
    private const string NoContact = FoulTexts.CueBallDidntStrike;
    private const string NoCushion = FoulTexts.NoBandContact;
    private const string BadBreak = FoulTexts.InvalidStrike;

    /// <summary>
    /// After the standing and the facts, each row gives the turn, the foul text, the group taken
    /// and where the cue ball goes, with "" for none. Two pairs are worth comparing. On the break,
    /// five cushion facts from three different balls are still invalid, while four different balls
    /// are enough. With "solids 6", potting 7 and then 8 wins, because seven solids are down when
    /// the black falls; the reverse order loses.
    /// </summary>
    [Theory]
    // the break
    [InlineData("break", "hit 1; cushion 1; cushion 2; cushion 3", "passes", BadBreak, "", "break area")]
    [InlineData("break", "hit 1; cushion 1; cushion 1; cushion 2; cushion 2; cushion 3", "passes", BadBreak, "", "break area")]
    [InlineData("break", "hit 1; cushion 1; cushion 2; cushion 3; cushion 4", "passes", "", "", "")]
    [InlineData("break", "hit 1; cushion 1; pot 1 2", "continues", "", "Solids", "")]
    [InlineData("break", "hit 1; pot 8 2", "lost", "", "", "")]
    // the open table
    [InlineData("", "hit 2; pot 2 1", "continues", "", "Solids", "")]
    [InlineData("", "hit 10; pot 10 1", "continues", "", "Stripes", "")]
    [InlineData("", "hit 2; pot 2 1; pot 12 3", "continues", "", "", "")]
    [InlineData("", "hit 2; pot 2 1; pot 0 4", "passes", CueBall, "", "centre")]
    [InlineData("", "hit 9; cushion 9", "passes", "", "", "")]
    [InlineData("", "", "passes", NoContact, "", "")]
    [InlineData("", "cushion 0; hit 4", "passes", NoCushion, "", "")]
    [InlineData("", "hit 4; cushion 0", "passes", "", "", "")]
    [InlineData("", "hit 4; pot 0 2", "passes", CueBall, "", "centre")]
    // the first ball touched once the groups are assigned
    [InlineData("solids", "hit 12; cushion 12", "passes", Solid, "", "")]
    [InlineData("solids", "hit 8; pot 3 1", "passes", Solid, "", "")]
    [InlineData("solids", "hit 12", "passes", Solid, "", "")]
    [InlineData("stripes", "hit 3; pot 11 1", "passes", Striped, "", "")]
    [InlineData("stripes", "hit 11; pot 11 1", "continues", "", "", "")]
    [InlineData("solids 7", "hit 12; cushion 12", "passes", Black, "", "")]
    [InlineData("solids", "hit 2; pot 12 1", "passes", "", "", "")]
    // the black
    [InlineData("solids 7", "hit 8; pot 8 3", "won", "", "", "")]
    [InlineData("solids 7", "hit 8; pot 8 3; pot 0 1", "lost", CueBall, "", "")]
    [InlineData("solids 7", "hit 12; pot 8 3", "lost", Black, "", "")]
    [InlineData("solids 3", "hit 1; pot 8 3", "lost", "", "", "")]
    [InlineData("solids 6", "hit 7; pot 7 1; pot 8 3", "won", "", "", "")]
    [InlineData("solids 6", "hit 7; pot 8 3; pot 7 1", "lost", "", "", "")]
    // called pockets
    [InlineData("solids 7; call black; called 3", "hit 8; pot 8 3", "won", "", "", "")]
    [InlineData("solids 7; call black; called 3", "hit 8; pot 8 4", "lost", "", "", "")]
    [InlineData("solids; call all; called 1", "hit 2; pot 2 6", "passes", "", "", "")]
    [InlineData("solids; call all; called 1", "hit 2; pot 2 6; pot 3 1", "continues", "", "", "")]
    [InlineData("call all; called 1", "hit 2; pot 2 6", "continues", "", "Solids", "")]
    public void JudgesTheShot(string standing, string facts, string turn, string foulText, string group, string spot)
    {
        var outcome = EightBallRules.Evaluate(Record(standing, facts));

        // The match result is looked at first, since a finished match has no next turn to
        // describe.
        Assert.Equal(turn, outcome.Result switch
        {
            MatchResult.ShooterWon => "won",
            MatchResult.ShooterLost => "lost",
            _ => outcome.ShooterContinues ? "continues" : "passes",
        });
        Assert.Equal(foulText, outcome.FoulText);
        Assert.Equal(group, outcome.Groups.ShooterTakes?.ToString() ?? "");
        Assert.Equal(spot, outcome.CueBallSpot switch
        {
            CueBallSpot.BreakArea => "break area",
            CueBallSpot.TableCentre => "centre",
            _ => "",
        });
        // Ball in hand needs both a foul and a turn that passes. A plain miss has no foul text,
        // and a match lost with a foul has no next turn, so neither gives it.
        Assert.Equal(turn == "passes" && foulText.Length > 0, outcome.CueBallInHand);
        // An invalid break still counts as played. Only a match that ends on the break, as with
        // "pot 8 2", leaves this false.
        Assert.Equal(!outcome.MatchOver || standing != "break", outcome.BreakPlayed);
    }

    [Fact]
    public void AFoulOnTheOpenTableAssignsNoGroupAndAnInvalidBreakLooksAtNone()
    {
        var fouled = EightBallRules.Evaluate(Record("", "hit 2; pot 2 1; pot 0 4"));
        Assert.False(fouled.Groups.Open);

        // One solid and one stripe go down without a foul: the choice is open, yet no group is
        // taken.
        var clean = EightBallRules.Evaluate(Record("", "hit 2; pot 2 1; pot 12 3"));
        Assert.Equal(new GroupChoice(true, null), clean.Groups);

        var invalid = EightBallRules.Evaluate(Record("break", "hit 2; cushion 2"));
        Assert.True(invalid.InvalidBreak);
        Assert.Equal(GroupChoice.None, invalid.Groups);
    }

    [Fact]
    public void RecordingCountsContactsAndPotsAndKeepsTheLastFoul()
    {
        // The shooter has solids, so touching 12 first is a foul, and the potted cue ball then
        // replaces its text. Ball 2 still counts as a valid pot.
        var shot = Record("solids", "cushion 0; hit 12; cushion 12; cushion 0; pot 2 1; pot 0 3");
        Assert.Equal(12, shot.FirstBallTouched);
        Assert.Equal(4, shot.ContactsAfterFirstTouch);
        Assert.Equal(1, shot.SolidsPotted);
        Assert.Equal(1, shot.ValidPots);
        // The cue ball met a cushion twice but is not listed.
        Assert.Equal([12], shot.BallsAtCushion);
        Assert.Equal(CueBall, shot.FoulText);
        Assert.True(shot.SolidWentDown);
        Assert.False(shot.StripeWentDown);
    }

    [Fact]
    public void AWatchingDeviceOnlyCountsPotsAndTheOpenTableFlags()
    {
        // With ForShooter off, the contact with 12 leaves no trace. The pots do: seven solids from
        // the standing plus ball 2 make 8, ball 12 makes one stripe, and the black adds to neither
        // count.
        var shot = Record("solids 7; watching", "hit 12; pot 2 1; pot 12 2; pot 8 3");
        Assert.False(shot.TouchedObjectBall);
        Assert.False(shot.ValidPot);
        Assert.False(shot.Won);
        Assert.True(shot.Lost);
        Assert.Equal((8, 1), (shot.SolidsPotted, shot.StripesPotted));
        Assert.True(shot.SolidWentDown && shot.StripeWentDown);
    }

    [Theory]
    [InlineData(false, 0, 5, PotVerdict.ValidPot)]
    [InlineData(true, 7, 8, PotVerdict.BlackWins)]
    [InlineData(true, 3, 8, PotVerdict.BlackTooEarly)]
    [InlineData(true, 7, 2, PotVerdict.Counted)]
    public void EachPotHasItsVerdict(bool groupsAssigned, int solidsDown, int ball, PotVerdict verdict)
    {
        // No contact is recorded first, so the verdict rests on the standing and the ball alone:
        // the black wins with seven solids down and is too early with three.
        var shot = new ShotRecord { BreakPlayed = true, GroupsAssigned = groupsAssigned, ShooterHasSolids = true, SolidsPotted = solidsDown };
        Assert.Equal(verdict, EightBallRules.Pocketed(shot, ball, 1));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, false)]
    [InlineData(4, true, true)]
    [InlineData(9, true, true)]
    public void TablesCallTheBlackFromTwoAndEveryBallFromFour(int table, bool black, bool all)
    {
        var variant = TableVariant.ForTable(table);
        Assert.Equal(new TableVariant(black, all), variant);
        // While the shooter's group is still on the table only the every-ball rule applies; the
        // black's rule matters once the group is cleared. Table 2 thus answers false here and true
        // on the next line.
        Assert.Equal(all, variant.MustCallPocket(ownGroupCleared: false));
        Assert.Equal(black, variant.MustCallPocket(ownGroupCleared: true));
    }

    /// <summary>A record from a standing ("break": not played yet; "solids n"/"stripes n": the shooter's group and
    /// how many of it are down; "call black", "call all", "called p", "watching") and its facts.</summary>
    private static ShotRecord Record(string standing, string facts)
    {
        // An empty standing leaves this as it is: break played, groups not assigned, no pocket to
        // call.
        var shot = new ShotRecord { BreakPlayed = true };
        var variant = new TableVariant();
        foreach (var part in Parts(standing))
        {
            switch (part[0])
            {
                case "break": shot.BreakPlayed = false; break;
                case "solids" or "stripes":
                    shot.GroupsAssigned = true;
                    shot.ShooterHasSolids = part[0] == "solids";
                    // A group named without a number has no balls down yet.
                    var down = part.Length > 1 ? Number(part[1]) : 0;
                    if (shot.ShooterHasSolids) shot.SolidsPotted = down; else shot.StripesPotted = down;
                    break;
                // Any word other than "all" selects the black's rule. Each "with" keeps what an
                // earlier part has set.
                case "call": variant = part[1] == "all" ? variant with { CallPocketAll = true } : variant with { CallPocketBlack = true }; break;
                case "called": shot.CalledPocket = Number(part[1]); break;
                case "watching": shot.ForShooter = false; break;
                // A misspelt case fails here instead of quietly testing some other standing.
                default: throw new ArgumentException("unknown standing " + part[0]);
            }
        }
        // Set after the loop, because "with" makes new values in the local, and before the facts,
        // so that they meet a complete standing.
        shot.Variant = variant;

        foreach (var fact in Parts(facts))
        {
            switch (fact[0])
            {
                case "hit": EightBallRules.CueBallTouched(shot, Number(fact[1])); break;
                case "cushion": EightBallRules.Cushion(shot, Number(fact[1])); break;
                case "pot": EightBallRules.Pocketed(shot, Number(fact[1]), Number(fact[2])); break;
                default: throw new ArgumentException("unknown fact " + fact[0]);
            }
        }
        return shot;
    }

    /// <summary>
    /// Empty text yields no parts, which is how "" means an open table or a shot that touched
    /// nothing. Words must be separated by exactly one space, since a second one would produce an
    /// empty word.
    /// </summary>
    private static IEnumerable<string[]> Parts(string text) =>
        text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(p => p.Split(' '));

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}

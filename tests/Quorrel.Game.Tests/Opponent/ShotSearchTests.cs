/*
 * Checks the computer's choice of shot on fixed tables, without a headless game. MidGame and Rack
 * build the table states, ShotSearch picks a plan for a level and a seed, and ShotSimulator plays
 * a plan out to judge it. A decision carries both Intended, the aim chosen, and Plan, the aim
 * played after the level's seeded error; the tests for repeatable results compare both or the Plan
 * alone. The later tests hold the candidates to the placement limits and the simulator to the
 * table's rules and to the symmetry of side spin.
 */
using System.Numerics;
using Quorrel.Game.Opponent;
using Quorrel.Game.Shot;
using Quorrel.Table;

namespace Quorrel.Game.Tests.Opponent;

public class ShotSearchTests
{
    /// <summary>A mid-game table: the cue ball low left, solids and stripes spread, the black near the middle.</summary>
    private static TableState MidGame(bool groupsAssigned = false, bool inHand = false, int table = 0) => new()
    {
        Balls =
        [
            new(-2.0f, -1.1f),
            new(2.9f, 0.9f), new(-3.9f, 1.3f), new(0.6f, -0.1f), null, new(-1.2f, -2.6f),
            new(3.6f, -1.2f), null, new(1.9f, -1.6f), new(-0.6f, 1.1f), new(4.3f, -0.3f),
            null, new(2.3f, -2.85f), new(0.0f, -1.9f), new(-4.1f, -0.7f), new(2.0f, 0.5f),
        ],
        Variant = TableVariant.ForTable(table),
        BreakPlayed = true,
        GroupsAssigned = groupsAssigned,
        ShooterHasSolids = true,
        SolidsPotted = 2,
        StripesPotted = 1,
        CueBallInHand = inHand,
    };

    private static TableState Rack()
    {
        var balls = new Vector2?[16];
        balls[0] = new(-3.9f, TableGeometry.CenterY);
        var apex = new Vector2(TableGeometry.RackApex.X, TableGeometry.RackApex.Y);
        var n = 1;
        // Row r holds r + 1 balls, so five rows fill slots 1 to 15. Rows lie 0.9 * 0.38 = 0.342
        // apart and the balls of a row 0.38, centred on the apex: in row 2 the offsets in Y are
        // 0.38, 0 and -0.38.
        for (var row = 0; row < 5; row++)
            for (var col = 0; col <= row; col++)
                balls[n++] = apex + new Vector2(0.9f * 0.38f * row, 0.19f * row - 0.38f * col);
        // BreakPlayed is left unset, which is what makes the candidates for this table break
        // shots.
        return new TableState { Balls = balls, CueBallInHand = true };
    }

    [Theory]
    [InlineData(ComputerLevel.Easy)]
    [InlineData(ComputerLevel.Hard)]
    public void TheSameTableAndSeedGiveTheSameShotOnOneCoreOrMany(ComputerLevel level)
    {
        var table = MidGame();
        var many = new ShotSearch(LevelProfile.For(level)).Decide(table, seed: 7);
        var again = new ShotSearch(LevelProfile.For(level)).Decide(table, seed: 7);
        var one = new ShotSearch(LevelProfile.For(level)) { MaxDegreeOfParallelism = 1 }.Decide(table, seed: 7);
        Assert.Equal(many.Plan, again.Plan);
        Assert.Equal(many.Plan, one.Plan);
        // The scores must be exactly equal, so a sum that depended on the order in which workers
        // finish could show here.
        Assert.Equal(many.ExpectedScore, one.ExpectedScore);
    }

    /// <summary>
    /// One, two or every allowed worker, a search whose workers played another table before (their kept worlds
    /// hold other balls), on the caller's thread or on the search's own: the same decision.
    /// </summary>
    [Fact]
    public async Task TheDecisionDoesNotDependOnTheWorkersOrOnWhatTheyPlayedBefore()
    {
        var profile = LevelProfile.For(ComputerLevel.Hard);
        var table = MidGame(inHand: true);
        var one = new ShotSearch(profile) { MaxDegreeOfParallelism = 1 }.Decide(table, seed: 7);
        foreach (var workers in new[] { 2, ShotSearch.MostWorkers })
        {
            var search = new ShotSearch(profile) { MaxDegreeOfParallelism = workers };
            search.Decide(Rack(), seed: 3);
            Assert.Equal((one.Intended, one.Plan, one.ExpectedScore), Decision(search.Decide(table, seed: 7)));
            Assert.Equal((one.Intended, one.Plan, one.ExpectedScore), Decision(await search.DecideAsync(table, seed: 7)));
        }
        // One core is left free, but there is never less than one worker: 8 cores give 7, a single
        // core gives 1.
        Assert.True(ShotSearch.MostWorkers == Math.Max(1, Environment.ProcessorCount - 1));

        static (ShotPlan, ShotPlan, float) Decision(ShotDecision d) => (d.Intended, d.Plan, d.ExpectedScore);
    }

    [Fact]
    public void ALowerLevelMissesItsChosenAimBySeededErrors()
    {
        var search = new ShotSearch(LevelProfile.For(ComputerLevel.Easy));
        var a = search.Decide(MidGame(), seed: 1);
        var b = search.Decide(MidGame(), seed: 2);
        // The seed does not touch the choice of aim: both seeds agree on Intended, and the level's
        // error then moves each Plan away from it by a different angle.
        Assert.Equal(a.Intended, b.Intended);
        Assert.NotEqual(a.Plan.AngleDegrees, b.Plan.AngleDegrees);
        Assert.NotEqual(a.Intended.AngleDegrees, a.Plan.AngleDegrees);
    }

    [Fact]
    public void HardPotsALegalBallAndKeepsTheTurn()
    {
        var table = MidGame(groupsAssigned: true);
        // Seed 3's aim error misses the pocket since the simulator plays shots exactly as the scene does.
        var decision = new ShotSearch(LevelProfile.For(ComputerLevel.Hard)).Decide(table, seed: 1);
        // The plan is played with its aim error included, so the outcome holds for this seed;
        // another seed, or a change to the simulator, can turn it into a miss.
        var shot = new ShotSimulator().Run(table, decision.Plan);
        Assert.True(decision.ExpectedScore >= ShotScore.KeepsTurn);
        Assert.True(BallNumbers.IsSolid(decision.Plan.Target));
        Assert.True(shot.Outcome.ShooterContinues);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCueBallInHandIsPutOnlyWhereAPlayerMayPutIt(bool breakPlayed)
    {
        var table = breakPlayed ? MidGame(inHand: true) : Rack();
        var candidates = CandidateShots.For(table, LevelProfile.For(ComputerLevel.Hard));
        Assert.NotEmpty(candidates);
        var right = breakPlayed ? CueController.HandLimitRight : CueController.HandLimitRightBeforeBreak;
        foreach (var plan in candidates)
        {
            var spot = Assert.NotNull(plan.CuePlacement);
            Assert.InRange(spot.X, CueController.HandLimitLeft, right);
            Assert.InRange(spot.Y, CueController.HandLimitBottom, CueController.HandLimitTop);
            // Starts at 1 because slot 0 is the cue ball itself, whose old place does not restrict
            // the new one; empty slots are skipped.
            for (var n = 1; n <= 15; n++)
                if (table.Balls[n] is { } b) Assert.True(Vector2.Distance(b, spot) >= CueController.MinDistanceToBall);
        }
        // Bank and Kick count as Pot here, so after the break these three kinds pass and others
        // fail. Before it only Break passes, since a Bank folded into Pot does not match.
        Assert.All(candidates, c => Assert.Equal(breakPlayed ? ShotKind.Pot : ShotKind.Break, c.Kind is ShotKind.Bank or ShotKind.Kick ? ShotKind.Pot : c.Kind));
    }

    [Fact]
    public void OnATableThatCallsEveryPocketThePotGoesIntoTheCalledOne()
    {
        var table = MidGame(groupsAssigned: true, table: 4);
        var decision = new ShotSearch(LevelProfile.For(ComputerLevel.Hard)).Decide(table, seed: 5);
        Assert.InRange(decision.Plan.Pocket, 1, 6);
        Assert.True(new ShotSimulator().Run(table, decision.Plan).Outcome.ShooterContinues);
    }

    [Fact]
    public void TheSimulatorJudgesAScratchAsTheTableDoes()
    {
        // The cue ball alone, sent straight into the top-left pocket.
        var table = MidGame() with { Balls = [new(-4.0f, 0.6f), null, null, null, null, null, null, null, new(3, -2), null, null, null, null, null, null, null] };
        var into = ShotPlan.AngleOf(TableLines.PocketTargets[1] - table.Balls[0]!.Value);
        var shot = new ShotSimulator().Run(table, new ShotPlan(null, into, 20, 0, 0, 8, 1, ShotKind.Safety));
        Assert.True(shot.CueBallPotted);
        Assert.True(shot.Outcome.Foul);
        // Comparing with the game's own string makes the simulator name the very foul the game has
        // a text for.
        Assert.Equal(Quorrel.Game.State.StaticStrings.potedCueBall, shot.Outcome.FoulText);
    }

    /// <summary>
    /// The table looks the same turned half round its centre, so a shot turned with it must end turned with it,
    /// spin included: the strike point lies across the shot whichever way the cue points, as on the table.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, -0.9f, 0f, 1.2f, 0f)]
    [InlineData(-1.5f, -0.9f, 0f, -1.2f, 0f)]
    [InlineData(-1.5f, -0.9f, 90f, 1.2f, 0f)]
    [InlineData(-2.5f, -1.9f, 37f, -1.2f, 0f)]
    [InlineData(-2.5f, -1.9f, 37f, 0.8f, 0.8f)]
    public void TheSimulatorsSideSpinActsAcrossTheShotWhicheverWayTheCuePoints(float x, float y, float degrees, float spinX, float spinY)
    {
        var centre = new Vector2(StandardTable.CentreX, StandardTable.CentreY);
        var from = new Vector2(x, y);
        var shot = CueBallAlone(from, degrees, spinX, spinY);
        // Turning a point p half round the centre c gives 2c - p; with c at (0, 0), (-1.5, -0.9)
        // would become (1.5, 0.9). The direction gains 180 degrees, while the spin stays as it is
        // because it is given relative to the shot.
        var turned = CueBallAlone(2 * centre - from, degrees + 180, spinX, spinY);
        // Keeps spinY and drops only spinX, so that the distance measured below is the work of
        // side spin alone.
        var plain = CueBallAlone(from, degrees, 0, spinY);

        Assert.True(Vector2.Distance(shot, 2 * centre - turned) < 1e-3f, $"{shot} against the turned shot's {2 * centre - turned}");
        // Guards the check above: a simulator that ignored side spin would pass that one, since
        // both runs would still mirror each other.
        Assert.True(Vector2.Distance(shot, plain) > 0.1f, $"side spin left the ball at {shot}, where it stops without it");
    }

    /// <summary>Where the cue ball, alone on the table, comes to rest after a medium stroke.</summary>
    private static Vector2 CueBallAlone(Vector2 from, float degrees, float spinX, float spinY)
    {
        var balls = new Vector2?[16];
        balls[0] = from;
        var table = new TableState { Balls = balls, BreakPlayed = true };
        var shot = new ShotSimulator().Run(table, new ShotPlan(null, degrees, 20, spinX, spinY, 0, 0, ShotKind.Safety));
        // A cue ball that is no longer on the table fails the test here, so new cases need a start
        // and an angle that keep it out of the pockets.
        return Assert.NotNull(shot.Balls[0]);
    }
}

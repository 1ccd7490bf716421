using System.Numerics;

namespace Quorrel.Table.Tests;

/// <summary>The shot runner on its own: no engine, no game.</summary>
public class ShotRunnerTests
{
    /// <summary>The cue ball and ball 3 on a line into the top-right pocket, every other ball along the bottom rail.</summary>
    private static TableState PotTable(bool groupsAssigned = false, int calledPocket = 0)
    {
        var balls = new Vector2?[16];
        for (var n = 1; n <= 15; n++) balls[n] = new(-4.5f + 0.45f * n, -3.0f);
        balls[3] = new(4.6f, 1.2f);
        balls[0] = new(3.0f, -0.4f);
        return new TableState
        {
            Balls = balls,
            Variant = TableVariant.ForTable(groupsAssigned ? 4 : 0),
            BreakPlayed = true,
            GroupsAssigned = groupsAssigned,
            ShooterHasSolids = true,
            CalledPocket = calledPocket,
        };
    }

    private static CueStroke IntoTopRight(int power, Vector2 spin = default)
    {
        var ball = new Vector2(4.6f, 1.2f);
        var pocket = StandardTable.Layout.Pockets.Single(p => p.Number == 3).Centre;
        var ghost = ball - Vector2.Normalize(pocket - ball) * 2 * TableGeometry.BallRadius;
        var aim = ghost - new Vector2(3.0f, -0.4f);
        return new CueStroke(new Vector3(aim, 0), power, spin);
    }

    [Fact]
    public void APottedBallLeavesTheTableAndTheShooterPlaysOn()
    {
        var result = new ShotRunner().Run(PotTable(), IntoTopRight(22));

        Assert.Null(result.Balls[3]);
        Assert.NotNull(result.Balls[0]);
        Assert.Equal(1, result.Record.SolidsPotted);
        Assert.Equal(3, result.Record.FirstBallTouched);
        Assert.True(result.Outcome.ShooterContinues);
        Assert.Equal(new GroupChoice(true, BallGroup.Solids), result.Outcome.Groups);
        for (var n = 1; n < 16; n++)
            if (n != 3) Assert.Equal(PotTable().Balls[n], result.Balls[n]);
    }

    [Fact]
    public void TheCueBallFollowingTheBallInIsAFoulAndComesOffTheTable()
    {
        var result = new ShotRunner().Run(PotTable(), IntoTopRight(40, new(0, 1.6f)));

        Assert.True(result.CueBallPotted);
        Assert.Null(result.Balls[3]);
        Assert.Equal(FoulTexts.CueBallPotted, result.Outcome.FoulText);
        Assert.Equal(CueBallSpot.TableCentre, result.Outcome.CueBallSpot);
        Assert.True(result.Outcome.CueBallInHand);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(6, false)]
    public void OnACalledPocketTableOnlyTheCalledPocketKeepsTheTurn(int called, bool continues)
    {
        var result = new ShotRunner().Run(PotTable(groupsAssigned: true, calledPocket: called), IntoTopRight(22));

        Assert.Null(result.Balls[3]);
        Assert.Equal(continues, result.Outcome.ShooterContinues);
    }

    [Fact]
    public void ThePlacedCueBallIsStruckWhereItWasPut()
    {
        var table = PotTable() with { CueBallInHand = true, Balls = [.. PotTable().Balls] };
        table.Balls[0] = new(-4.0f, 1.0f);
        var fromHand = new ShotRunner().Run(table, IntoTopRight(22), cueBallAt: new Vector2(3.0f, -0.4f));

        Assert.Null(fromHand.Balls[3]);
        Assert.Equal(new ShotRunner().Run(PotTable(), IntoTopRight(22)).ExactBalls, fromHand.ExactBalls);
    }

    /// <summary>A racked table before the break, the cue ball in hand behind the break line.</summary>
    private static TableState RackTable(int seed)
    {
        var balls = new Vector2?[16];
        var rack = Rack.Build(TableGeometry.RackApex, 2 * TableGeometry.BallRadius, new Random(seed));
        for (var n = 1; n <= 15; n++) balls[n] = new(rack[n - 1].X, rack[n - 1].Y);
        balls[0] = new(-3.9f, TableGeometry.CenterY);
        return new TableState { Balls = balls, Variant = TableVariant.ForTable(0), CueBallInHand = true };
    }

    /// <summary>A table after a few pots: balls 4, 7 and 11 are gone.</summary>
    private static TableState Thinned()
    {
        var balls = PotTable().Balls.ToArray();
        balls[4] = balls[7] = balls[11] = null;
        return PotTable() with { Balls = balls, CueBallInHand = true };
    }

    /// <summary>Everything a shot's result holds, doubles as their bits.</summary>
    private static string Exactly(ShotResult r)
    {
        static string Bits(double v) => BitConverter.DoubleToInt64Bits(v).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        var record = r.Record;
        var text = $"{record.FirstBallTouched} [{string.Join(",", record.BallsAtCushion)}] {record.ContactsAfterFirstTouch} " +
                   $"{record.SolidsPotted}/{record.StripesPotted} {record.ValidPot} {record.Foul} '{record.FoulText}' {r.Outcome} {Bits(r.Seconds)}";
        foreach (var b in r.ExactBalls) text += b is { } p ? $" {Bits(p.X)}:{Bits(p.Y)}:{Bits(p.Z)}" : " -";
        return text;
    }

    /// <summary>
    /// One runner plays shot after shot on the world it keeps: a break (clusters, pots), shots after it on the
    /// balls it left off the table, a scratch, a table with fewer balls, a full rack again. Each ends bit for bit
    /// as on a runner that never played before.
    /// </summary>
    [Fact]
    public void ARunnerThatPlayedOtherShotsBeforeEndsEachShotAsAFreshOne()
    {
        var shots = new (TableState Table, Stroke Stroke, Vector2? Hand)[]
        {
            (RackTable(1), CueStroke.At(0.4f, 50, new(0.3f, 0.5f)), null),
            (PotTable(), IntoTopRight(22), null),
            (PotTable(), IntoTopRight(40, new(0, 1.6f)), null),
            (Thinned(), IntoTopRight(30, new(0.9f, -0.8f)), new Vector2(3.0f, -0.4f)),
            (Thinned(), CueStroke.At(200, 45), new Vector2(-1.0f, 0.5f)),
            (RackTable(2), CueStroke.At(-0.3f, 48), new Vector2(-3.6f, -0.4f)),
            (Thinned(), CueStroke.At(200, 45), new Vector2(-1.0f, 0.5f)),
        };
        var kept = new ShotRunner();
        var played = new ShotRunner();
        foreach (var (table, stroke, hand) in shots)
        {
            var fresh = new ShotRunner().Run(table, stroke, hand);
            Assert.Equal(Exactly(fresh), Exactly(kept.Run(table, stroke, hand)));
            // Play's own record and positions, reused from shot to shot, hold what a new result holds.
            var shot = played.Play(table, stroke, hand);
            Assert.Equal(fresh.Outcome, shot.Outcome);
            Assert.Equal(fresh.Seconds, shot.Seconds);
            Assert.Equal(fresh.Balls, shot.Balls);
            Assert.Equal(Properties(fresh.Record), Properties(shot.Record));
        }
    }

    /// <summary>
    /// The step callback sees the table before the stroke and after every step, quiet steps included, on a new
    /// runner and on one that played before alike: the times run up to the shot's end one step apart, ball 3 leaves
    /// at its pot, and the last balls it sees are the rest positions.
    /// </summary>
    [Fact]
    public void TheStepCallbackSeesEveryStepAndEndsOnTheRestPositions()
    {
        var kept = new ShotRunner();
        kept.Run(RackTable(1), CueStroke.At(0.4f, 50));
        foreach (var runner in new[] { new ShotRunner(), kept })
        {
            var times = new List<double>();
            var ball3 = new List<Vector2?>();
            Vector2?[] last = [];
            var result = runner.Run(PotTable(), IntoTopRight(22), steps: (time, balls) =>
            {
                times.Add(time);
                ball3.Add(balls[3]);
                last = [.. balls];
            });

            Assert.Equal(0, times[0]);
            Assert.Equal(result.Seconds, times[^1]);
            for (var k = 1; k < times.Count; k++) Assert.Equal(ShotRunner.Step, times[k] - times[k - 1], 1e-9);
            Assert.Equal(PotTable().Balls[3], ball3[0]);
            Assert.Null(ball3[^1]);
            Assert.Equal(result.Balls, last);
        }
    }

    /// <summary>Every public property of a record, lists spelt out: a property the runner forgets to reset shows.</summary>
    private static string[] Properties(ShotRecord record) =>
        [.. typeof(ShotRecord).GetProperties().Select(p => p.Name + "=" + (p.GetValue(record) is IEnumerable<int> list ? string.Join(",", list) : p.GetValue(record)))];

    [Fact]
    public void StrokesAndPlacementsOutsideTheRulesAreRefused()
    {
        var runner = new ShotRunner();
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.Run(PotTable(), IntoTopRight(0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.Run(PotTable(), IntoTopRight(51)));
        Assert.Throws<ArgumentException>(() => runner.Run(PotTable(), IntoTopRight(20), cueBallAt: Vector2.Zero));
        var noCueBall = PotTable() with { Balls = [.. PotTable().Balls] };
        noCueBall.Balls[0] = null;
        Assert.Throws<ArgumentException>(() => runner.Run(noCueBall, IntoTopRight(20)));
    }

    [Fact]
    public void TheRackKeepsBalls1_8_9And15OnTheirSlotsAndFillsEverySlotOnce()
    {
        var apex = TableGeometry.RackApex;
        const float d = 2 * TableGeometry.BallRadius;
        for (var seed = 0; seed < 20; seed++)
        {
            var rack = Rack.Build(apex, d, new Random(seed));
            Assert.Equal(Rack.Position(apex, d, 4, 0), rack[0]);
            Assert.Equal(Rack.Position(apex, d, 2, 1), rack[7]);
            Assert.Equal(Rack.Position(apex, d, 4, 3), rack[8]);
            Assert.Equal(Rack.Position(apex, d, 4, 4), rack[14]);
            Assert.Equal(15, rack.Distinct().Count());
        }
    }

    [Fact]
    public void TheLibraryStandsOnThePhysicsAlone()
    {
        var ours = typeof(ShotRunner).Assembly.GetReferencedAssemblies().Select(a => a.Name!).Where(n => n.StartsWith("Quorrel", StringComparison.Ordinal));
        Assert.Equal(["Quorrel.Physics"], ours);
    }
}

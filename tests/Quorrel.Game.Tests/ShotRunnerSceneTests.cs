using System.Globalization;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Opponent;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Table;

namespace Quorrel.Game.Tests;

/// <summary>
/// The shot runner plays a stroke as the game scene plays it: the same record, the same judgement and the
/// same rest positions to the last bit, from the same table and the same cue line.
/// </summary>
public class ShotRunnerSceneTests
{
    /// <summary>A table and a stroke: the scene's set-up, what to do on the table before the stroke, and the stroke.</summary>
    public sealed record Case(
        string Name, int TableNumber, Action<GameManager>? SetUp, Action<MatchDriver>? Arrange,
        Vector2? HandTo, float Degrees, int Power, Vector2 Spin, int CalledPocket = 0)
    {
        public override string ToString() => Name;
    }

    private static readonly Vector2 PotTarget = new(4.6f, 1.2f);

    /// <summary>Every object ball along the bottom rail, out of the way of the shots that use only a few.</summary>
    private static void Spread(MatchDriver driver)
    {
        for (var n = 1; n <= 15; n++) driver.PlaceBall(n, -4.5f + 0.45f * n, -3.0f);
    }

    private static float AimAtPocket(Vector2 cue, Vector2 ball, int pocket)
    {
        var p = TableGeometry.Pockets[pocket];
        var ghost = ball - Vector2.Normalize(new Vector2(p.X, p.Y) - ball) * 2 * TableGeometry.BallRadius;
        return ShotPlan.AngleOf(ghost - cue);
    }

    private static void GroupsSolids(GameManager gm)
    {
        gm.ballsStriked = true;
        gm.playersHaveTypes = true;
        gm.ownSolids = true;
        gm.offlinePlayer1OwnSolid = true;
    }

    public static readonly TheoryData<Case> Cases =
    [
        new Case("full break from the start", 0, null, null, null, 0, 50, Vector2.Zero),
        new Case("break with side and top spin from a placed cue ball", 0, null, d => d.PlaceBall(0, -3.2f, -0.6465f), null, 1.5f, 44, new(1.1f, 0.9f)),
        new Case("strongest cue breaks: the first flight's step sweep stops the cue ball", 0, gm => gm.cuePower = 9, null, null, 0, 50, Vector2.Zero),
        new Case("a pot into the top-right pocket", 0, gm => gm.ballsStriked = true, d =>
        {
            Spread(d);
            d.PlaceBall(3, PotTarget.X, PotTarget.Y);
            d.PlaceBall(0, 3.0f, -0.4f);
        }, null, AimAtPocket(new(3.0f, -0.4f), PotTarget, 3), 22, Vector2.Zero),
        new Case("a scratch: the cue ball follows the ball in", 0, gm => gm.ballsStriked = true, d =>
        {
            Spread(d);
            d.PlaceBall(3, PotTarget.X, PotTarget.Y);
            d.PlaceBall(0, 3.0f, -0.4f);
        }, null, AimAtPocket(new(3.0f, -0.4f), PotTarget, 3), 40, new(0, 1.6f)),
        new Case("back spin draws the cue ball off a ball", 0, gm => gm.ballsStriked = true, d =>
        {
            Spread(d);
            d.PlaceBall(9, 1.0f, 0.2f);
            d.PlaceBall(0, -1.5f, 0.2f);
        }, null, 0, 30, new(-0.4f, -1.6f)),
        new Case("cue ball in hand, placed by dragging it", 0, gm => gm.ballsStriked = true, d =>
        {
            Spread(d);
            d.PlaceBall(12, 2.2f, -1.1f);
        }, new(-1.0f, 0.6f), -25f, 35, new(0.8f, 0)),
        new Case("called-pocket table: an own ball into another pocket than the called one", 4, GroupsSolids, d =>
        {
            Spread(d);
            d.PlaceBall(3, PotTarget.X, PotTarget.Y);
            d.PlaceBall(0, 3.0f, -0.4f);
        }, null, AimAtPocket(new(3.0f, -0.4f), PotTarget, 3), 22, Vector2.Zero, CalledPocket: 6),
        new Case("called-pocket table: a wrong ball first", 4, GroupsSolids, d =>
        {
            Spread(d);
            d.PlaceBall(11, 0.5f, 0.5f);
            d.PlaceBall(0, -2.0f, 0.5f);
        }, null, 0, 26, Vector2.Zero, CalledPocket: 3),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStrokeThroughTheShotRunnerEndsAsTheGameSceneEndsIt(Case c)
    {
        var f = new GameSceneFixture(c.TableNumber, setUp: c.SetUp);
        using var inWorld = f.World.Enter();
        var driver = new MatchDriver(f.World);
        c.Arrange?.Invoke(driver);
        f.Host.Frames(1);
        f.Gm.calledPocketID = c.CalledPocket;
        if (c.HandTo is { } hand)
        {
            f.Cue.GrabCueBall();
            f.Cue.DragCueBall(hand);
            f.Cue.ReleaseCueBall();
        }

        var table = SceneTable.Read(f.Gm) with { CalledPocket = c.CalledPocket };
        driver.AimAt(c.Degrees);
        var aim = f.Cue.Transform.Position - f.Cue.posDetector!.Transform.Position;
        driver.Stroke(c.Power, c.Spin.X, c.Spin.Y);
        Assert.True(f.Host.RunUntil(() => f.Cue.lastJudgedShot is not null, 60), "the shot never came to rest");
        var (sceneRecord, sceneOutcome) = f.Cue.lastJudgedShot!.Value;

        var run = new ShotRunner().Run(table, new CueStroke(aim, c.Power, c.Spin), c.HandTo);

        Assert.Equal(Describe(sceneRecord, f.Sensor(0).ballNumber), Describe(run.Record, run.Record.FirstBallTouched));
        Assert.Equal(sceneOutcome, run.Outcome);
        var scene = PhysicsScene.Of(f.World).Simulation;
        for (var n = 0; n < 16; n++)
        {
            // The turn change puts a potted cue ball back on the table; the record keeps that it went down (the last foul).
            var potted = n == 0 ? sceneRecord.FoulText == FoulTexts.CueBallPotted : !f.Sensor(n).ballActive;
            Assert.True(potted == (run.ExactBalls[n] is null), $"ball {n}: potted in the scene {potted}, by the runner {run.ExactBalls[n] is null}");
            // A fouled cue ball is put back on the table by the turn change; where it came to rest is not kept.
            if (potted || (n == 0 && sceneOutcome.CueBallSpot != CueBallSpot.Unmoved)) continue;
            var sceneBall = scene.Balls.Single(b => b.Tag == f.Ball(n).Tag);
            Assert.Equal(sceneBall.PrecisePosition, run.ExactBalls[n]!.Value);
        }
    }

    private static string Describe(ShotRecord r, int firstBall) => string.Join(" ", new object[]
    {
        r.Variant, r.CalledPocket, r.ForShooter, r.BreakPlayed, r.GroupsAssigned, r.ShooterHasSolids, r.SolidsPotted, r.StripesPotted,
        "cushions:" + string.Join(",", r.BallsAtCushion), "touched:" + r.TouchedObjectBall, r.TouchedObjectBall ? firstBall : 0,
        "contacts:" + r.ContactsAfterFirstTouch, "valid:" + r.ValidPot, r.ValidPots, r.SolidWentDown, r.StripeWentDown,
        "foul:" + r.Foul, r.FoulText, "won:" + r.Won, "lost:" + r.Lost,
    }.Select(o => Convert.ToString(o, CultureInfo.InvariantCulture)));
}

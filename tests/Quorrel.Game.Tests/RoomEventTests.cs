/*
 * Feeds room events into a running online game scene and checks how the shooter's side and the
 * watcher's side react. Online builds the scene on a fake channel and picks the side through
 * isServer, which is true for the player whose turn it is. Deliver plays the opponent's part, and
 * room.Sent and room.Codes hold what this side answers. The longer tests follow a watched shot: an
 * impulse, then snapshots queued until the lead is held, then the final snapshot, after which the
 * watcher reports that its replay has settled.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Online;
using Quorrel.Game.Shot;
using Quorrel.Game.State;
using Quorrel.Table;

namespace Quorrel.Game.Tests;

/// <summary>The game scene's handling of room events, fed straight into the room channel.</summary>
public class RoomEventTests
{
    /// <summary>
    /// The side is chosen before the 6.5 seconds run, so the opening plays out in that role. What
    /// was sent meanwhile, such as the rack, is cleared so that a test sees only its own events.
    /// The caller's setUp runs last and can override the values given here.
    /// </summary>
    private static (GameSceneFixture F, FakeRoomChannel Room) Online(bool watcher, Action<GameManager>? setUp = null)
    {
        var room = new FakeRoomChannel();
        var f = new GameSceneFixture(online: true, setUp: gm => { gm.roomChannel = room; gm.nameOpponent = "Ann"; setUp?.Invoke(gm); });
        if (watcher) f.Cue.isServer = false;
        f.Host.Run(6.5);
        room.Sent.Clear();
        return (f, room);
    }

    [Fact]
    public void ShooterOnlyEventsAndWatcherOnlyEventsApplyOnTheirSideOnly()
    {
        var rotation = Mathf.RotationZ(30);
        var (shooter, shooterRoom) = Online(watcher: false);
        var before = shooter.Cue.cue!.Transform.Rotation;
        // The shooter turns the cue itself, so a rotation from the room must leave its cue alone.
        shooterRoom.Deliver(RoomEventCode.CueRotation, rotation);
        Assert.Equal(before, shooter.Cue.cue.Transform.Rotation);

        var (watcher, watcherRoom) = Online(watcher: true);
        watcherRoom.Deliver(RoomEventCode.CueRotation, rotation);
        Assert.Equal(30f, watcher.Cue.cue!.Transform.EulerAngles.Z, 2);
        watcherRoom.Deliver(RoomEventCode.ReplaySettled);
        Assert.False(watcher.Gm.ballsStriked, "event 10 on the watcher does not evaluate a shot");

        var place = watcher.Cue.cue.Transform.Position;
        // A payload of the wrong type is dropped: the cue stays where it was and nothing is
        // thrown.
        watcherRoom.Deliver(RoomEventCode.CuePullBack, "not a vector");
        Assert.Equal(place, watcher.Cue.cue.Transform.Position);
    }

    [Fact]
    public void FaultMessageGivesTheCueBallInHandWithTheOpponentsName()
    {
        var (f, room) = Online(watcher: true);
        room.Deliver(RoomEventCode.FaultMessage, StaticStrings.potedCueBall);
        f.Host.Frames(1);
        Assert.True(f.Gm.hasCueInHand);
        Assert.True(f.Host.Require("BallHand").ActiveSelf);
        // The cue ball goes to a fixed spot whichever fault is named; the text only feeds the
        // bubble, behind the opponent's name.
        Assert.Equal(new Vector3(0, -0.69f, -0.24f), f.Ball(0).Transform.Position);
        Assert.Equal("Ann poted cue ball", f.Bubble);
    }

    [Fact]
    public void An_opponents_cue_ball_placed_in_a_pocket_lands_beside_it_on_this_side()
    {
        var (f, room) = Online(watcher: true, gm => gm.ballsStriked = true);
        var pocket = TableGeometry.Pockets[1];
        room.Deliver(RoomEventCode.HandAfterBreak, 1);
        // The position is the pocket's very centre, where the ball would count as potted if it
        // were taken as sent.
        room.Deliver(RoomEventCode.HandPosition, new Vector3(pocket.X, pocket.Y, -0.24f));
        // Thirty frames give the pocket time to take the ball, so a ball that is still active was
        // truly put outside it.
        f.Host.Frames(30);
        var ball = f.Ball(0).Transform.Position;
        Assert.True(f.Sensor(0).ballActive && f.Ball(0).ActiveSelf);
        // The capture radius is the nearest the ball may lie to the pocket's centre.
        Assert.True(Vector2.Distance(new Vector2(ball.X, ball.Y), new Vector2(pocket.X, pocket.Y)) >= StandardTable.CaptureRadius);
    }

    [Fact]
    public void TurnEventsHandTheTurnOverAndBack()
    {
        var (f, room) = Online(watcher: true);
        // setOpponentTurn is called directly further down and not through the channel, so the test
        // has to enter the world itself.
        using var inWorld = f.World.Enter();
        room.Deliver(RoomEventCode.TurnToWatcher, new Vector3(1, 2, -0.24f));
        f.Host.Run(0.5);
        Assert.True(f.Cue.isServer);
        // X and Y are taken from the cue ball, so the cue must stand at the ball and not at the 1,
        // 2 that was sent; only the depth of -0.24 is a fixed number.
        Assert.Equal(new Vector3(1, 2, -0.24f) with { X = f.Ball(0).Transform.Position.X, Y = f.Ball(0).Transform.Position.Y }, f.Cue.cue!.Transform.Position);
        // Image 1 goes with this player's turn and image 2 with the opponent's.
        Assert.Equal(1, f.Hud.currentImage);

        f.Cue.setOpponentTurn();
        Assert.False(f.Cue.isServer);
        Assert.Equal(2, f.Hud.currentImage);
    }

    [Fact]
    public void OpponentPauseStopsTheClockAndBlocksTheShotUntilTheResume()
    {
        var (f, room) = Online(watcher: false);
        room.Deliver(RoomEventCode.GamePaused, 1);
        f.Host.Frames(1);
        Assert.False(f.Gm.opponentActive);
        Assert.True(f.Gm.stopTimer);
        Assert.Equal("ShotPowerAnimation", f.Cue.ShotPowerIndicator!.anim!.CurrentState);
        Assert.Equal("Waiting for your opponent 45", f.Bubble);

        // These two settings would let a stroke go on the next frames. That the balls stay still
        // shows the pause holding it back.
        f.Cue.steps = 30;
        f.Cue.shouldShot = true;
        f.Host.Frames(2);
        Assert.False(f.Cue.ballsInMovement);

        room.Deliver(RoomEventCode.GameResumed, 1);
        Assert.True(f.Gm.opponentActive);
        Assert.False(f.Gm.stopTimer);
        Assert.Equal("MakeVisible", f.Cue.ShotPowerIndicator.anim.CurrentState);
    }

    [Fact]
    public void ResultEventsShowTheBannerAndDecideTheWinner()
    {
        var (f, room) = Online(watcher: true);
        room.Deliver(RoomEventCode.ShooterLost);
        // The events speak of the shooter, so for the watcher they are reversed: the shooter's
        // loss is a win here.
        Assert.True(f.Gm.iWon);
        Assert.True(f.Host.Require("YouWinMessage").ActiveSelf);

        var (g, room2) = Online(watcher: true);
        room2.Deliver(RoomEventCode.ShooterWon);
        Assert.False(g.Gm.iWon);
        // Both results use the same object, YouWinMessage, and it is the sprite that tells a loss
        // from a win.
        Assert.Equal("LoseBanner", g.Host.Require("YouWinMessage").GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void BunchedSnapshotsHoldTheReplayToTheTwentiethAndItAppliesOneEverySixteenSteps()
    {
        var (f, room) = Online(watcher: true);
        room.Deliver(RoomEventCode.ShotImpulse, new[] { new Vector3(1.2f, 0, 0), Vector3.Zero });
        // Captures the table as it lies and overwrites the first two entries, the cue ball's place
        // and its motion. The chosen x then tells which snapshot is on show.
        Vector3[] SnapshotWithCueBallAt(float x)
        {
            var s = Table.BallSnapshot.Capture(f.Gm.balls.Select(b => b.GetComponent<Rigidbody>()!).ToList());
            s[0] = new Vector3(x, -0.5f, -0.24f);
            s[1] = Vector3.Zero;
            return s;
        }
        // No frame runs between these, so they arrive at one moment and each makes the spread an
        // interval wider. After 19 the spread is 18, which asks for 20, one more than is held. The
        // twentieth would ask for 21, but the lead is capped at 20, so the replay starts.
        for (var i = 0; i < 19; i++) room.Deliver(RoomEventCode.BallSnapshot, SnapshotWithCueBallAt(-4 + 0.1f * i));
        Assert.False(f.Cue.startMovement);
        Assert.True(f.Gm.stopTimer);
        room.Deliver(RoomEventCode.BallSnapshot, SnapshotWithCueBallAt(-2));
        Assert.True(f.Cue.startMovement && f.Cue.opponentShotStart);

        // Three steps are well short of sixteen, so just the first snapshot, at -4, has been
        // applied.
        f.Host.Frame(3 / 200.0 + 1e-6);
        Assert.Equal(-4f, f.Ball(0).Transform.Position.X, 3);
        room.Deliver(RoomEventCode.FinalSnapshot, SnapshotWithCueBallAt(-1));
        Assert.Equal(0, f.Cue.counterFixPositionMulti);

        Assert.True(f.Host.RunUntil(() => !f.Cue.startMovement, 10));
        Assert.Equal(-1f, f.Ball(0).Transform.Position.X, 3);
        Assert.True(f.Host.RunUntil(() => room.Codes.Contains(RoomEventCode.ReplaySettled), 2));
        // The shooter waits for this report before it judges the shot, so it must go out once and
        // not again.
        Assert.Single(room.Sent, s => s.Code == RoomEventCode.ReplaySettled);
    }

    [Fact]
    public void Snapshots_at_a_steady_pace_start_the_replay_at_the_third_and_a_late_one_holds_it_instead_of_ending_it()
    {
        var (f, room) = Online(watcher: true);
        // The time between two snapshots as the shooter sends them, so these arrivals have no
        // jitter and the lead stays at its least, three.
        var interval = CueController.SnapshotSteps * ShotRunner.Step;
        Vector3[] SnapshotWithCueBallAt(float x)
        {
            var s = Table.BallSnapshot.Capture(f.Gm.balls.Select(b => b.GetComponent<Rigidbody>()!).ToList());
            s[0] = new Vector3(x, -0.5f, -0.24f);
            s[1] = Vector3.Zero;
            return s;
        }
        room.Deliver(RoomEventCode.ShotImpulse, new[] { new Vector3(1.2f, 0, 0), Vector3.Zero });
        for (var i = 0; i < 3; i++)
        {
            Assert.False(f.Cue.startMovement);
            room.Deliver(RoomEventCode.BallSnapshot, SnapshotWithCueBallAt(-4 + 0.1f * i));
            // Time passes after the first two only, so the start is checked right after the third
            // arrives.
            if (i < 2) f.Host.Run(interval);
        }
        Assert.True(f.Cue.startMovement, $"lead {f.Cue.ReplayLead.Snapshots}, jitter {f.Cue.ReplayLead.Jitter}");

        // The stream stalls: the replay plays what it holds, then waits with the balls where the last snapshot put them.
        f.Host.Run(6 * interval);
        Assert.True(f.Cue.startMovement);
        Assert.Equal(-3.8f, f.Ball(0).Transform.Position.X, 3);
        room.Deliver(RoomEventCode.BallSnapshot, SnapshotWithCueBallAt(-3));
        room.Deliver(RoomEventCode.FinalSnapshot, SnapshotWithCueBallAt(-2));
        Assert.True(f.Host.RunUntil(() => !f.Cue.startMovement, 10));
        Assert.Equal(-2f, f.Ball(0).Transform.Position.X, 3);
        Assert.True(f.Host.RunUntil(() => room.Codes.Contains(RoomEventCode.ReplaySettled), 2));

        // A shot that rests before the lead is held replays from its final snapshot.
        room.Sent.Clear();
        room.Deliver(RoomEventCode.ShotImpulse, new[] { new Vector3(0.2f, 0, 0), Vector3.Zero });
        room.Deliver(RoomEventCode.BallSnapshot, SnapshotWithCueBallAt(-1.5f));
        Assert.False(f.Cue.startMovement);
        // One snapshot is below the lead, but after the final one no more will come, so waiting on
        // would never end.
        room.Deliver(RoomEventCode.FinalSnapshot, SnapshotWithCueBallAt(-1));
        Assert.True(f.Cue.startMovement);
        Assert.True(f.Host.RunUntil(() => room.Codes.Contains(RoomEventCode.ReplaySettled), 3));
        Assert.Equal(-1f, f.Ball(0).Transform.Position.X, 3);
    }

    [Fact]
    public void A_foul_heard_while_the_replay_still_plays_leaves_the_cue_ball_on_the_verdicts_spot()
    {
        // The shooter announces as soon as the watcher's balls rest; the replay's last snapshots may still be
        // queued when the foul arrives, and they carry the re-spotted cue ball off again.
        var (f, room) = Online(watcher: true);
        Vector3[] SnapshotWithCueBallAt(float x)
        {
            var s = Table.BallSnapshot.Capture(f.Gm.balls.Select(b => b.GetComponent<Rigidbody>()!).ToList());
            s[0] = new Vector3(x, -0.6465f, -0.24f);
            s[1] = Vector3.Zero;
            return s;
        }
        var spot = new Vector2(-2.9f, -0.69f);
        // The verdict takes the other balls as they lie here, so the cue ball is the one place
        // where the tables could disagree.
        var balls = f.Gm.balls.Select(b => (Vector2?)new Vector2(b.Transform.Position.X, b.Transform.Position.Y)).ToArray();
        balls[0] = spot;
        room.Deliver(RoomEventCode.ShotImpulse, new[] { new Vector3(-0.3f, 0, 0), Vector3.Zero });
        // The verdict arrives before the snapshots, so its spot has to be kept until the replay is
        // over.
        room.Deliver(RoomEventCode.ShotVerdict, new Contracts.Realtime.ShotVerdict
        {
            Kind = Contracts.Realtime.VerdictKind.Shot, ShotNumber = 1, Shooter = 2, NextPlayer = 1, Foul = true,
            FoulText = StaticStrings.invalidStrike, CueBallSpot = Contracts.Realtime.VerdictCueBallSpot.BreakArea,
            CueBallInHand = true, Balls = balls,
        });
        // Twenty at one moment reach the capped lead, which starts the replay with its whole queue
        // still to play.
        for (var i = 0; i < 20; i++) room.Deliver(RoomEventCode.BallSnapshot, SnapshotWithCueBallAt(-3 - 0.05f * i));
        Assert.True(f.Cue.startMovement);

        room.Deliver(RoomEventCode.BreakDone, 1);
        // The last snapshot leaves the cue ball at -4.551, far from the spot at -2.9, so a replay
        // that had the final word would be noticed.
        room.Deliver(RoomEventCode.FinalSnapshot, SnapshotWithCueBallAt(-4.551f));
        room.Deliver(RoomEventCode.FaultMessage, StaticStrings.invalidStrike);
        Assert.True(f.Cue.startMovement, "the replay still has its last snapshots to play");

        Assert.True(f.Host.RunUntil(() => !f.Cue.startMovement, 10));
        f.Host.Frames(2);
        Assert.Equal(spot, new Vector2(f.Ball(0).Transform.Position.X, f.Ball(0).Transform.Position.Y));
        Assert.True(f.Gm.hasCueInHand);
        Assert.False(f.Host.Log.Contains("differs"), "taking the spot back is no difference between the tables");
    }

    [Fact]
    public void ShooterEvaluatesOnTheWatchersReportAndAnnouncesTheTurn()
    {
        var (f, room) = Online(watcher: false, setUp: gm => gm.ballsStriked = true);
        // Sets by hand the state of a shooter whose balls have stopped and whose data is sent, and
        // who waits only for the watcher. ReplaySettled is then the one thing missing before the
        // shot is judged.
        f.Cue.dataSent = true;
        f.Cue.ballsInMovement = true;
        f.Cue.opponentBallsStoped = false;
        room.Deliver(RoomEventCode.ReplaySettled);
        f.Host.Run(0.5);
        // The order matters to the watcher: the final table comes before the fault, and the turn
        // is handed over last. Plain snapshots are left out, as their number depends on the time
        // run.
        Assert.Equal(new byte[] { RoomEventCode.BreakDone, RoomEventCode.FinalSnapshot, RoomEventCode.FaultMessage, RoomEventCode.TurnToWatcher },
            room.Codes.Where(c => c != RoomEventCode.BallSnapshot).ToArray());
        // No stroke was played, so the cue ball touched nothing, and that is the fault announced.
        Assert.Equal(StaticStrings.faultCueBallDidntStrike, room.Sent.Single(s => s.Code == RoomEventCode.FaultMessage).Content);
        Assert.False(f.Cue.isServer);
    }
}

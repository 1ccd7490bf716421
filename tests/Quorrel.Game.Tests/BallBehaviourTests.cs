/*
 * Reports pots by calling EnterPocket on a ball's sensor, without rolling the ball, and checks
 * what the game state makes of them. The setUp callback puts the match into the needed phase,
 * while the call-pocket rules are set on the built fixture afterwards. Each test enters the world
 * before it touches the sensors and stays in it to the end. The later tests also run time forward
 * to follow a potted ball, and its shadow, off the table.
 */
using System.Numerics;
using Quorrel.Game.Table;
using Quorrel.Table;

namespace Quorrel.Game.Tests;

/// <summary>Pot judging and the way potted balls leave the table.</summary>
public class BallBehaviourTests
{
    /// <summary>
    /// All seven solids are down, so the black is due and only the pocket decides. Called 3 and
    /// entered 3 wins; called 3 and entered 4 does not.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true, false)]
    [InlineData(3, 4, false, true)]
    public void BlackOnACallPocketTableWinsOnlyInTheCalledPocket(int called, int entered, bool won, bool lostOnly)
    {
        var f = new GameSceneFixture(setUp: gm =>
        {
            gm.ballsStriked = true; gm.playersHaveTypes = true; gm.ownSolids = true; gm.solidPoted = 7;
        });
        using var inWorld = f.World.Enter();
        f.Gm.callPocketBlack = true;
        f.Gm.calledPocketID = called;
        f.Sensor(8).EnterPocket("Pot" + entered);
        Assert.Equal(won, f.Gm.iWon);
        Assert.True(f.Gm.iLost, "any black pot also marks a loss; a legal one is decided by iWon");
        Assert.Equal(lostOnly, !f.Gm.iWon);
    }

    [Fact]
    public void OnACallAllTableAnOwnBallInAnotherPocketCountsButKeepsNoTurn()
    {
        var f = new GameSceneFixture(setUp: gm => { gm.ballsStriked = true; gm.playersHaveTypes = true; gm.ownSolids = true; });
        using var inWorld = f.World.Enter();
        f.Gm.callPocketAll = true;
        f.Gm.calledPocketID = 1;
        // Ball 2 is the player's own, so it raises the count to 1, but it fell in pocket 6 while 1
        // was called. Ball 3 in pocket 1 then makes the pot valid.
        f.Sensor(2).EnterPocket("Pot6");
        Assert.Equal(1, f.Gm.solidPoted);
        Assert.False(f.Gm.validPot);
        f.Sensor(3).EnterPocket("Pot1");
        Assert.True(f.Gm.validPot);
    }

    [Fact]
    public void OnTheWatchingDeviceAPotIsOnlyCounted()
    {
        var f = new GameSceneFixture(setUp: gm => { gm.ballsStriked = true; gm.playersHaveTypes = true; gm.ownSolids = true; });
        using var inWorld = f.World.Enter();
        // Makes this device the watcher: the same pot still raises the count but is not judged as
        // valid.
        f.Cue.isServer = false;
        f.Sensor(2).EnterPocket("Pot1");
        Assert.Equal(1, f.Gm.solidPoted);
        Assert.False(f.Gm.validPot);
        Assert.True(f.Gm.noTypesPotedSolid);
    }

    [Fact]
    public void CueBallPotIsAFoulAndCountsAsAContact()
    {
        var f = new GameSceneFixture();
        using var inWorld = f.World.Enter();
        f.Gm.hasCueInHand = false; // the stroke took it out of hand
        f.Sensor(0).EnterPocket("Pot2");
        Assert.True(f.Gm.wasFault);
        Assert.Equal("You poted cue ball", f.Gm.faultMessage);
        // The pot adds one to the count of band contacts, although no cushion was hit.
        Assert.Equal(1, f.Gm.ballTouchedBand);
        f.Host.Run(1.1);
        Assert.False(f.Ball(0).ActiveSelf);
    }

    [Fact]
    public void PottedBallsReachTheCollectionPointTwoSecondsApartAndRollDownTheChannel()
    {
        var f = new GameSceneFixture(setUp: gm => gm.ballsStriked = true);
        using var inWorld = f.World.Enter();
        f.Sensor(1).EnterPocket("Pot1");
        f.Host.Run(0.5);
        f.Sensor(2).EnterPocket("Pot1");
        f.Host.Run(0.5);
        f.Sensor(3).EnterPocket("Pot1");

        var arrivals = new List<float>();
        var seen = 0;
        // Runs frame by frame so that each arrival gets the time of its frame. Arrivals are seen
        // as new sound lines in the log, and two in one frame get the same time.
        while (f.World.Time.Time < 12)
        {
            f.Host.Frames(1);
            var now = f.Log.Count(l => l == "Play sound!!");
            for (; seen < now; seen++) arrivals.Add(f.World.Time.Time);
        }
        Assert.Equal(3, arrivals.Count);
        // The balls were potted half a second apart, but the second arrives about two seconds
        // after the first, and the third within 0.02 seconds of the second.
        Assert.InRange(arrivals[1] - arrivals[0], 1.98f, 2.05f);
        Assert.InRange(arrivals[2] - arrivals[1], 0f, 0.02f);

        var channel = f.Host.Require("BallReturn").GetComponent<BallReturnChannel>()!;
        Assert.Equal(3, channel.Arrived.Count);
        var ys = channel.Arrived.Select(b => b.Transform.Position.Y).ToList();
        // The first ball rests at the bottom of the channel and the next lies 0.38, one ball's
        // width, above it.
        Assert.Equal(TableGeometry.ChannelBottomY, ys[0], 3);
        Assert.Equal(TableGeometry.ChannelBottomY + 0.38f, ys[1], 3);
        // A potted ball is out of play but still drawn, since it lies visible in the channel.
        Assert.False(f.Sensor(1).ballActive);
        Assert.True(f.Ball(1).GetComponent<Quorrel.Engine.Rendering.BallRenderer>()!.Enabled);
    }

    [Fact]
    public void ShadowsFollowTheBallsAndLeaveWithAPottedBall()
    {
        var f = new GameSceneFixture();
        using var inWorld = f.World.Enter();
        var shadow = f.Ball(5).GetComponent<FakeShadowController>()!.shadow!;
        var p = f.Ball(5).Transform.Position;
        // The shadow sits 0.04 from the ball along z and is shifted by at most about as much
        // across the table.
        Assert.Equal(p.Z + 0.04f, shadow.Transform.Position.Z, 4);
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(shadow.Transform.Position.X, shadow.Transform.Position.Y)) < 0.041f);
        f.Sensor(5).EnterPocket("Pot3");
        f.Host.Frames(1);
        Assert.False(shadow.ActiveSelf);
    }
}

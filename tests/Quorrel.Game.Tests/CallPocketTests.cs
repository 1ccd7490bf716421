/*
 * Checks when a turn in an online match requires a called pocket, and how the call travels between
 * the players. Two tests start the setMyTurn routine on the cue and run frames so that it can act;
 * the third delivers the opponent's call instead. FakeRoomChannel records what is sent and plays
 * the other side.
 */
using Quorrel.Game.Online;

namespace Quorrel.Game.Tests;

public class CallPocketTests
{
    /// <summary>
    /// Table 2 asks only once all seven own balls are down and the black is left; table 4 asks from
    /// the start. Where no call is needed, calledPocket is already true.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, false)]
    [InlineData(2, 7, true)]
    [InlineData(4, 0, true)]
    public void TheTurnStartAsksForAPocketWhereTheTableNeedsOne(int table, int solidsDown, bool needsCall)
    {
        var f = new GameSceneFixture(table, online: true, setUp: gm =>
        {
            gm.roomChannel = new FakeRoomChannel();
            gm.playersHaveTypes = true; gm.ownSolids = true; gm.solidPoted = solidsDown;
        });
        using var inWorld = f.World.Enter();
        f.Cue.StartRoutine(f.Cue.setMyTurn(true));
        f.Host.Frames(2);
        Assert.Equal(!needsCall, f.Gm.calledPocket);
        Assert.Equal(needsCall, f.Host.Require("CallPocketButton1").ActiveSelf);
    }

    [Fact]
    public void TappingAPocketCallsItMarksItAndTellsTheOpponent()
    {
        var channel = new FakeRoomChannel();
        var f = new GameSceneFixture(4, online: true, setUp: gm => gm.roomChannel = channel);
        using var inWorld = f.World.Enter();
        f.Cue.StartRoutine(f.Cue.setMyTurn(false));
        f.Host.Frames(2);
        Assert.False(f.Cue.canShowControllers);

        f.Host.ClickWorld(f.Host.Require("CallPocketButton1").Transform.Position);
        f.Host.Run(0.5);

        Assert.True(f.Gm.calledPocket);
        Assert.Equal(1, f.Gm.calledPocketID);
        Assert.True(f.Host.Require("CalledPocket1").ActiveSelf);
        Assert.All(f.Cue.callPocketsButtons, b => Assert.False(b.ActiveSelf));
        // The channel carries the pocket counted from 0, so button 1 sends 0.
        Assert.Contains((RoomEventCode.PocketCalled, (object?)0), channel.Sent);
        Assert.True(f.Cue.canShowControllers);
    }

    [Fact]
    public void TheWatcherSeesTheOpponentsCall()
    {
        var channel = new FakeRoomChannel();
        var f = new GameSceneFixture(4, online: true, setUp: gm => { gm.roomChannel = channel; gm.nameOpponent = "Ann"; });
        f.Cue.isServer = false;
        f.Host.Run(6.5);
        channel.Deliver(RoomEventCode.PocketCalled, 2);
        f.Host.Frames(1);
        // The delivered 2 is counted from 0 and therefore marks pocket 3.
        Assert.True(f.Host.Require("CalledPocket3").ActiveSelf);
        Assert.Equal("Ann called pocket", f.Bubble);
    }
}

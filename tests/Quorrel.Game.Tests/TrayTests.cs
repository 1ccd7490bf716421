/*
 * Checks where the tray puts the remaining balls after hidePotedBall and showPotedBalls: the
 * player's own group on the left, the other on the right, 0.5 apart from 2.3 outwards. Index n
 * holds ball n + 1.
 */
using Quorrel.Engine;

namespace Quorrel.Game.Tests;

public class TrayTests
{
    private static float X(GameObject? ball) => ball!.Transform.LocalPosition.X;

    [Fact]
    public void BallsPottedBeforeTheGroupsAreKnownLeaveGapsAtTheOuterEnd()
    {
        var f = new GameSceneFixture();
        using var inWorld = f.World.Enter();
        var tray = f.Tray;
        tray.hidePotedBall(2);
        tray.hidePotedBall(7);
        tray.hidePotedBall(13);
        tray.showPotedBalls(true);

        Assert.False(tray.balls![2]!.ActiveSelf);
        Assert.Null(tray.balls[7]);
        Assert.Equal(-2.3f, X(tray.balls[6]), 4);
        // A full row would put index 0 at -2.3 - 6 × 0.5 = -5.3; with index 2 gone it sits one
        // place further in.
        Assert.Equal(-4.8f, X(tray.balls[0]), 4);
        Assert.Equal(2.3f, X(tray.balls[14]), 4);
        Assert.False(tray.balls[13]!.ActiveSelf);
        Assert.Equal(2.8f, X(tray.balls[12]), 4);
    }

    [Fact]
    public void OwnStripesGoLeftWithFifteenInnermostAndAHiddenBallClosesItsRow()
    {
        var f = new GameSceneFixture();
        using var inWorld = f.World.Enter();
        var tray = f.Tray;
        tray.showPotedBalls(false);
        Assert.Equal(-2.3f, X(tray.balls![14]), 4);
        Assert.Equal(-5.3f, X(tray.balls[8]), 4);
        Assert.Equal(2.3f, X(tray.balls[6]), 4);

        tray.hidePotedBall(11);
        f.Host.Run(0.6);
        Assert.Equal(-5.3f + 0.5f, X(tray.balls[8]), 4);
        Assert.Equal(-4.3f + 0.5f, X(tray.balls[10]), 4);
        Assert.Equal(-2.3f, X(tray.balls[14]), 4);

        tray.hidePotedBall(8);
        f.Host.Run(0.6);
        // Index 8 was outermost, so hiding it moves nothing: index 9 keeps the -4.3 it reached
        // when 11 went.
        Assert.Equal(-4.3f, X(tray.balls[9]), 4);
    }
}

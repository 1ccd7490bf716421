/*
 * Plays shots on a scripted game scene and checks who shoots next, which fouls are logged, how the
 * groups are assigned and how a match ends. A test builds its shot in the order play would report
 * it: the cue ball's contact first, then cushion hits and pots, then EndShot, which raises the
 * turn change and runs a frame. The online rematch test ends its shots with a room event instead.
 * Results are read from the game manager, the log and the objects in the scene.
 */
using System.Numerics;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests;

/// <summary>The end-of-shot rules and the offline turn change, fed by the ball sensors' contact handlers.</summary>
public class RulesTests
{
    /// <summary>
    /// Marks the break as already played, so a shot is judged by the ordinary rules and not by the
    /// four-cushion rule. The caller's setup runs last and can therefore override that flag.
    /// </summary>
    private static GameSceneFixture AfterBreak(Action<GameManager>? setUp = null) => new(setUp: gm =>
    {
        gm.ballsStriked = true;
        setUp?.Invoke(gm);
    });

    // The sensors' contact handlers run as the world's physics step calls them: inside the world.
    private static void CueBallHits(GameSceneFixture f, int ball)
    {
        using var inWorld = f.World.Enter();
        f.Sensor(0).Touch("Ball" + ball, Vector3.Zero);
    }

    private static void Cushion(GameSceneFixture f, int ball)
    {
        using var inWorld = f.World.Enter();
        f.Sensor(ball).Touch("bumper", Vector3.Zero);
    }

    private static void Pot(GameSceneFixture f, int ball, int pocket = 1)
    {
        using var inWorld = f.World.Enter();
        // The stroke took the cue ball out of hand; a pocket never takes a ball that is still being placed.
        f.Gm.hasCueInHand = false;
        f.Sensor(ball).EnterPocket("Pot" + pocket);
    }

    private static void EndShot(GameSceneFixture f)
    {
        // The world is entered only for this call and left again before the host runs its frame.
        // Assertions belong after that frame, when the shot's outcome is in place.
        using (f.World.Enter()) f.Cue.setTurnOffline(true);
        f.Host.Frames(1);
    }

    /// <summary>
    /// Three balls on a cushion with no pot make the break invalid, four make it valid. The turn
    /// passes to player 2 in both cases, because nothing was potted.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void BreakNeedsFourCushionBallsOrAPot(int cushionBalls, bool invalid)
    {
        // Built without AfterBreak, so this shot counts as the break.
        var f = new GameSceneFixture();
        CueBallHits(f, 1);
        for (var n = 1; n <= cushionBalls; n++) Cushion(f, n);
        EndShot(f);

        Assert.True(f.Gm.ballsStriked);
        Assert.Equal(2, f.Gm.offlinePlayerTurn);
        Assert.True(f.Gm.hasCueInHand);
        // An invalid break must log its text exactly once, and a valid one not at all.
        Assert.Equal(invalid ? 1 : 0, f.Log.Count(l => l == "Fault: " + StaticStrings.invalidStrike));
        if (invalid)
        {
            var p = f.Ball(0).Transform.Position;
            Assert.Equal(new Vector2(-2.9f, -0.69f), new Vector2(p.X, p.Y));
            Assert.Empty(f.Gm.ballTouchBeforeStrike);
        }
        else Assert.Contains("Fault: ", f.Log);
    }

    [Fact]
    public void OneSolidOnTheOpenTableGivesTheShooterSolidsAndAnotherShot()
    {
        var f = AfterBreak();
        CueBallHits(f, 2);
        Pot(f, 2);
        EndShot(f);

        Assert.True(f.Gm.playersHaveTypes);
        Assert.True(f.Gm.ownSolids);
        Assert.True(f.Gm.offlinePlayer1OwnSolid);
        Assert.Equal(1, f.Gm.offlinePlayerTurn);
        Assert.True(f.Tray.potedBallsVisible);
    }

    [Fact]
    public void PlayerTwoTakingStripesLeavesSolidsToPlayerOne()
    {
        // Player 2 shoots here, which separates the two flags: ownSolids follows the shooter,
        // while offlinePlayer1OwnSolid and the tray follow seat 1. Ball 10 is a stripe, so the
        // shooter's flag is false and the other two are true.
        var f = AfterBreak(gm => gm.offlinePlayerTurn = 2);
        CueBallHits(f, 10);
        Pot(f, 10);
        EndShot(f);

        Assert.True(f.Gm.offlinePlayer1OwnSolid);
        Assert.False(f.Gm.ownSolids);
        Assert.Equal(2, f.Gm.offlinePlayerTurn);
        Assert.True(f.Tray.ownSolid);
    }

    [Fact]
    public void SolidAndStripeInOneShotKeepTheTableOpenAndThePlayerOn()
    {
        // Balls 2 and 12 come from different groups, so the shot cannot decide who owns which. It
        // still counts as a valid pot and keeps player 1 at the table.
        var f = AfterBreak();
        CueBallHits(f, 2);
        Pot(f, 2);
        Pot(f, 12);
        EndShot(f);

        Assert.False(f.Gm.playersHaveTypes);
        Assert.Equal(1, f.Gm.offlinePlayerTurn);
    }

    [Fact]
    public void PottedCueBallWithASolidAssignsNothingAndComesBackToTheCentre()
    {
        var f = AfterBreak();
        CueBallHits(f, 2);
        Pot(f, 2);
        // The cue ball drops after the solid. Its foul must cancel both benefits of the pot, the
        // group and the extra shot.
        Pot(f, 0);
        EndShot(f);

        Assert.False(f.Gm.playersHaveTypes);
        Assert.Equal(2, f.Gm.offlinePlayerTurn);
        Assert.Contains("Fault: " + StaticStrings.potedCueBall, f.Log);
        var p = f.Ball(0).Transform.Position;
        Assert.Equal(new Vector3(0, -0.69f, -0.24f), p);
        // Being back in position is not enough: the object and its sensor must both be active
        // again for the next shot.
        Assert.True(f.Ball(0).ActiveInHierarchy);
        Assert.True(f.Sensor(0).ballActive);
    }

    /// <summary>
    /// The black counts as a wrong first ball too while the shooter still has solids on the table,
    /// which the second case covers.
    /// </summary>
    [Theory]
    [InlineData(true, 12, StaticStrings.failedToHitSolid)]
    [InlineData(true, 8, StaticStrings.failedToHitSolid)]
    [InlineData(false, 3, StaticStrings.failedToHitStriped)]
    public void TouchingAWrongBallFirstIsAFoulWithTheGroupsText(bool ownSolids, int firstBall, string text)
    {
        var f = AfterBreak(gm => { gm.playersHaveTypes = true; gm.ownSolids = ownSolids; gm.offlinePlayer1OwnSolid = ownSolids; });
        CueBallHits(f, firstBall);
        // There is no EndShot here, because the foul is recorded at the moment of contact.
        Assert.Equal(text, f.Gm.faultMessage);
    }

    [Fact]
    public void AfterClearingTheGroupOnlyTheBlackMayBeTouchedFirst()
    {
        // Seven potted solids are the whole group, so the black is now the target. Touching 12
        // then gives the 8-ball text and not the one for missing a solid.
        var f = AfterBreak(gm => { gm.playersHaveTypes = true; gm.ownSolids = true; gm.solidPoted = 7; });
        CueBallHits(f, 12);
        Assert.Equal(StaticStrings.failedToHit8Ball, f.Gm.faultMessage);
    }

    [Fact]
    public void ContactWithoutACushionOrPotAfterwardsIsAFoul()
    {
        var f = AfterBreak();
        CueBallHits(f, 4);
        EndShot(f);
        Assert.Contains("Fault: " + StaticStrings.invalidShotNoBandContact, f.Log);
        Assert.Equal(2, f.Gm.offlinePlayerTurn);
    }

    [Fact]
    public void NoContactAtAllIsAFoulAndAFoulDuringTheRollKeepsItsText()
    {
        var f = AfterBreak();
        EndShot(f);
        Assert.Contains("Fault: " + StaticStrings.faultCueBallDidntStrike, f.Log);

        // A recorded foul stands even though the evaluation's own checks fail too.
        var g = AfterBreak(gm => { gm.playersHaveTypes = true; gm.ownSolids = true; });
        CueBallHits(g, 12);
        EndShot(g);
        Assert.Contains("Fault: " + StaticStrings.failedToHitSolid, g.Log);
    }

    [Fact]
    public void TurnsAlternateOnMissesAndStayOnAValidPot()
    {
        // One fixture serves all four shots, so this also shows that contacts from one shot do not
        // leak into the next. Starting from player 1, three misses give 2, 1, 2.
        var f = AfterBreak();
        var turns = new List<int>();
        for (var shot = 0; shot < 3; shot++)
        {
            CueBallHits(f, 9);
            Cushion(f, 9);
            EndShot(f);
            turns.Add(f.Gm.offlinePlayerTurn);
            Assert.True(f.Gm.hasCueInHand, "offline the incoming player always has the cue ball in hand");
        }
        Assert.Equal(new[] { 2, 1, 2 }, turns);

        // Player 2 is on after the third miss, so the turn staying at 2 means the pot kept the
        // shooter on.
        CueBallHits(f, 9);
        Pot(f, 9);
        EndShot(f);
        Assert.Equal(2, f.Gm.offlinePlayerTurn);
    }

    [Fact]
    public void BlackPottedAfterClearingWinsAndWithTheCueBallLoses()
    {
        var win = AfterBreak(gm => { gm.playersHaveTypes = true; gm.ownSolids = true; gm.solidPoted = 7; });
        CueBallHits(win, 8);
        Pot(win, 8);
        EndShot(win);
        Assert.True(win.Gm.iWon);
        var banner = win.Host.Require("YouWinMessage");
        Assert.True(banner.ActiveSelf);
        Assert.Equal("WinBanner", banner.GetComponent<SpriteRenderer>()!.Sprite!.Name);

        var loss = AfterBreak(gm => { gm.playersHaveTypes = true; gm.ownSolids = true; gm.solidPoted = 7; });
        CueBallHits(loss, 8);
        Pot(loss, 8);
        // Same position as the win above. The cue ball following the black is all that turns it
        // into a loss.
        Pot(loss, 0);
        EndShot(loss);
        Assert.False(loss.Gm.iWon);
        Assert.True(loss.Gm.iLost);
        // Between two people at one computer the banner celebrates the winner: here the other player.
        Assert.Equal("WinBanner", loss.Host.Require("YouWinMessage").GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal("Player 2 wins", loss.Host.Require("ResultPlayer").GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void A_rematch_starts_with_open_groups_whatever_the_last_shot_potted()
    {
        var room = new FakeRoomChannel();
        var f = new GameSceneFixture(online: true, setUp: gm =>
        {
            gm.roomChannel = room;
            gm.ballsStriked = true;
            gm.playersHaveTypes = true;
            gm.stripedPoted = 7;
        });
        // Held to the end of the test, because scene lookups and room deliveries below need the
        // world as well. The contact helpers enter it again inside this scope.
        using var inWorld = f.World.Enter();
        f.Host.Run(6.5);
        // The winning shot drops a solid along with the black: that shot's open-table flags stay set.
        CueBallHits(f, 8);
        Pot(f, 3, 2);
        Pot(f, 8);
        // Online, this event ends the shot in place of EndShot.
        room.Deliver(RoomEventCode.ReplaySettled);
        Assert.True(f.Gm.iWon);
        f.Host.Run(4.0);
        Assert.Equal(SceneNames.WinnerScene, f.World.Scenes.ActiveScene);

        // The rematch needs a request from both sides: the opponent's arrives through the room,
        // then the local player sends one. Two frames later the game scene is active again.
        room.Deliver(RoomEventCode.RematchRequest, 1);
        f.World.FindObjectOfType<Result.WinnerControllerScript>()!.sendRematchRequest();
        f.Host.Frames(2);
        Assert.Equal(SceneNames.GameScene, f.World.Scenes.ActiveScene);

        // The rematch's break pots nothing but drives four balls to a cushion: valid, and the groups stay open.
        CueBallHits(f, 1);
        for (var n = 1; n <= 4; n++) Cushion(f, n);
        // Four cushion balls satisfy the break rule, so open groups and a hidden tray here can
        // only fail through state left over from the previous match.
        room.Deliver(RoomEventCode.ReplaySettled);
        Assert.True(f.Gm.ballsStriked);
        Assert.False(f.Gm.playersHaveTypes);
        Assert.False(f.Tray.potedBallsVisible);
    }

    [Fact]
    public void BlackPottedEarlyLosesAndTheBannerReturnsToTheMenu()
    {
        // Three of seven solids are down, so the black is not yet allowed. The cue ball touches
        // solid 1 first, which rules out a contact foul as the cause of the loss.
        var f = AfterBreak(gm => { gm.playersHaveTypes = true; gm.ownSolids = true; gm.solidPoted = 3; });
        CueBallHits(f, 1);
        Pot(f, 8);
        EndShot(f);
        Assert.True(f.Gm.iLost);
        Assert.Contains("Poted 8 ball - game over", f.Log);

        // Leaves time for the banner to run out. The return to the menu must also clear the
        // offline and break flags, or the next match would begin with them set.
        f.Host.Run(4.0);
        Assert.Contains("Timeout 7", f.Log);
        Assert.False(f.Gm.offlineMode);
        Assert.False(f.Gm.ballsStriked);
        Assert.Equal(SceneNames.Menu, f.World.Scenes.ActiveScene);
        Assert.Empty(f.World.Errors);
    }
}

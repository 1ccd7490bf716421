/*
 * Checks the message bubble, the turn clock and the offline labels of the game screen by running
 * the headless world through exact stretches of time. Each test builds its own GameSceneFixture,
 * shortens or extends the turn through setUp where needed, and reads the result from the HUD
 * script or from objects in the scene. The opening message about the break is already showing when
 * the fixture returns, so tests of later messages must reckon with its six seconds.
 */
using Quorrel.Engine.Animation;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests;

public class HudTests
{
    [Fact]
    public void MessagesKeepSixSecondsApartAndTheLastRequestWins()
    {
        var f = new GameSceneFixture();
        Assert.Equal(StaticStrings.youAreBreaking, f.Bubble);
        var first = f.World.Time.Time;
        f.Host.Run(2.0);
        // This request is still waiting when the next one comes, which replaces it, so its text is
        // never seen.
        f.Hud.showMessage("second");
        f.Host.Run(1.0);
        f.Hud.showMessage("third");
        // Takes off whatever the two runs overshot, so the check falls 5.9 seconds after the first
        // reading. If 3.02 seconds have passed, for example, this runs 2.88.
        f.Host.Run(2.9 - (f.World.Time.Time - first - 3.0));
        Assert.Equal(StaticStrings.youAreBreaking, f.Bubble);
        f.Host.RunUntil(() => f.Bubble != StaticStrings.youAreBreaking, 1);
        Assert.InRange(f.World.Time.Time - first, 5.95f, 6.05f);
        Assert.Equal("third", f.Bubble);
    }

    [Fact]
    public void WaitingMessageStaysAndCountsDownEveryTwoSeconds()
    {
        var f = new GameSceneFixture();
        using var inWorld = f.World.Enter();
        // Lets the opening message use up its six seconds, so that the waiting message can show at
        // once.
        f.Host.Run(6.5);
        f.Gm.opponentActive = false;
        f.Hud.showMessage(StaticStrings.WaitingForOpponentWithTimeout);
        f.Host.Run(2.05);
        Assert.Equal("Waiting for your opponent 44", f.Bubble);
        // The number drops by one every two seconds: 44 after the first step, then two more steps
        // in these four seconds give 42.
        f.Host.Run(4.0);
        Assert.Equal("Waiting for your opponent 42", f.Bubble);
        Assert.Equal("ShowBubble", f.Host.Require("MessageBubble").GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void WarningPlaysOnceBelowAQuarterAndTheTimeOutPassesTheTurnOffline()
    {
        // With a turn of 4 seconds the last quarter begins at 3, so the checks at 2.95 and 3.05
        // seconds lie on either side of the warning's start.
        var f = new GameSceneFixture(setUp: gm => gm.playerTime = 4);
        var warning = f.Hud.audioSources[0];
        f.Host.Run(2.95);
        Assert.False(warning.IsPlaying);
        f.Host.Run(0.1);
        Assert.True(warning.IsPlaying);
        Assert.True(f.Hud.timeSoundsStarted);

        f.Host.Run(1.0);
        Assert.Equal(2, f.Gm.offlinePlayerTurn);
        Assert.Equal(2, f.Hud.currentImage);
        Assert.True(f.Gm.ballsStriked, "a time-out before the break counts as the break");
        Assert.Contains("Fault: " + StaticStrings.invalidStrike, f.Log);
        f.Host.Run(6.5);
        Assert.Equal("Player 1 ran out of time", f.Bubble);
    }

    [Fact]
    public void OnlineTheLocalTurnLengthAddsTheCuesTime()
    {
        var f = new GameSceneFixture(online: true, setUp: gm => { gm.cueTime = 10; gm.roomChannel = new FakeRoomChannel(); });
        f.Host.Run(1.0);
        // The cue's 10 seconds come on top of a turn of 60. After one second the clock is
        // therefore 69/70 full, about 0.99.
        Assert.Equal(70f, f.Hud.playerTime);
        Assert.Equal(1 - 1.0f / 70f, f.Host.Require("AvatarClock1").GetComponent<SpriteRenderer>()!.FillAmount, 2);
    }

    [Fact]
    public void OfflineNamesAndThePracticePrize()
    {
        var f = new GameSceneFixture();
        Assert.Equal("Player 1", f.Host.Require("Name1").GetComponent<Engine.Rendering.TextMesh>()!.Text);
        Assert.Equal("Player 2", f.Host.Require("Name2").GetComponent<Engine.Rendering.TextMesh>()!.Text);
        Assert.Equal("Practice", f.Cue.prizeText!.Text);
        Assert.False(f.Host.Require("ChatButton").ActiveSelf);
        Assert.False(f.Host.Require("AddFriendButton").ActiveSelf);
        // Without the friend button the menu is one row shorter (its settings and rules rows stay).
        Assert.Equal(Match.PlayFabAddFriend.HeightWithoutFriendButton, f.Host.Require("SmallMenu").GetComponent<Match.MenuPanel>()!.height);
        Assert.Equal(260f + Scenes.TablePanelsBuilder.ExtraMenuHeight, Match.PlayFabAddFriend.HeightWithoutFriendButton);
    }
}

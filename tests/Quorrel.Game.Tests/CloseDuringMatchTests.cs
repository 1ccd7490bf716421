/*
 * Plays through the leave question by clicking its buttons in the scene and asking the world to
 * close. RequestClose answers true when the window may close now; false means that the question
 * has been opened instead, and QuitRequested is set only once leaving is confirmed there. Press
 * runs five frames after each click so that the scene can react before the next check.
 */
using Quorrel.Engine.Rendering;
using Quorrel.Game.Online;

namespace Quorrel.Game.Tests;

/// <summary>Leaving an online match gives the stake up: the leave question names it, and closing the window asks it too.</summary>
public sealed class CloseDuringMatchTests
{
    private static string StakeLine(GameSceneFixture f) => f.Host.Require("LeaveStakeText").GetComponent<TextMesh>()!.Text;

    private static void Press(GameSceneFixture f, string name)
    {
        f.Host.ClickWorld(f.Host.Require(name).Transform.Position);
        f.Host.Frames(5);
    }

    [Fact]
    public void Closing_the_window_during_an_online_match_asks_naming_the_stake_and_only_leave_ends_the_game()
    {
        // The stake named in the question comes from payoutCoins, with 2500 written as "2 500".
        var f = new GameSceneFixture(1, online: true, setUp: gm => { gm.roomChannel = new FakeRoomChannel(); gm.payoutCoins = 2500; });
        f.Host.Frames(30);

        Assert.False(f.World.RequestClose());
        f.Host.Frames(5);
        Assert.True(f.Host.Require("LeaveConfirm").ActiveSelf);
        Assert.Equal("You lose your stake of 2 500 coins.", StakeLine(f));
        Press(f, "StayButton");
        Assert.False(f.Host.Require("LeaveConfirm").ActiveSelf);
        Assert.False(f.World.QuitRequested);
        Assert.Equal("GameScene", f.World.Scenes.ActiveScene);

        // The menu's own "Leave game" names the stake too, and leaving from it does not end the game.
        Press(f, "MenuButton");
        // Gives the menu time to open before its own button is clicked.
        f.Host.Frames(20);
        Press(f, "LeaveButton");
        Assert.Equal("You lose your stake of 2 500 coins.", StakeLine(f));
        Press(f, "StayButton");

        // Staying has dropped the first request, so closing must ask again before the confirm
        // button can end the game.
        Assert.False(f.World.RequestClose());
        f.Host.Frames(5);
        Press(f, "ConfirmLeaveButton");
        Assert.True(f.World.QuitRequested);
    }

    /// <summary>
    /// The first case is offline and undecided, the second online with the result already shown, so
    /// neither has a stake left to lose.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_window_closes_at_once_offline_and_once_an_online_match_is_decided(bool online, bool decided)
    {
        var f = new GameSceneFixture(1, online, setUp: gm => gm.roomChannel = new FakeRoomChannel());
        using var inWorld = f.World.Enter();
        f.Host.Frames(30);
        if (decided) f.Cue.ShowResultBanner(lossPicture: true);

        Assert.True(f.World.RequestClose());
        Assert.False(f.Host.Require("LeaveConfirm").ActiveSelf);
    }
}

using Quorrel.Game.Accounts;
using Quorrel.Game.Online;

namespace Quorrel.Game.Tests.FrontDoor;

/// <summary>
/// The game server going away and coming back: one no-connection dialog that stays, asks the server again
/// after growing waits and sends no login meanwhile, then logs the same account in by itself.
/// </summary>
public sealed class ConnectionLossTests
{
    private const string LoginError = "Error logging in player with custom ID:";
    private const string NotReachable = "not reachable";

    /// <summary>Runs <paramref name="seconds"/> of the game's clock, giving the server's answers real time; calls <paramref name="eachFrame"/> after every frame.</summary>
    private static void Run(FrontDoorFixture game, double seconds, Action eachFrame)
    {
        for (var frames = (int)(seconds * 60); frames > 0; frames--)
        {
            game.Host.Frames();
            eachFrame();
            Thread.Sleep(1);
        }
    }

    private static int Count(FrontDoorFixture game, string fragment) => game.Host.Log.Messages.Count(m => m.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public async Task A_server_gone_mid_session_gives_one_dialog_that_stays_and_waits_longer_each_time_then_the_same_guest_is_back()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        game.GuestToMenu();
        var id = ((PlayFabManager)game.Gm.playfabManager!).PlayFabId;
        var loads = new List<string>();
        game.World.Scenes.SceneLoaded += loads.Add;

        await game.StopServerAsync();
        game.Until(() => game.Shows("ConnectionLostDialog"), "the no-connection dialog");
        var (logins, asked) = (Count(game, LoginError), Count(game, NotReachable));
        var hidden = 0;
        Run(game, 60, () => hidden += game.Shows("ConnectionLostDialog") ? 0 : 1);

        Assert.Equal(0, hidden);
        Assert.Equal(["LoginSplash"], loads);
        Assert.Equal(logins, Count(game, LoginError));
        // Asked after 2, 4, 8, 16 and 30 s: five times in the minute, not twenty times a second.
        Assert.InRange(Count(game, NotReachable) - asked, 4, 6);
        Assert.StartsWith("Trying again in ", game.TextOf("ConnectionLostStatus"));

        await game.StartServerAgainAsync();
        game.Until(() => game.World.Scenes.ActiveScene == "Menu", "the automatic login once the server is back", realSeconds: 60);
        Assert.False(game.Shows("ConnectionLostDialog"));
        Assert.Equal(id, ((PlayFabManager)game.Gm.playfabManager!).PlayFabId);
    }

    [Fact]
    public async Task At_start_an_unreachable_server_shows_the_dialog_before_any_login_and_retry_logs_in_once_it_answers()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        game.GuestToMenu();
        await game.StopServerAsync();

        game.Restart();
        game.Until(() => game.Shows("ConnectionLostDialog"), "the no-connection dialog at start");
        // Asked after 2, 4 and 8 s: the next time is 16 s away.
        Run(game, 15, () => { });
        Assert.Equal("LoginSplash", game.World.Scenes.ActiveScene);
        Assert.True(game.Shows("LoadingCanvas"));
        Assert.Equal(0, Count(game, LoginError));
        Assert.Null(((PlayFabManager)game.Gm.playfabManager!).Backend);

        await game.StartServerAgainAsync();
        game.Click("RetryButton");
        var frames = 0;
        while (game.World.Scenes.ActiveScene != "Menu" && frames++ < 10 * 60)
        {
            game.Host.Frames();
            Thread.Sleep(5);
        }
        Assert.True(game.World.Scenes.ActiveScene == "Menu", "Retry did not log in within 10 s of the game's clock");
        Assert.False(game.Shows("ConnectionLostDialog"));
    }
}

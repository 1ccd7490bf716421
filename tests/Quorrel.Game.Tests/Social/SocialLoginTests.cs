using Quorrel.Contracts.Backend;
using Quorrel.Engine.Platform;
using Quorrel.Game.Accounts;
using Quorrel.Game.Tests.FrontDoor;
using Quorrel.Services.Social;

namespace Quorrel.Game.Tests.Social;

/// <summary>The social login of a headless game: the browser step done over HTTP, the profile, and the automatic login of the next start.</summary>
public sealed class SocialLoginTests
{
    /// <summary>A browser that completes the sign-in page as a person would.</summary>
    private sealed class ScriptedBrowser(string name) : IUrlOpener
    {
        public int Opened;

        public bool Open(string url)
        {
            Interlocked.Increment(ref Opened);
            _ = Task.Run(() => SignInPageDriver.CompleteAsync(new Uri(url), name: name));
            return true;
        }
    }

    [Fact]
    public async Task A_social_player_signs_in_in_the_browser_sees_name_and_picture_and_is_logged_in_again_on_the_next_start()
    {
        await using var game = await FrontDoorFixture.StartAsync(start: false);
        var browser = new ScriptedBrowser("Nadia Okafor");
        game.Prepare = world => world.Services.Set<IUrlOpener>(browser);
        game.Restart();
        game.PastSplash();

        game.Click("FacebookButton");
        game.Until(() => game.World.Scenes.ActiveScene == "Menu", "the menu after the social login");
        game.Until(() => game.Gm.avatarMy is not null, "the player's picture");
        game.Host.Frames(2);
        var manager = (PlayFabManager)game.Gm.playfabManager!;
        var id = manager.PlayFabId;
        Assert.Equal("Nadia", game.Gm.nameMy);
        Assert.Equal("Nadia", game.TextOf("PlayerName"));
        Assert.Equal(PrefKeys.Facebook, game.Prefs.GetString(PrefKeys.LoggedType));
        var records = await manager.Backend!.GetUserDataAsync(new GetUserDataRequest { PlayFabId = id }, TestContext.Current.CancellationToken);
        Assert.Equal("Nadia", records.Data["PlayerName"].Value);
        Assert.Contains("/social/picture/", records.Data["PlayerAvatarUrl"].Value);

        game.Restart();
        game.PastSplash();
        game.Until(() => game.World.Scenes.ActiveScene == "Menu", "the menu of the automatic login");
        Assert.Equal(id, ((PlayFabManager)game.Gm.playfabManager!).PlayFabId);
        Assert.Equal(1, browser.Opened);
    }
}

using Quorrel.Contracts.Backend;
using Quorrel.Engine.Platform;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;
using Quorrel.Game.Tests.FrontDoor;
using Quorrel.Services.Social;

namespace Quorrel.Game.Tests.Social;

/// <summary>The social login of a headless game: the browser step done over HTTP, the profile, and the automatic login of the next start.</summary>
[Collection(FrontDoorCollection.Name)]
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
    public async Task A_social_player_signs_in_in_the_browser_sees_name_and_picture_invites_a_friend_and_is_logged_in_again_on_the_next_start()
    {
        await using var game = await FrontDoorFixture.StartAsync(start: false);
        // Someone already on the network, whom the player can invite.
        using (var http = new HttpClient())
            await new SocialSignIn(new SocialSettings { BaseAddress = new Uri(game.ServerAddress, "/social/") }, http)
                .SignInAsync(url => SignInPageDriver.CompleteAsync(url, name: "Tomás Reyes"), TestContext.Current.CancellationToken);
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
        Assert.Same(game.Gm.avatarMy, game.Host.Require("PlayerAvatar").GetComponent<Quorrel.Engine.UI.Image>()!.Sprite);
        Assert.Equal(PrefKeys.Facebook, game.Prefs.GetString(PrefKeys.LoggedType));
        var records = await manager.Backend!.GetUserDataAsync(new GetUserDataRequest { PlayFabId = id }, TestContext.Current.CancellationToken);
        Assert.Equal("Nadia", records.Data["PlayerName"].Value);
        Assert.Contains("/social/picture/", records.Data["PlayerAvatarUrl"].Value);

        // The friends screen lists the invitable people of the network; inviting one earns the reward once.
        game.Click("FriendsButton");
        game.Until(() => game.Shows("SocialFriendEntry"), "the invitable friend");
        Assert.Equal("Tomás Reyes", game.Host.Require("SocialFriendEntry").Transform.Find("FriendName")!.GameObject.GetComponent<Quorrel.Engine.UI.Text>()!.Value);
        var before = game.Gm.coinsCount;
        game.Host.Frames(2);
        game.Click("InviteFriendButton");
        game.Until(() => game.Gm.coinsCount == before + Quorrel.Game.State.StaticStrings.rewardCoinsForFriendInvite, "the invitation reward");

        game.Restart();
        game.PastSplash();
        game.Until(() => game.World.Scenes.ActiveScene == "Menu", "the menu of the automatic login");
        Assert.Equal(id, ((PlayFabManager)game.Gm.playfabManager!).PlayFabId);
        Assert.Equal(1, browser.Opened);
    }
}

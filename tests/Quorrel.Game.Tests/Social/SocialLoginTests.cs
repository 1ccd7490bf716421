/*
 * Plays whole sign-ins of a headless game against a running server, with the browser replaced by
 * an IUrlOpener put into the world's services. Each test starts the fixture with start: false,
 * assigns Prepare and only then calls Restart, so the opener and any stored preferences are there
 * when the game starts. The openers that stand for a working browser complete the page on a worker
 * thread and return at once, while the test runs frames through Until so that the game can take up
 * the answer. The outcome is then read from the scene, the game record, the preferences and the
 * backend.
 */
using Microsoft.Extensions.DependencyInjection;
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
        /// <summary>
        /// Counts the addresses handed over. The last test reads it after two starts, where a count
        /// of 1 shows that the second login needed no browser.
        /// </summary>
        public int Opened;

        public bool Open(string url)
        {
            Interlocked.Increment(ref Opened);
            // The task is not awaited, so Open answers before the page is done and the caller can
            // go on running frames. A page that fails shows only as the menu not being reached.
            _ = Task.Run(() => SignInPageDriver.CompleteAsync(new Uri(url), name: name));
            return true;
        }
    }

    /// <summary>A desktop with no browser to hand the address to.</summary>
    private sealed class NoBrowser : IUrlOpener
    {
        /// <summary>
        /// False says that nobody took the address, which is what makes the game show
        /// SignInAddressDialog instead of just waiting.
        /// </summary>
        public bool Open(string url) => false;
    }

    [Fact]
    public async Task Without_a_browser_the_address_shows_to_open_by_hand_copies_and_the_sign_in_waits_for_it_or_is_given_up()
    {
        await using var game = await FrontDoorFixture.StartAsync(start: false);
        game.Prepare = world => world.Services.Set<IUrlOpener>(new NoBrowser());
        game.Restart();
        game.PastSplash();

        // The first round is given up. Cancelling has to hide the dialog and leave the buttons
        // usable, because the second round starts from the same screen with the same click.
        game.Click("FacebookButton");
        game.Until(() => game.Shows("SignInAddressDialog"), "the address to open by hand");
        game.Click("SignInAddressCancel");
        game.Until(() => game.Host.Log.Messages.Contains("User cancelled login"), "the sign-in given up");
        Assert.False(game.Shows("SignInAddressDialog"));
        Assert.True(game.Shows("GuestButton"));

        game.Click("FacebookButton");
        game.Until(() => game.Shows("SignInAddressDialog"), "the address again after giving up once");
        var address = game.TextOf("SignInAddressText");
        // Only the beginning of the address is compared; the query after the question mark is left
        // unchecked.
        Assert.StartsWith(new Uri(game.ServerAddress, "/social/oauth/authorize?").AbsoluteUri, address);
        game.Click("SignInAddressCopy");
        Assert.Equal(address, game.World.Services.Get<IClipboard>()!.GetText());
        Assert.Equal(SignInAddressDialog.Copied, game.TextOf("SignInAddressNote"));

        // The player pastes it into a browser and signs in there.
        _ = Task.Run(() => SignInPageDriver.CompleteAsync(new Uri(address), name: "Ida Brandt"), TestContext.Current.CancellationToken);
        game.Until(() => game.World.Scenes.ActiveScene == "Menu", "the menu after the sign-in by hand");
        // The page was given "Ida Brandt", and the game's name for the player is only the first
        // word.
        Assert.Equal("Ida", game.Gm.nameMy);
    }

    /// <summary>A browser in which the person the page asks to claim themselves chooses a user name and a password.</summary>
    private sealed class ClaimingBrowser(SignInPageDriver.Credentials credentials) : IUrlOpener
    {
        public bool Open(string url)
        {
            _ = Task.Run(async () =>
            {
                // The driver is created inside the task so that it is disposed when the claim
                // ends, not when Open returns.
                using var browser = new SignInPageDriver();
                await browser.ClaimAsync(new Uri(url), credentials);
            });
            return true;
        }
    }

    [Fact]
    public async Task A_person_from_before_passwords_sets_one_at_the_next_start_and_is_back_in_the_same_account()
    {
        await using var game = await FrontDoorFixture.StartAsync(start: false);
        // As the network's former file left them: a person without a password, the account bound to them, and
        // the game holding their token, which has expired since.
        const string person = "S0000000000000K01";
        var tokens = game.ServerServices.GetRequiredService<Quorrel.Server.Accounts.DevelopmentFacebookTokens>();
        // The person has to be saved before the login below, which issues a token for this id. The
        // database context comes from a scope of its own, disposed as soon as the row is stored.
        await using (var scope = game.ServerServices.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<Quorrel.Server.Storage.QuorrelDbContext>();
            db.SocialPeople.Add(new Quorrel.Server.Social.SocialPerson { Id = person, Name = "Kofi Mensah", CreatedAt = DateTime.UtcNow });
            await db.SaveChangesAsync(TestContext.Current.CancellationToken);
        }
        using var backend = new Quorrel.Services.Backend.BackendClient(new Quorrel.Services.Backend.BackendClientSettings { BaseAddress = game.ServerAddress });
        // Creates the account bound to the person. This token is good for an hour because this
        // login must succeed; the account's PlayFabId is what the game has to come back to at the
        // end.
        var account = await backend.LoginWithFacebookAsync(new LoginWithFacebookRequest { AccessToken = tokens.Issue(person, TimeSpan.FromHours(1)), CreateAccount = true },
            TestContext.Current.CancellationToken);
        game.Prepare = world =>
        {
            var prefs = AccountPreferences.Of(world);
            prefs.SetString(PrefKeys.LoggedType, PrefKeys.Facebook);
            // A lifetime of minus one second gives a token that has expired before the game reads
            // it, so the stored login alone is not enough and the browser has to be opened.
            prefs.SetString(PrefKeys.facebook_access_token, tokens.Issue(person, TimeSpan.FromSeconds(-1)));
            prefs.Save();
            world.Services.Set<IUrlOpener>(new ClaimingBrowser(new SignInPageDriver.Credentials("kofi", "kofis-password")));
        };

        // No button is clicked after this restart: the stored login type is what leads the game to
        // the social login.
        game.Restart();
        game.Until(() => game.World.Scenes.ActiveScene == "Menu", "the menu after the claim");
        // The same id shows that the claim led back to the existing account and did not create a
        // second one.
        Assert.Equal(account.PlayFabId, ((PlayFabManager)game.Gm.playfabManager!).PlayFabId);
        Assert.NotEqual("", game.Prefs.GetString(PrefKeys.facebook_access_token));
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
        // Compares references: the image on screen must use the very sprite that the game record
        // holds.
        Assert.Same(game.Gm.avatarMy, game.Host.Require("PlayerAvatar").GetComponent<Quorrel.Engine.UI.Image>()!.Sprite);
        Assert.Equal(PrefKeys.Facebook, game.Prefs.GetString(PrefKeys.LoggedType));
        // Read back through the backend, so this checks that the name and the picture address
        // reached the server and not just this game's memory.
        var records = await manager.Backend!.GetUserDataAsync(new GetUserDataRequest { PlayFabId = id }, TestContext.Current.CancellationToken);
        Assert.Equal("Nadia", records.Data["PlayerName"].Value);
        Assert.Contains("/social/picture/", records.Data["PlayerAvatarUrl"].Value);

        // The friends screen lists the invitable people of the network; inviting one earns the reward once.
        game.Click("FriendsButton");
        game.Until(() => game.Shows("SocialFriendEntry"), "the invitable friend");
        Assert.Equal("Tomás Reyes", game.Host.Require("SocialFriendEntry").Transform.Find("FriendName")!.GameObject.GetComponent<Quorrel.Engine.UI.Text>()!.Value);
        // The reward is measured from the balance at this point, so the test does not depend on
        // how many coins a new account starts with.
        var before = game.Gm.coinsCount;
        game.Host.Frames(2);
        game.Click("InviteFriendButton");
        game.Until(() => game.Gm.coinsCount == before + Quorrel.Game.State.StaticStrings.rewardCoinsForFriendInvite, "the invitation reward");

        // Again no login button is clicked, so the menu can only be reached with what the first
        // login stored. The unchanged id and the single opened browser confirm it.
        game.Restart();
        game.PastSplash();
        game.Until(() => game.World.Scenes.ActiveScene == "Menu", "the menu of the automatic login");
        Assert.Equal(id, ((PlayFabManager)game.Gm.playfabManager!).PlayFabId);
        Assert.Equal(1, browser.Opened);
    }
}

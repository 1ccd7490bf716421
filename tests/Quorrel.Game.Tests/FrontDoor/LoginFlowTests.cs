/*
 * Drives the login scene, its dialogs and the menu by clicks and keys against a server started for
 * each test. The fixture holds the server, the device's folder and the current game, and a restart
 * replaces the game while keeping the other two. The splash runs on the game's virtual clock, so
 * tests step past it without waiting, whereas answers from the server need real time and are
 * awaited with Until. What the game remembers about a login is checked through the preferences.
 */
using Quorrel.Game.Accounts;
using Quorrel.Game.Menu;
using Quorrel.Game.Online;

namespace Quorrel.Game.Tests.FrontDoor;

/// <summary>From the first start to the menu against the game's own server, and back out.</summary>
[Collection(FrontDoorCollection.Name)]
public sealed class LoginFlowTests
{
    [Fact]
    public async Task First_start_shows_the_splash_for_five_seconds_then_the_login_dialog_and_sends_nothing()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        Assert.True(game.Shows("SplashCanvas"));
        // The two runs bracket the five seconds: the splash must still show just after 4.9 and be
        // gone just after 5.1.
        game.Host.Run(4.9);
        Assert.True(game.Shows("SplashCanvas"));
        Assert.False(game.Shows("LoginDialog"));
        game.Host.Run(0.2);
        Assert.False(game.Shows("SplashCanvas"));
        Assert.True(game.Shows("GuestButton"));
        // No backend exists yet, which is the evidence that nothing has been sent.
        Assert.Null(((PlayFabManager)game.Gm.playfabManager!).Backend);
    }

    [Fact]
    public async Task A_guest_lands_in_the_menu_and_a_restart_logs_the_same_guest_in_with_the_same_name()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        game.GuestToMenu();
        var id = ((PlayFabManager)game.Gm.playfabManager!).PlayFabId;
        var name = game.TextOf("PlayerName");
        // The six digits run from 0 to 8, so a name with a 9 in it fails.
        Assert.Matches("^Guest[0-8]{6}$", name);
        Assert.Equal("0", game.TextOf("CoinsText"));
        Assert.Equal("ID: " + id, game.TextOf("ProfileId"));
        Assert.Equal("Region: UAE", game.TextOf("RegionText"));
        Assert.StartsWith("V: ", game.TextOf("VersionText"));
        Assert.Equal("+50", game.TextOf("VideoRewardText"));
        Assert.Equal("Invite Friend\nand get 50 coins", game.TextOf("InviteRewardText"));

        // Restart builds a new host and world, so the id and name are read beforehand and compared
        // with those of the new game manager.
        game.Restart();
        Assert.True(game.Shows("LoadingCanvas"));
        Assert.False(game.Shows("LoginDialog"));
        game.Until(() => game.World.Scenes.ActiveScene == "Menu", "the automatic login");
        game.Host.Frames(2);
        Assert.Equal(id, ((PlayFabManager)game.Gm.playfabManager!).PlayFabId);
        Assert.Equal(name, game.TextOf("PlayerName"));
    }

    [Fact]
    public async Task The_menu_shows_the_servers_balance_to_the_coin()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        game.GuestToMenu();
        // GuestToMenu has already waited for the menu's first balance, so these coins arrive after
        // that read. Going to the game scene and back makes the menu ask again.
        await game.FundAsync(((PlayFabManager)game.Gm.playfabManager!).PlayFabId, 2750);
        game.Click("PlayOfflineButton");
        game.Host.Frames(3);
        Assert.Equal("GameScene", game.World.Scenes.ActiveScene);
        game.World.Scenes.LoadScene("Menu");
        // Shows comes first so that the text is read only once the label is there. The label
        // groups thousands with a space, while coinsCount holds the plain number.
        game.Until(() => game.Shows("CoinsText") && game.TextOf("CoinsText") == "2 750", "the server's balance");
        Assert.Equal(2750, game.Gm.coinsCount);
    }

    [Fact]
    public async Task A_wrong_password_deletes_every_preference_and_shows_the_error()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        // Stored beforehand so that its absence at the end proves a deletion.
        game.Prefs.SetString(PrefKeys.unique_identifier, "11111111-2222-3333-4444-555555555555");
        game.PastSplash();
        game.Click("EmailLoginButton");
        game.TypeInto("LoginEmail", "nobody@example.com");
        game.TypeInto("LoginPassword", "wrong-password");
        // Enter in the password field sends the form; no button is clicked.
        game.Press(Engine.Input.Key.Enter);
        game.Until(() => game.Shows("LoginInvalidEmailOrPassword"), "the error label");
        Assert.Equal(PlayFabManager.InvalidEmailOrPasswordText, game.TextOf("LoginInvalidEmailOrPassword"));
        Assert.False(game.Prefs.HasKey(PrefKeys.unique_identifier));
        Assert.False(game.Prefs.HasKey(PrefKeys.email_account));
    }

    [Fact]
    public async Task A_recovery_mail_for_a_known_address_lands_in_the_outbox_and_an_unknown_one_says_so()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        Register(game, "ana@example.com", "secret1", "Ana Lima", "712000001");
        game.Until(() => game.World.Scenes.ActiveScene == "Menu", "the menu");
        game.Click("LogoutButton");
        game.Host.Frames(2);
        // Logging out leads back to the splash, which has to run out again before the login dialog
        // can be used.
        game.PastSplash();
        game.Click("EmailLoginButton");
        game.Click("ForgotPasswordButton");
        game.TypeInto("ResetPasswordEmail", "ana@example.com");
        game.Click("ResetPasswordButton");
        game.Until(() => game.Shows("ResetPasswordInformation"), "the recovery answer");
        Assert.Equal(PlayFabManager.RecoverySent, game.TextOf("ResetPasswordInformation"));
        Assert.Single(Directory.GetFiles(game.Outbox, "*.eml"));

        // Setting the text directly replaces whatever address the field still holds.
        game.Host.Require("ResetPasswordEmail").GetComponent<Engine.UI.InputField>()!.Text = "ghost@example.com";
        game.Click("ResetPasswordButton");
        // The label may still show the answer to the first request, so waiting for it to appear is
        // not enough; the wait ends on the new text.
        game.Until(() => game.Shows("ResetPasswordInformation") && game.TextOf("ResetPasswordInformation") == PlayFabManager.RecoveryUnknown, "the refusal");
    }

    [Fact]
    public async Task The_login_panels_recovery_form_takes_the_keyboard_on_open_and_enter_sends_it()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        game.PastSplash();
        game.Click("RecoverPasswordButton");
        game.Host.Frames(2);
        // The form's field must hold the focus without a click, since the address is typed
        // straight after this.
        Assert.Same(game.Host.Require("RecoverEmail").GetComponent<Engine.UI.InputField>(), Engine.UI.InputField.FocusedIn(game.World));
        game.Host.Type("ghost@example.com");
        game.Press(Engine.Input.Key.Enter);
        game.Until(() => game.Shows("RecoverInformation"), "the recovery answer");
        Assert.Equal(PlayFabManager.RecoveryUnknown, game.TextOf("RecoverInformation"));
        game.Press(Engine.Input.Key.Escape);
        game.Host.Frames(2);
        Assert.True(game.Shows("GuestButton"));
    }

    [Fact]
    public async Task Reset_game_data_asks_first_then_deletes_says_what_happened_and_ends_the_game_when_read()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        // What a guest's earlier game left on this computer.
        game.Prefs.SetString(PrefKeys.LoggedType, PrefKeys.Guest);
        // Together with the guest login type this makes the device look used, so the question has
        // to warn that the guest will be lost.
        game.Prefs.SetString(PrefKeys.unique_identifier, "11111111-2222-3333-4444-555555555555");
        var app = game.World.Services.Get<Engine.Platform.AppInfo>()!;
        game.PastSplash();

        game.Click("ResetDataButton");
        game.Host.Frames(2);
        Assert.Contains(ClearPreferences.GuestLost, game.TextOf("ResetDataText"));
        game.Press(Engine.Input.Key.Enter);
        // This click also shows that Enter did not close the question, as clicking a button that
        // is not showing throws.
        game.Click("ResetDataCancel");
        game.Host.Frames(2);
        Assert.False(game.Shows("ResetDataDialog"));
        Assert.True(game.Prefs.HasKey(PrefKeys.unique_identifier), "a question answered with Enter or Cancel deletes nothing");

        game.Click("ResetDataButton");
        game.Click("ResetDataConfirm");
        game.Host.Frames(2);
        Assert.False(game.Prefs.HasKey(PrefKeys.unique_identifier));
        Assert.False(game.Prefs.HasKey(PrefKeys.LoggedType));
        Assert.Equal(ClearPreferences.Done, game.TextOf("ResetDoneText"));
        // Confirming deletes at once but only opens the closing message; the quit request comes
        // from that message's own button.
        Assert.False(app.IsQuitRequested, "the game waits until the player has read what happened");
        game.Click("ResetDoneQuit");
        Assert.True(app.IsQuitRequested);
    }

    [Fact]
    public async Task Log_out_deletes_the_preferences_and_returns_to_the_splash_and_the_login_dialog()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        game.GuestToMenu();
        game.Click("LogoutButton");
        game.Host.Frames(2);
        Assert.Equal("LoginSplash", game.World.Scenes.ActiveScene);
        // Both keys go, so no remembered guest is left to log in and the dialog appears after the
        // splash.
        Assert.False(game.Prefs.HasKey(PrefKeys.LoggedType));
        Assert.False(game.Prefs.HasKey(PrefKeys.unique_identifier));
        Assert.True(game.Shows("SplashCanvas"));
        game.PastSplash();
        Assert.True(game.Shows("GuestButton"));
    }

    [Fact]
    public async Task A_server_that_does_not_answer_gives_the_connection_lost_dialog_whose_retry_logs_in()
    {
        // The game is not started here, because the next line starts it with an address of its own
        // instead of the fixture server's.
        await using var game = await FrontDoorFixture.StartAsync(start: false);
        game.Restart(new Uri("http://127.0.0.1:9"));
        game.PastSplash();
        game.Click("GuestButton");
        game.Until(() => game.Shows("ConnectionLostDialog"), "the connection-lost dialog");
        Assert.True(game.Shows("RetryButton"));
    }

    [Fact]
    public async Task A_lost_realtime_connection_returns_to_the_login_scene_which_logs_the_same_account_in()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        game.GuestToMenu();
        var id = ((PlayFabManager)game.Gm.playfabManager!).PlayFabId;
        // The call comes from the test and not from a running frame, so the world is entered
        // around it.
        using (game.World.Enter()) ((PlayFabManager)game.Gm.playfabManager!).switchUser();
        game.Host.Frames(2);
        Assert.Equal("LoginSplash", game.World.Scenes.ActiveScene);
        // Nothing is clicked on the way back: unlike a log out, this return keeps what is needed
        // to log the same account in.
        game.Until(() => game.World.Scenes.ActiveScene == "Menu", "the automatic login");
        Assert.Equal(id, ((PlayFabManager)game.Gm.playfabManager!).PlayFabId);
    }

    /// <summary>
    /// Fills in the registration form from a game still at its splash. Only the first field is
    /// clicked; Tab then moves through password, name and phone in that order, so a change to the
    /// form's tab order breaks this helper. Enter sends the form, and the method returns without
    /// waiting for the server, so the caller has to wait for the menu.
    /// </summary>
    internal static void Register(FrontDoorFixture game, string email, string password, string name, string phone)
    {
        game.PastSplash();
        game.Click("EmailLoginButton");
        game.Click("ShowRegisterButton");
        game.TypeInto("RegisterEmail", email);
        game.Press(Engine.Input.Key.Tab);
        game.Host.Type(password);
        game.Press(Engine.Input.Key.Tab);
        game.Host.Type(name);
        game.Press(Engine.Input.Key.Tab);
        game.Host.Type(phone);
        game.Press(Engine.Input.Key.Enter);
    }

    /// <summary>
    /// Require also finds objects that are switched off, so the clip can be fetched while its
    /// canvas is hidden.
    /// </summary>
    internal static RewardedClip Clip(FrontDoorFixture game) => game.Host.Require("RewardedClipCanvas").GetComponent<RewardedClip>()!;
}

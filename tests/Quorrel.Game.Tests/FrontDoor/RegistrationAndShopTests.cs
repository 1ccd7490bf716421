/*
 * Plays the front door in a headless game, from registration through the menu's tables, finance
 * screen, settings, shops, name change and rewarded clip. The address-pattern theories call the
 * validator directly; the other tests start a fixture of their own, click or type into objects
 * found by name, then check the text on screen together with the state in GameManager. What a
 * server answer decides is awaited with Until, while local results are asserted right after the
 * click or a few frames later. The guest tests go through GuestToMenu first, because the menu's
 * buttons and the PlayFabId used for funding depend on that login.
 */
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;

namespace Quorrel.Game.Tests.FrontDoor;

/// <summary>Registration's checks and messages, then the menu's paid parts: tables, shops, name change.</summary>
[Collection(FrontDoorCollection.Name)]
public sealed class RegistrationAndShopTests
{
    /// <summary>
    /// Upper case fails on either side of the at sign, so letting the pattern ignore case would
    /// break the second and third rows. The other rows accept a tagged local part and a bracketed
    /// address literal, and refuse two dots in a row and a domain of one label.
    /// </summary>
    [Theory]
    [InlineData("ana@example.com", true)]
    [InlineData("Ana@example.com", false)]
    [InlineData("ana@example.COM", false)]
    [InlineData("ana.lima+pool@mail.example.co", true)]
    [InlineData("ana..lima@example.com", false)]
    [InlineData("ana@[192.168.0.1]", true)]
    [InlineData("ana@example", false)]
    public void The_address_pattern_is_case_sensitive_as_written(string address, bool valid) =>
        Assert.Equal(valid, EmailAddressPattern.IsValid(address));

    // The published pattern's own example list: dotted and tagged local parts, a digit at the end of the
    // last label, an address literal, a quoted local part holding escaped quotes; refused are a dot before
    // the at sign, two dots in a row, a symbol before the at sign and an empty domain label.
    [Theory]
    [InlineData("david.jones@proseware.com", true)]
    [InlineData("d.j@server1.proseware.com", true)]
    [InlineData("jones@ms1.proseware.com", true)]
    [InlineData("j@proseware.com9", true)]
    [InlineData("js#internal@proseware.com", true)]
    [InlineData("j_9@[129.126.118.1]", true)]
    [InlineData("j.s@server1.proseware.com", true)]
    [InlineData("\"j\\\"s\\\"\"@proseware.com", true)]
    [InlineData("\"ann lee\"@example.com", true)]
    [InlineData("j.@server1.proseware.com", false)]
    [InlineData("j..s@proseware.com", false)]
    [InlineData("js*@proseware.com", false)]
    [InlineData("js@proseware..com", false)]
    [InlineData("\"ann\\\"@example.com", false)]
    [InlineData("\"\"@example.com", false)]
    public void The_address_pattern_judges_its_published_examples_as_published(string address, bool valid) =>
        Assert.Equal(valid, EmailAddressPattern.IsValid(address));

    /// <summary>
    /// The rows also fix the order of the checks. All four fields empty gives its own message, and
    /// a single gap gives FieldMissing even when the phone is too short as well. In the third row
    /// both the five-character password and the phone 712 are bad, yet InvalidInput is shown, so
    /// address and password are judged before the phone's length. The last row shows that a leading
    /// 0 does not rescue a short number.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "", PlayFabManager.FieldsEmpty)]
    [InlineData("ana@example.com", "secret1", "", "712", PlayFabManager.FieldMissing)]
    [InlineData("ana@example.com", "12345", "Ana", "712", PlayFabManager.InvalidInput)]
    [InlineData("Ana@example.com", "secret1", "Ana", "712", PlayFabManager.InvalidInput)]
    [InlineData("ana@example.com", "secret1", "Ana Lima", "", PlayFabManager.FieldMissing)]
    [InlineData("ana@example.com", "secret1", "Ana Lima", "12", PlayFabManager.PhoneNotNineDigits)]
    [InlineData("ana@example.com", "secret1", "Ana Lima", "71200000", PlayFabManager.PhoneNotNineDigits)]
    [InlineData("ana@example.com", "secret1", "Ana Lima", "0712", PlayFabManager.PhoneNotNineDigits)]
    public async Task Bad_input_shows_its_message_for_three_seconds_and_sends_nothing(string email, string password, string name, string phone, string message)
    {
        await using var game = await FrontDoorFixture.StartAsync();
        LoginFlowTests.Register(game, email, password, name, phone);
        Assert.Equal(message, game.TextOf("RegisterInvalidInput"));
        // 2.9 seconds and then 0.2 more put the two checks at 2.9 and 3.1, one on each side of the
        // three-second limit.
        game.Host.Run(2.9);
        Assert.True(game.Shows("RegisterInvalidInput"));
        game.Host.Run(0.2);
        Assert.False(game.Shows("RegisterInvalidInput"));
        // Backend is still null after the refusal, so the input was turned down before there was a
        // client to send anything with.
        Assert.Null(((PlayFabManager)game.Gm.playfabManager!).Backend);
    }

    [Fact]
    public async Task A_registration_logs_in_and_a_second_account_with_the_same_phone_is_told_the_number_is_taken()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        LoginFlowTests.Register(game, "ana@example.com", "secret1", "Ana Lima", "712000002");
        // The scene changes only once the server has answered, so the test waits for it; the two
        // frames after it let the menu fill in its texts.
        game.Until(() => game.World.Scenes.ActiveScene == "Menu", "the menu");
        game.Host.Frames(2);
        Assert.Equal("Ana Lima", game.TextOf("PlayerName"));
        // Nine digits were typed and twelve are kept, with 254 put in front. The second
        // registration types 0712000002, which has to come down to this same number for the
        // refusal to appear.
        Assert.Equal("254712000002", game.Gm.phoneNumber);
        Assert.Equal(PrefKeys.EmailAccount, game.Prefs.GetString(PrefKeys.LoggedType));
        Assert.False(game.Prefs.Plain.HasKey(PrefKeys.password), "the password is kept in the secure store only");
        // Prefs finds the password although its plain part has no such key, so a caller reads both
        // stores through the one GetString.
        Assert.Equal("secret1", game.Prefs.GetString(PrefKeys.password));

        game.Click("LogoutButton");
        game.Host.Frames(2);
        // The same number as written at home, with its leading 0: the same account's user name.
        LoginFlowTests.Register(game, "bea@example.com", "secret2", "Bea Lima", "0712000002");
        game.Until(() => NotificationManager.In(game.World)?.ShownText is not null, "the refusal");
        Assert.Equal(NotificationManager.PhoneNumberTaken, NotificationManager.In(game.World)!.ShownText);
        // Until returns as soon as the text appears, so 4.9 and then 0.2 seconds fall on either
        // side of a display time of five seconds.
        game.Host.Run(4.9);
        Assert.NotNull(NotificationManager.In(game.World)!.ShownText);
        game.Host.Run(0.2);
        Assert.Null(NotificationManager.In(game.World)!.ShownText);
        // The refusal leaves the registration form open, so the player can correct the number and
        // confirm again.
        Assert.True(game.Shows("RegisterConfirmButton"));
    }

    [Fact]
    public async Task A_table_takes_a_player_with_exactly_its_fee_and_shows_the_coins_dialog_one_coin_short()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        game.GuestToMenu();
        game.Click("PlayOnlineButton");
        Assert.Equal("Fee 100", game.TextOf("Table2Fee"));
        Assert.Equal("Aim lines · Call the black", game.TextOf("Table2Rules"));
        Assert.Equal("Call every pocket", game.TextOf("Table8Rules"));
        // The balance is set straight in GameManager, with no funding on the server, because the
        // table's check reads this local count. With a fee of 100, a balance of 99 opens the
        // dialog and 100 passes, so equality is enough.
        game.Gm.coinsCount = 99;
        game.Click("Table2");
        Assert.True(game.Shows("NotEnoughCoinsDialog"));
        game.Press(Engine.Input.Key.Escape);
        Assert.False(game.Shows("NotEnoughCoinsDialog"));
        game.Gm.coinsCount = 100;
        game.Click("Table2");
        Assert.False(game.Shows("NotEnoughCoinsDialog"));
        // Choosing the table records both its number and its fee; payoutCoins holds the 100 read
        // from Table2Fee above.
        Assert.Equal((2, 100), (game.Gm.tableNumber, game.Gm.payoutCoins));
    }

    [Fact]
    public async Task The_coins_button_opens_the_finance_screen_on_the_players_own_balance()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        game.GuestToMenu();
        // The money is credited on the server under the guest's PlayFabId, so the login has to
        // come first. GameManager's coinsCount is left alone here, which means both texts below
        // can reach 1 500 only by reading the server's balance.
        await game.FundAsync(((PlayFabManager)game.Gm.playfabManager!).PlayFabId, 1_500);

        game.Click("CoinsTabButton");
        game.Host.Frames(2);
        Assert.True(game.Shows("Finance"));
        // The screen reads the balance from the server through the login's own client.
        game.Until(() => game.TextOf("Finance coins") == "1 500", "the finance screen's balance");
        game.Until(() => game.TextOf("CoinsText") == "1 500", "the menu's balance");

        game.Click("Finance back button");
        game.Host.Frames(2);
        Assert.False(game.Shows("Finance"));
        Assert.True(game.Shows("PlayOnlineButton"));
    }

    [Fact]
    public async Task The_menus_settings_dialog_changes_the_same_settings_as_the_tables_panel()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        game.GuestToMenu();
        game.Click("SettingsButton");
        game.Host.Frames(2);
        Assert.Equal("Sound: on", game.TextOf("SettingsMuteText"));
        var settings = Quorrel.Game.Settings.GameSettings.Of(game.World);
        // Read before the clicks, because the volume is checked as a step of 0.1 down from
        // wherever it started.
        var volume = settings.Volume;

        game.Click("SettingsMuteButton");
        // The button's name ends in the minus sign U+2212, not in a hyphen; typing a hyphen here
        // would look for a different object.
        game.Click("SettingsVolumeButton−");
        game.Click("SettingsSensitivityButton+");
        Assert.True(settings.Muted);
        Assert.Equal(volume - 0.1f, settings.Volume, 3);
        // Unlike the volume, this is an absolute value, so it also depends on the sensitivity that
        // a fresh fixture starts with.
        Assert.Equal(1.25f, settings.AimSensitivity, 3);
        Assert.Equal(("Sound: off", Quorrel.Game.Settings.SettingsControls.VolumeText(settings)),
            (game.TextOf("SettingsMuteText"), game.TextOf("SettingsVolumeText")));

        game.Press(Quorrel.Engine.Input.Key.Escape);
        game.Host.Frames(2);
        Assert.False(game.Shows("SettingsDialog"));
    }

    [Fact]
    public async Task A_cue_is_bought_and_used_a_chat_pack_bought_and_too_few_coins_refused_without_a_call()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        game.GuestToMenu();
        game.Click("CueShopButton");
        game.Host.Frames(2);
        // Looks the button up again on each call, so the same helper gives the label as it stands
        // at that moment, before and after a purchase.
        string Label(int cue) => game.Host.Require("CueButton" + cue).GetComponentInChildren<Text>()!.Value;
        Assert.Equal("Using", Label(0));
        Assert.Equal("250", game.TextOf("CuePrice1"));
        game.Click("CueButton1");
        Assert.True(game.Shows("NotEnoughCoinsDialog"));
        game.Click("CoinsDialogClose");

        // The balance lives in two places: the server's, which pays for the purchase, and
        // coinsCount, which the shop checks before it asks. Both are set to 350; with the local
        // one left low, the click would open the coins dialog again.
        await game.FundAsync(((PlayFabManager)game.Gm.playfabManager!).PlayFabId, 350);
        game.Gm.coinsCount = 350; // the balance the menu reads at its next visit
        game.Host.Frames(1);
        Assert.Equal("350", game.TextOf("CueShopCoinsText"));
        // Buying asks first: cancelled, nothing is spent; confirmed, the cue is bought.
        game.Click("CueButton1");
        Assert.Equal("Buy cue 1 for 250 coins?", game.TextOf("CueShopConfirmText"));
        game.Click("CueShopConfirmCancel");
        // A few frames give a purchase started by mistake the time to show up before the state is
        // compared.
        game.Host.Frames(5);
        Assert.Equal(("'0'", 350), (game.Gm.ownedCues, game.Gm.coinsCount));
        game.Click("CueButton1");
        game.Click("CueShopConfirmBuy");
        // Owned cues are kept as quoted numbers joined by semicolons, so buying cue 1 turns '0'
        // into '0';'1'. The price of 250 leaves 100 of the 350 coins.
        game.Until(() => game.Gm.ownedCues == "'0';'1'", "the bought cue");
        Assert.Equal(100, game.Gm.coinsCount);
        Assert.Equal("100", game.TextOf("CoinsText"));
        // The menu's own text is already right at this point; the shop's copy of the balance is
        // given one more frame to follow.
        game.Host.Frames(1);
        Assert.Equal("100", game.TextOf("CueShopCoinsText"));
        Assert.Equal("Use", Label(1));
        game.Click("CueButton1");
        Assert.Equal(("Using", "Use"), (Label(1), Label(0)));
        // The two labels swap with the click itself, but cuePower and cueIndex are set when the
        // server has answered, so they have to be waited for.
        game.Until(() => game.Gm.cuePower == 1 && game.Gm.cueIndex == 1, "the selection's answer");
        game.Click("CueShopClose");

        game.Click("ChatShopButton");
        game.Host.Frames(2);
        game.Until(() => game.Shows("ChatPrice7"), "the chat-pack list");
        Assert.False(game.Shows("ChatPack0Bubble4"));
        Assert.Equal("100 000", game.TextOf("ChatPrice7"));
        game.Click("ChatBuyButton0");
        Assert.StartsWith("Buy the pack ", game.TextOf("ChatShopConfirmText"));
        // Enter confirms the open question just as its buy button would.
        game.Press(Engine.Input.Key.Enter);
        // The new number is appended after a semicolon, and with no pack owned before it the list
        // begins with the separator. The cue list above has none in front because it already held
        // '0'.
        game.Until(() => game.Gm.ownedChats == ";'0'", "the bought pack");
        Assert.Equal("Owned", game.Host.Require("ChatBuyButton0").GetComponentInChildren<Text>()!.Value);
        // The 100 coins left from the cue pay for the pack exactly, so spending down to zero is
        // allowed.
        Assert.Equal(0, game.Gm.coinsCount);
    }

    [Fact]
    public async Task The_name_change_refuses_empty_and_overlong_names_and_stores_a_good_one()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        game.GuestToMenu();
        game.Click("ChangeNameButton");
        var field = game.Host.Require("InputNewName").GetComponent<InputField>()!;
        field.Text = "";
        game.Click("ChangeNameConfirm");
        // Both refusals are written to TooShortText, the overlong one below included, whatever the
        // object's name suggests.
        Assert.Equal(PlayerNameRules.TooShort, game.TextOf("TooShortText"));
        // Zero lifts the field's own limit, so that all forty characters reach the name rule;
        // otherwise the field could cut the text short and TooLong would go untested.
        field.CharacterLimit = 0;
        field.Text = new string('x', 40);
        game.Click("ChangeNameConfirm");
        Assert.Equal(PlayerNameRules.TooLong, game.TextOf("TooShortText"));
        field.Text = "Cue Master";
        game.Press(Engine.Input.Key.Enter);
        game.Until(() => game.TextOf("PlayerName") == "Cue Master", "the new name");
        // The name is stored under the guest's key because this session was entered as a guest.
        Assert.Equal("Cue Master", game.Prefs.GetString(PrefKeys.GuestPlayerName));
    }

    [Fact]
    public async Task A_watched_clip_credits_the_servers_reward_and_a_skipped_one_nothing()
    {
        await using var game = await FrontDoorFixture.StartAsync();
        game.GuestToMenu();
        game.Click("WatchClipButton");
        game.Click("SkipClipButton");
        Assert.Contains("The ad was skipped before reaching the end.", game.Host.Log.Messages);
        game.Click("WatchClipButton");
        // Runs a little past the clip's full length, since only a clip watched to its end earns
        // the reward; the coins then come with the server's answer.
        game.Host.Run(Menu.RewardedClip.ClipSeconds + 0.1);
        game.Until(() => game.Gm.coinsCount == 50, "the reward");
        Assert.Equal("50", game.TextOf("CoinsText"));
    }
}

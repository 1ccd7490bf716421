/*
 * Tests the client behind the finance screen: its calls at start, the ten-second balance poll, the
 * opening of a phone page and the decoding of tokens. With the fixture, the first read falls at
 * about 0.3 seconds and later ones near 10.3 and 20.3. Tests therefore change the fake's values
 * between runs and let one more read pass before they look at `GameManager` or the screen. Two
 * tests build their world by hand, to leave out the configuration or the backend.
 */
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Platform;
using Quorrel.Game.Payments;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Payments;

/// <summary>The mobile-money client: start-up checks, balance polling and token decoding.</summary>
public sealed class MobileMoneyClientTests
{
    [Fact]
    public void The_balance_is_read_at_start_and_every_ten_seconds_on_the_engine_clock()
    {
        var f = new FinanceFixture(500);
        // Set before the first read at about 0.3 seconds, so the 1700 seen later can only have
        // come from the server, not from the 500 the game started with.
        f.Backend.Coins = 1700;
        f.Backend.Withdrawable = 400;
        // Reads at about 0.3, 10.3 and 20.3 seconds fit in this run, which gives the count of
        // three.
        f.Host.Run(20.5);
        Assert.Equal(3, f.Backend.Reads.Count);
        Assert.InRange(f.Backend.Reads[0], 0.28, 0.36);
        Assert.InRange(f.Backend.Reads[1] - f.Backend.Reads[0], 9.95, 10.05);
        Assert.Equal(1700, f.Gm.coinsCount);
        Assert.Equal("1 700", f.Screen.GetComponentInChildrenNamed("Finance coins"));
        Assert.Contains("Withdrawable 400", f.Screen.GetComponentInChildrenNamed("Finance coin parts"));
        // Both token functions are asked once at start, their results dropped.
        Assert.Equal(1, f.Backend.CallsOf(CloudFunctionNames.LipaNaMpesaToken));
        Assert.Equal(1, f.Backend.CallsOf(CloudFunctionNames.GetB2cToken));
    }

    [Fact]
    public void Data_without_coins_sets_the_balance_to_zero_and_leaves_the_text_and_a_failed_read_changes_nothing()
    {
        var f = new FinanceFixture(900);
        f.Host.Run(1);
        // The first read has already shown 900. The next one, near 10.3 seconds, finds no coin
        // record: the count drops to 0 while the text keeps 900.
        f.Backend.Coins = null;
        f.Host.Run(10);
        Assert.Equal(0, f.Gm.coinsCount);
        Assert.Equal("900", f.Screen.GetComponentInChildrenNamed("Finance coins"));

        // 42 differs from both 0 and 900, so a failed read that reset or restored the balance
        // would be noticed.
        f.Gm.coinsCount = 42;
        f.Backend.ReadFails = true;
        f.Host.Run(10);
        Assert.Equal(42, f.Gm.coinsCount);
        Assert.Contains("Data updated error down", f.Host.Log.Messages);
    }

    [Fact]
    public void Without_a_configuration_in_the_scene_nothing_polls_but_buying_still_reaches_the_server()
    {
        var host = new HeadlessHost();
        var backend = new FakeGameBackend(() => host.World.Time.Time);
        var obj = host.World.CreateObject("Finance");
        var manager = obj.AddComponent<BuyAndSellCoinsManager>();
        var client = obj.AddComponent<MpesaIntergrations>();
        // The two components are wired by hand before the first frame runs, as no `FinanceScreen`
        // does it here.
        client.buyAndSellCoinsManager = manager;
        client.backend = backend;
        // Long enough for three reads if polling had started, so the empty lists mean something.
        host.Run(25);

        Assert.Contains("Config object not found in the scene.", host.Log.Messages);
        Assert.Empty(backend.Reads);
        Assert.Empty(backend.Calls);

        // This direct call skips the confirm step and its four-second wait, so two frames are
        // enough for the request to go out.
        _ = manager.LipaNaMpesa(100, "254712345678");
        host.Frames(2);
        Assert.Equal(1, backend.CallsOf(CloudFunctionNames.LipaNaMpesaRequest));
    }

    [Fact]
    public void Offline_with_no_backend_a_purchase_fails_on_screen_and_the_balance_stays()
    {
        var host = new HeadlessHost();
        GameManager.Of(host.World).coinsCount = 70;
        var screen = FinanceScreen.Open(host.World);
        screen.Manager.buyCoinsInputField!.Text = "100";
        screen.Manager.ToggleBuyCoinsSuccessful();
        screen.Manager.ConfirmPurchase();
        // Four seconds pass before the request and two more before the panel closes, so the notice
        // has only just appeared and is still visible.
        host.Run(6.1);
        Assert.Equal(BuyAndSellCoinsManager.FailedNotice + " " + PaymentFailureText.NotLoggedIn, screen.Manager.notificationText!.Value);
        Assert.True(screen.Manager.notification!.ActiveSelf);
        Assert.Equal(70, GameManager.Of(host.World).coinsCount);
        Assert.Contains(host.Log.Messages, m => m.StartsWith("Data updated error ", StringComparison.Ordinal));
        // A missing backend has to be handled as an ordinary failure, with no error left in the
        // world.
        Assert.Empty(host.World.Errors);
    }

    [Fact]
    public void A_purchase_answered_with_the_sandbox_phones_page_opens_it_and_keeps_its_address_out_of_the_log()
    {
        const string page = "http://127.0.0.1:5080/sandbox/mpesa/phone/254712345678/phone-key-that-is-secret";
        var f = new FinanceFixture();
        var browser = new RecordingBrowser();
        // Replaces the world's URL opener, so the test records the page instead of starting a
        // browser.
        f.Host.World.Services.Set<IUrlOpener>(browser);
        f.Backend.Answers[CloudFunctionNames.LipaNaMpesaRequest] = _ => new($$"""{"Request":"r7","CustomerMessage":"ok","PhonePage":"{{page}}"}""");
        f.Buy("100");
        f.Host.Run(5);
        Assert.Equal([page], browser.Opened);

        // The second answer names no page, so the list must still hold just the first one; a
        // remembered page would be opened again.
        f.Backend.Answers[CloudFunctionNames.LipaNaMpesaRequest] = _ => new("""{"Request":"r8","CustomerMessage":"ok"}""");
        f.Buy("100");
        f.Host.Run(5);
        Assert.Equal([page], browser.Opened);
        Assert.DoesNotContain(f.Host.Log.Messages, m => m.Contains("phone-key", StringComparison.Ordinal));
    }

    [Fact]
    public void The_screen_says_when_the_server_is_still_checking_some_of_the_players_payments()
    {
        var f = new FinanceFixture();
        f.Host.Run(1);
        Assert.Equal("", f.Screen.GetComponentInChildrenNamed("Finance payments checked"));
        f.Backend.PaymentsBeingChecked = 2;
        // Each ten-second run contains one balance read, which brings the new count to the screen.
        f.Host.Run(10);
        Assert.Equal(FinanceScreen.CheckingText(2), f.Screen.GetComponentInChildrenNamed("Finance payments checked"));
        Assert.StartsWith("2 payments are being checked", FinanceScreen.CheckingText(2), StringComparison.Ordinal);
        // At 0 the fake leaves the record out, so its absence must clear the text. Missing coins,
        // by contrast, leave their text as it was.
        f.Backend.PaymentsBeingChecked = 0;
        f.Host.Run(10);
        Assert.Equal("", f.Screen.GetComponentInChildrenNamed("Finance payments checked"));
    }

    private sealed class RecordingBrowser : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    /// <summary>
    /// The same token as a plain object, as compact JSON inside a JSON string, and as indented JSON
    /// inside a string. The lifetime is a number in one and text in the others, which must not
    /// matter. The string forms need a second parse.
    /// </summary>
    public static TheoryData<string> TokenForms => new()
    {
        """{"access_token":"abc123","expires_in":"3599"}""",
        "\"{\\\"access_token\\\":\\\"abc123\\\",\\\"expires_in\\\":3599}\"",
        "\"{\\n  \\\"access_token\\\": \\\"abc123\\\",\\n  \\\"expires_in\\\": \\\"3599\\\"\\n}\"",
    };

    [Theory]
    [MemberData(nameof(TokenForms))]
    public void A_token_as_an_object_or_as_its_json_text_decodes_to_the_same_token(string json) =>
        Assert.Equal("abc123", TokenDecoding.Decode(JsonDocument.Parse(json).RootElement));

    /// <summary>
    /// Covers a JSON null, a number, a string that does not parse as JSON and an object without
    /// `access_token`. Each must give null and not throw, so that a caller has one case to check.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("42")]
    [InlineData("\"not json\"")]
    [InlineData("""{"expires_in":1}""")]
    public void A_result_that_is_no_token_record_counts_as_no_token(string json) =>
        Assert.Null(TokenDecoding.Decode(JsonDocument.Parse(json).RootElement));
}

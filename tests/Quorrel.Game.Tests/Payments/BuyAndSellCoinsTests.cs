/*
 * Drives the finance screen through `FinanceFixture` and checks what a player would see: notices,
 * the loading panel, the payment question and the requests that reach `FakeGameBackend`. Most
 * tests follow one path: `Buy` or `Sell` fills a form and confirms it, then `Host.Run` or `Watch`
 * moves the virtual clock and the results are read. A request leaves about four seconds after the
 * confirm, so a run has to outlast that wait before it can count calls. `Watch` measures its times
 * from the moment it is called, not from the confirm. Two theories skip the screen and test
 * `PaymentFailureText.For` alone.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Game.Payments;

namespace Quorrel.Game.Tests.Payments;

/// <summary>The finance screen's notices, waits and hand-overs on the virtual clock.</summary>
public sealed class BuyAndSellCoinsTests
{
    /// <summary>
    /// Compares the values first, which also proves both lists equally long, since `Zip` would
    /// silently drop the surplus of the longer one. Times may then be 0.02 early or 0.07 late: an
    /// expected 2.0 accepts 1.98 to 2.07.
    /// </summary>
    private static void AssertTimeline(List<(double At, string? Value)> actual, params (double At, string? Value)[] expected)
    {
        Assert.Equal(expected.Select(e => e.Value), actual.Select(a => a.Value));
        foreach (var (e, a) in expected.Zip(actual)) Assert.InRange(a.At, e.At - 0.02, e.At + 0.07); // each wait ends on a frame boundary
    }

    [Fact]
    public void An_empty_buy_field_closes_the_form_and_shows_its_notice_for_two_seconds()
    {
        var f = new FinanceFixture();
        f.Buy("");
        Assert.False(f.Manager.buyCoinsText!.ActiveSelf);
        Assert.True(f.Manager.financeText!.ActiveSelf);
        // `Notice` reads null while the notification is hidden, so the closing null entry marks
        // the moment it disappears. Watching for three seconds leaves one second in which a second
        // notice would show up as an extra entry.
        AssertTimeline(f.Watch(() => f.Notice, 3), (0, BuyAndSellCoinsManager.EmptyFieldNotice), (2.0, null));
        Assert.Equal(0, f.Backend.CallsOf(CloudFunctionNames.LipaNaMpesaRequest));
    }

    /// <summary>
    /// Zero and a negative number must end alike. Unlike the empty field, which closes the form,
    /// these leave it open so that the amount can be corrected.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    public void A_purchase_of_nothing_or_less_keeps_the_form_open_with_its_notice(string amount)
    {
        var f = new FinanceFixture();
        f.Buy(amount);
        AssertTimeline(f.Watch(() => f.Notice, 3), (0, BuyAndSellCoinsManager.BelowOneNotice), (2.0, null));
        Assert.True(f.Manager.buyCoinsText!.ActiveSelf);
        Assert.Contains("Amount cannot be below $1", f.Host.Log.Messages);
    }

    [Fact]
    public void A_confirmed_purchase_waits_four_seconds_under_the_loading_panel_then_prompts_and_flashes_success()
    {
        var f = new FinanceFixture();
        var requests = () => f.Backend.CallsOf(CloudFunctionNames.LipaNaMpesaRequest);
        f.Buy("250");
        Assert.True(f.Loading);
        // The three values are watched as one tuple, so a change in any of them adds an entry.
        // Having only three entries proves that the request, the closing of the panel and the
        // success sign fall in the same frame; a frame between them would add a fourth.
        var timeline = f.Watch(() => (requests(), f.Loading, f.Manager.buyCoinsSuccessful!.ActiveSelf), 5);

        Assert.Equal([(0, true, false), (1, false, true), (1, false, false)], timeline.Select(t => t.Value));
        Assert.InRange(timeline[1].At, 3.98, 4.05);
        // The success sign stays for about 0.4 seconds, measured from its own appearance so that
        // the tolerance of the four-second wait does not add up.
        Assert.InRange(timeline[2].At - timeline[1].At, 0.38, 0.43);
        // `Single` also fails on a second request, so this guards against charging twice for one
        // confirm.
        var call = f.Backend.Calls.Single(c => c.Function == CloudFunctionNames.LipaNaMpesaRequest).Parameter;
        Assert.Equal(250, call["amount"]);
        Assert.Equal("254712345678", call["phoneNumber"]);
        Assert.Equal("254712345678", call["partyA"]);
        // The handle comes from the fake's token answer, which shows that the token is fetched
        // first and passed on with the request.
        Assert.Equal("handle-1", call["authtoken"]);
        Assert.Contains("Coins purchased initiated successfully!", f.Host.Log.Messages);
        // A purchase only starts the payment here: the balance stays at 1000 until the server
        // reports other coins.
        Assert.Equal(1000, f.Gm.coinsCount);
    }

    /// <summary>
    /// 149 is one under the smallest sale, while 2000 exceeds the balance of 1000. Both run through
    /// the same two notices, so the player is told of both rules whichever was broken.
    /// </summary>
    [Theory]
    [InlineData("149", 1000)]
    [InlineData("2000", 1000)]
    public void Selling_too_few_or_too_many_coins_shows_the_two_notices_in_turn(string coins, int balance)
    {
        var f = new FinanceFixture(balance);
        f.Sell(coins);
        Assert.False(f.Manager.sellCoinsText!.ActiveSelf);
        // The first notice shows from 0 to 2, nothing shows for one second, and the second shows
        // from 3 to 7. Eight seconds of watching covers the whole sequence.
        AssertTimeline(f.Watch(() => f.Notice, 8),
            (0, BuyAndSellCoinsManager.InsufficientNotice), (2.0, null), (3.0, BuyAndSellCoinsManager.MinimumSaleNotice), (7.0, null));
        Assert.Equal(0, f.Backend.CallsOf(CloudFunctionNames.GetBToken));
    }

    [Fact]
    public void A_sale_of_200_from_1000_leaves_800_in_the_game_as_the_server_answers()
    {
        var f = new FinanceFixture(1000);
        f.Sell("200");
        // Long enough for the four-second wait and the answer, but short of the second periodic
        // balance read at about ten seconds, so the 800 is not owed to that poll.
        f.Host.Run(4.5);
        Assert.Equal(800, f.Gm.coinsCount);
        Assert.Equal(800, f.Backend.Coins);
        Assert.Equal("800", f.Screen.GetComponentInChildrenNamed("Finance coins"));
        Assert.Contains("Coins sold successfully", f.Host.Log.Messages);
    }

    /// <summary>
    /// Tests both limits at once: 150 is the smallest sale allowed and also the whole balance, so a
    /// strict comparison on either side would refuse it.
    /// </summary>
    [Fact]
    public void A_sale_of_exactly_the_balance_of_150_is_handed_on()
    {
        var f = new FinanceFixture(150);
        f.Sell("150");
        f.Host.Run(4.2);
        Assert.Equal(150, f.Backend.Calls.Single(c => c.Function == CloudFunctionNames.GetBToken).Parameter["amount"]);
    }

    /// <summary>
    /// The token call and the request itself can each fail, and the player must see the same
    /// outcome in both cases.
    /// </summary>
    [Theory]
    [InlineData(CloudFunctionNames.LipaNaMpesaToken)]
    [InlineData(CloudFunctionNames.LipaNaMpesaRequest)]
    public void A_failed_request_closes_the_loading_panel_two_seconds_later_and_says_why_long_enough_to_read(string failing)
    {
        var f = new FinanceFixture();
        f.Backend.Answers[failing] = _ => FakeGameBackend.Refusal("ProviderUnavailable");
        f.Buy("100");
        // Uses up the wait before the request, so the times below count from about the moment of
        // failure: the panel closes near 2, about six seconds after the confirm.
        f.Host.Run(4.0);
        var timeline = f.Watch(() => (f.Loading, f.Notice), 9);
        var said = BuyAndSellCoinsManager.FailedNotice + " " + PaymentFailureText.PromptNotTaken;
        // Panel and notice are watched together, so the text has to appear in the same frame in
        // which the panel closes. An empty screen between them would add an entry.
        Assert.Equal([(true, null), (false, said), (false, null)], timeline.Select(t => t.Value));
        Assert.InRange(timeline[1].At, 1.95, 2.1);
        Assert.InRange(timeline[2].At - timeline[1].At, BuyAndSellCoinsManager.FailureReasonSeconds - 0.05, BuyAndSellCoinsManager.FailureReasonSeconds + 0.05);
        Assert.Contains("Failed Request", f.Host.Log.Messages);
        Assert.Contains(f.Host.Log.Messages, m => m.StartsWith(MpesaIntergrations.ErrorPrefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// `FailedRequest` is called directly, with no refusal before it, so there is no reason to
    /// append. The bare notice then lasts one second instead of `FailureReasonSeconds`.
    /// </summary>
    [Fact]
    public void A_failure_without_a_known_reason_still_shows_request_failed_for_a_second()
    {
        var f = new FinanceFixture();
        f.Manager.loadingScreen!.SetActive(true);
        f.Manager.FailedRequest();
        var timeline = f.Watch(() => f.Notice, 4);
        Assert.Equal([null, BuyAndSellCoinsManager.FailedNotice, null], timeline.Select(t => t.Value));
        Assert.InRange(timeline[2].At - timeline[1].At, 0.95, 1.05);
    }

    // The server's refusal in the player's words: a purchase without a usable phone, a spent handle, a
    // provider that did not take the request (the purchase charged nothing, the sale gave the coins back), a
    // sale without a registered phone; the server's own wording where it already reads as the player's.
    [Theory]
    [InlineData("InvalidParameter", "The parameter phoneNumber must be 254 followed by nine digits.", null, false, PaymentFailureText.NoPhone)]
    [InlineData("InvalidParameter", "The parameter phoneNumber must be 254 followed by nine digits.", "25412", false, PaymentFailureText.NoPhone)]
    [InlineData("InvalidParameter", "The amount must be a whole number from 1 to 250000.", "254712345678", false, "The amount must be a whole number from 1 to 250000.")]
    [InlineData("InvalidAuthToken", "The authtoken is unknown, spent, expired or not this player's; ask for a new one.", "254712345678", false, PaymentFailureText.Expired)]
    [InlineData("ProviderUnavailable", "x", "254712345678", false, PaymentFailureText.PromptNotTaken)]
    [InlineData("ProviderUnavailable", "x", "254712345678", true, PaymentFailureText.PayoutNotTaken)]
    [InlineData("NoRegisteredPhone", "x", null, true, PaymentFailureText.SaleNeedsPhone)]
    [InlineData("InsufficientFunds", "Only 100 of the 900 coins can be sold; the rest are bonus coins.", null, true, "Only 100 of the 900 coins can be sold; the rest are bonus coins.")]
    public void A_refusal_of_the_payment_functions_reads_as_the_player_needs_it(string error, string message, string? phone, bool sale, string expected)
    {
        // Status 200 with `FunctionError` filled means the call arrived and the function itself
        // refused. The text then depends on the error name, the phone and whether it was a sale:
        // `InvalidParameter` gives `NoPhone` for a null or too short number, but the server's own
        // message when the phone is well formed.
        var refusal = new Quorrel.Services.Backend.BackendError
        {
            Code = 200,
            Error = error,
            ErrorMessage = message,
            FunctionError = new FunctionExecutionError { Error = error, Message = message },
        };
        Assert.Equal(expected, PaymentFailureText.For(refusal, phone, sale));
    }

    /// <summary>
    /// With no `FunctionError` to read, the status and code have to decide. No connection (0) and a
    /// server failure (503) read the same, while 429 gets its own text because the player can
    /// simply wait.
    /// </summary>
    [Theory]
    [InlineData(0, BackendErrorCode.ConnectionError, PaymentFailureText.NoAnswer)]
    [InlineData(503, BackendErrorCode.Unknown, PaymentFailureText.NoAnswer)]
    [InlineData(429, BackendErrorCode.APIClientRequestRateLimitExceeded, PaymentFailureText.TooMany)]
    public void A_call_without_a_function_answer_reads_as_the_player_needs_it(int status, BackendErrorCode code, string expected) =>
        Assert.Equal(expected, PaymentFailureText.For(new Quorrel.Services.Backend.BackendError { Code = status, Error = code.ToString(), ErrorCode = (int)code }, "254712345678", false));

    [Fact]
    public void A_purchase_asks_what_it_costs_and_buys_and_sends_nothing_before_pay_or_after_back()
    {
        var f = new FinanceFixture();
        f.Buy("1500", pay: false);
        Assert.Equal("KSh 1 500 for 1 500 coins", f.Asking);
        // Six seconds exceeds the four-second wait, so a request started without the player's
        // consent would have been counted by now.
        f.Host.Run(6);
        Assert.False(f.Loading);
        Assert.Equal(0, f.Backend.CallsOf(CloudFunctionNames.LipaNaMpesaRequest));

        f.Manager.CancelPurchase();
        Assert.Null(f.Asking);
        Assert.True(f.Manager.buyCoinsText!.ActiveSelf);
        // Confirming after going back must do nothing, because the cancelled purchase may not
        // linger as a pending one.
        f.Manager.ConfirmPurchase();
        f.Host.Run(6);
        Assert.Equal(0, f.Backend.CallsOf(CloudFunctionNames.LipaNaMpesaRequest));

        // Nothing is typed again: the field still holds 1500 after going back, so the same amount
        // is asked and this time sent.
        f.Manager.ToggleBuyCoinsSuccessful();
        f.Manager.ConfirmPurchase();
        f.Host.Run(4.2);
        Assert.Equal(1500, f.Backend.Calls.Single(c => c.Function == CloudFunctionNames.LipaNaMpesaRequest).Parameter["amount"]);
    }

    [Fact]
    public void The_buy_form_opens_empty_so_a_second_purchase_asks_for_the_amount_typed_not_appended()
    {
        var f = new FinanceFixture();
        // Uses real clicks and keys, because `f.Buy` overwrites the field's text and would hide
        // leftovers. Text kept from the first purchase would make the second amount 100100. Typing
        // follows the button click directly, so the form also has to open with its field ready for
        // input.
        void BuyTyping(string amount)
        {
            f.Host.ClickCanvas(f.Host.Require("Buy coins button").GetComponent<Quorrel.Engine.UI.RectTransform>()!.Rect.Center);
            f.Host.Frames(2);
            Assert.Equal("", f.Manager.buyCoinsInputField!.Text);
            f.Host.Type(amount);
            f.Host.Tap(Quorrel.Engine.Input.Key.Enter);
            f.Host.Frames(2);
        }
        BuyTyping("100");
        Assert.Equal("KSh 100 for 100 coins", f.Asking);
        // Enter answers the question with a payment; the six seconds then let that purchase finish
        // before the form is opened again.
        f.Host.Tap(Quorrel.Engine.Input.Key.Enter);
        f.Host.Run(6);
        BuyTyping("100");
        Assert.Equal("KSh 100 for 100 coins", f.Asking);
    }

    [Fact]
    public void A_request_answer_too_large_to_read_still_closes_the_loading_panel()
    {
        var f = new FinanceFixture();
        // An answer that is too large arrives through the success callback with a null result, so
        // neither a failure nor a new balance is known. The notice therefore says the outcome is
        // unknown instead of claiming that the sale failed.
        f.Backend.Answers[CloudFunctionNames.GetBToken] = _ => new FakeGameBackend.Answer(TooLarge: true);
        f.Sell("300");
        f.Host.Run(4.1);
        // The panel is still open just after the request at four seconds and closes about two
        // seconds later, as it does after a refusal.
        Assert.True(f.Loading);
        f.Host.Run(2.1);
        Assert.False(f.Loading);
        Assert.Equal(BuyAndSellCoinsManager.OutcomeUnknownNotice, f.Notice);
    }

    /// <summary>
    /// Covers text without digits and a number of eleven digits, which exceeds the `int` maximum of
    /// 2147483647. The fixture lifts the field's digit filter, otherwise letters could not get in.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("99999999999")]
    public void Text_that_is_no_whole_number_ends_the_confirm_with_a_logged_error_and_no_notice(string typed)
    {
        var f = new FinanceFixture();
        f.Buy(typed);
        f.Host.Run(0.5);
        Assert.Null(f.Notice);
        Assert.False(f.Loading);
        Assert.Contains(f.Host.Log.Messages, m => m.Contains("is not a whole number", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_without_a_phone_passes_the_same_checks_and_the_request_goes_out_without_it()
    {
        var f = new FinanceFixture(phone: null);
        f.Buy("10");
        f.Host.Run(4.2);
        var call = f.Backend.Calls.Single(c => c.Function == CloudFunctionNames.LipaNaMpesaRequest).Parameter;
        // The indexer throws on a missing key, so this also proves that `phoneNumber` is sent with
        // a null value and not left out.
        Assert.Null(call["phoneNumber"]);
    }

    [Fact]
    public void Ludo_coming_soon_shows_for_three_seconds()
    {
        var f = new FinanceFixture();
        f.Manager.ToggleLudoComingSoon();
        var timeline = f.Watch(() => f.Manager.ludoComingSoon!.ActiveSelf, 4);
        Assert.Equal([true, false], timeline.Select(t => t.Value));
        Assert.InRange(timeline[1].At, 2.95, 3.05);
    }
}

internal static class FinanceScreenProbes
{
    /// <summary>
    /// Searches the whole world by name, inactive objects included, so a text can be read while its
    /// panel is closed. The object must exist and carry a `Text`.
    /// </summary>
    public static string GetComponentInChildrenNamed(this FinanceScreen screen, string name) =>
        screen.World.FindIncludingInactive(name)!.GetComponent<Quorrel.Engine.UI.Text>()!.Value;
}

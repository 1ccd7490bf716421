/*
 * Sells coins through the sandbox and checks that money paid out and coins taken always agree. A
 * sale debits the wallet in the call itself and returns the new balance with a request id; the
 * provider's result arrives later and either confirms the payout or brings a refund. Tests fund
 * the player first, as withdrawable or bonus coins, then compare the wallet, the ledger and often
 * the sandbox's payouts. The two racing tests take their handles beforehand and give each sale its
 * own client through CloneLogin.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.Economy;
using Quorrel.Server.Payments;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests.Payments;

/// <summary>Selling coins through the sandbox over HTTP: debited with the payout, refunded when it fails, never below zero, never bonus coins.</summary>
public sealed class SaleTests
{
    [Fact]
    public async Task A_sale_of_200_from_1000_leaves_800_and_pays_the_registered_phone_whatever_partyB_says()
    {
        await using var world = await PaymentWorld.StartAsync();
        var (player, phone) = await world.NewPhonePlayerAsync();
        await world.FundAsync(player, 1000, CoinPart.Withdrawable);

        // Called directly because SellAsync puts one phone in both fields; here both name a number
        // that is not the player's, and the payout must ignore it.
        var answer = await player.RunAsync(CloudFunctionNames.GetBToken, new
        {
            amount = 200,
            phoneNumber = "254700000001",
            partyB = "254700000001",
            authtoken = await world.HandleAsync(player, CloudFunctionNames.GetB2cToken),
        });

        // The balance comes back as a string and already lacks the 200, before the payout's result
        // is known.
        Assert.Equal("800", answer.GetProperty("Coins").GetString());
        Assert.Equal(PaymentStates.Succeeded, (await world.SettledAsync(answer.GetProperty("Request").GetString()!)).Status);
        Assert.Equal((800L, 800L), await world.WalletAsync(player));
        var payout = world.Sandbox.Payouts.Single();
        Assert.Equal(phone, payout.Phone);
        Assert.Equal(200, payout.Amount);
        var ledger = await world.LedgerAsync(player);
        Assert.Equal(800, ledger.Sum(e => e.Delta));
    }

    [Theory]
    [InlineData("Fail")]
    [InlineData("Timeout")]
    public async Task A_payout_the_provider_fails_or_times_out_is_refunded_once(string outcome)
    {
        await using var world = await PaymentWorld.StartAsync();
        await world.SandboxAsync(new { payoutAnswer = outcome });
        var (player, phone) = await world.NewPhonePlayerAsync();
        await world.FundAsync(player, 1000, CoinPart.Withdrawable);

        var answer = await world.SellAsync(player, phone, 300);
        // The debit is visible first, 1000 - 300 = 700; the refund follows only with the
        // provider's result.
        Assert.Equal("700", answer.GetProperty("Coins").GetString());
        Assert.Equal(PaymentStates.Failed, (await world.SettledAsync(answer.GetProperty("Request").GetString()!)).Status);

        // The provider's result posted again refunds nothing more.
        var payout = world.Sandbox.Payouts.Single();
        // A failure is reported to one address and a queue time-out to another, so the replay goes
        // to the one that fits the case, with a non-zero code and the payout's own id.
        await world.PostCallbackAsync(outcome == "Fail" ? payout.ResultUrl : payout.QueueTimeoutUrl,
            new { Result = new { ResultCode = 2001, OriginatorConversationID = payout.OriginatorConversationId } });

        Assert.Equal((1000L, 1000L), await world.WalletAsync(player));
        var ledger = await world.LedgerAsync(player);
        // The refund is an entry of its own and the debit stays: 1000 - 300 + 300 = 1000. A second
        // refund would show as a fourth entry.
        Assert.Equal([LedgerReasons.Prize, LedgerReasons.Payout, LedgerReasons.PayoutRefund], ledger.Select(e => e.Reason));
        Assert.Equal(1000, ledger.Sum(e => e.Delta));
    }

    [Fact]
    public async Task A_payout_the_provider_is_down_for_is_refused_and_refunded_at_once()
    {
        await using var world = await PaymentWorld.StartAsync();
        await world.SandboxAsync(new { down = true });
        var (player, phone) = await world.NewPhonePlayerAsync();
        await world.FundAsync(player, 400, CoinPart.Withdrawable);

        await BackendAssert.FunctionRefuses(PaymentErrors.ProviderUnavailable, () => world.SellAsync(player, phone, 200));
        Assert.Equal((400L, 400L), await world.WalletAsync(player));
        // The ledger must come back to 400 along with the wallet, so the refund cannot be a bare
        // balance correction.
        Assert.Equal(400, (await world.LedgerAsync(player)).Sum(e => e.Delta));
    }

    [Fact]
    public async Task A_payout_whose_answer_is_too_slow_is_not_refunded_but_settled_by_its_result()
    {
        // The provider took the payout and pays it; a refund on the time-out would pay the player twice.
        await using var world = await PaymentWorld.StartAsync(configure: o => o.Payments.ProviderTimeout = TimeSpan.FromMilliseconds(300));
        var (player, phone) = await world.NewPhonePlayerAsync();
        await world.FundAsync(player, 550, CoinPart.Withdrawable);
        await world.SettledAsync((await world.SellAsync(player, phone, 150)).GetProperty("Request").GetString()!); // the provider's token is at hand
        // Set after the first sale, which takes 150 of the 550 at normal speed. From here the
        // server stops waiting after 300 ms, while the provider still carries the payout out.
        await world.SandboxAsync(new { responseDelayMs = 3000, callbackDelayMs = 500 });

        var answer = await world.SellAsync(player, phone, 200);
        // 550 - 150 - 200 = 200: the debit stands although the provider's answer never came in
        // time. A balance of 400 would mean a refund on the time-out.
        Assert.Equal("200", answer.GetProperty("Coins").GetString());

        Assert.Equal(PaymentStates.Succeeded, (await world.SettledAsync(answer.GetProperty("Request").GetString()!)).Status);
        Assert.Equal((200L, 200L), await world.WalletAsync(player));
        Assert.Equal(200, (await world.LedgerAsync(player)).Sum(e => e.Delta));
    }

    [Fact]
    public async Task Sales_below_150_above_the_withdrawable_part_or_of_bonus_coins_are_refused()
    {
        await using var world = await PaymentWorld.StartAsync();
        var (player, phone) = await world.NewPhonePlayerAsync();
        await world.FundAsync(player, 1000, CoinPart.Bonus);
        await world.FundAsync(player, 200, CoinPart.Withdrawable);

        await BackendAssert.FunctionRefuses(PaymentErrors.BelowMinimumSale, () => world.SellAsync(player, phone, 149));
        // The total is 1200, so 201 would be covered if bonus coins counted; it is one more than
        // the withdrawable part.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.InsufficientFunds, () => world.SellAsync(player, phone, 201));
        // Whole numbers below the minimum, even negative ones, get the minimum-sale error, while a
        // fraction, a string or a value as large as 1e12 counts as an invalid parameter. The
        // pattern matches the boxed ints, so 150.5 falls to the second error.
        foreach (object amount in new object[] { -150, 0, 150.5, "150", 1e12 })
            await BackendAssert.FunctionRefuses(amount is -150 or 0 ? PaymentErrors.BelowMinimumSale : CloudFunctionErrors.InvalidParameter,
                () => world.SellAsync(player, phone, amount));
        Assert.Equal((1200L, 200L), await world.WalletAsync(player));

        // Exactly the withdrawable part may be sold, which leaves the 1000 bonus coins alone.
        await world.SellAsync(player, phone, 200);
        Assert.Equal((1000L, 0L), await world.WalletAsync(player));
    }

    [Fact]
    public async Task An_account_without_a_registered_phone_cannot_sell()
    {
        await using var world = await PaymentWorld.StartAsync();
        var guest = await world.Server.NewGuestAsync();
        await world.FundAsync(guest, 500, CoinPart.Withdrawable);
        // The number in the request is well formed, yet it cannot stand in for one registered to
        // the account.
        await BackendAssert.FunctionRefuses(PaymentErrors.NoRegisteredPhone, () => world.SellAsync(guest, "254712345678", 200));
        Assert.Equal((500L, 500L), await world.WalletAsync(guest));
    }

    /// <summary>
    /// Runs once per database kind, since keeping concurrent debits apart depends on how the
    /// database handles competing writes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Fifty_concurrent_sales_on_a_balance_for_three_pay_out_exactly_three(DatabaseKind kind)
    {
        Databases.SkipUnlessAvailable(kind);
        await using var world = await PaymentWorld.StartAsync(kind);
        var (player, phone) = await world.NewPhonePlayerAsync();
        // 450 withdrawable coins pay for three sales of 150. The 100 bonus coins must survive
        // untouched, which gives the final (100, 0).
        await world.FundAsync(player, 450, CoinPart.Withdrawable);
        await world.FundAsync(player, 100, CoinPart.Bonus);
        // Each sale gets its handle first, so that only the sales themselves race.
        var handles = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => world.HandleAsync(player, CloudFunctionNames.GetB2cToken)));

        var outcomes = await Task.WhenAll(handles.Select(async handle =>
        {
            using var client = CloneLogin(world.Server, player);
            // Only a refusal for lack of funds counts as a lost race. Any other error passes the
            // filter by and fails the test, so the losers are known to have lost for the right
            // reason.
            try
            {
                await client.RunAsync(CloudFunctionNames.GetBToken, new { amount = 150, phoneNumber = phone, authtoken = handle, partyB = phone });
                return true;
            }
            catch (BackendCallException e) when (e.Error.FunctionError?.Error == CloudFunctionErrors.InsufficientFunds)
            {
                return false;
            }
        }));

        Assert.Equal(3, outcomes.Count(sold => sold));
        Assert.Equal((100L, 0L), await world.WalletAsync(player));
        var ledger = await world.LedgerAsync(player);
        Assert.Equal(100, ledger.Sum(e => e.Delta));
        // Checks the state after each entry, not just the end: a balance that dipped below zero
        // and recovered would be caught here.
        Assert.All(ledger, e => Assert.InRange(e.WithdrawableAfter, 0, e.BalanceAfter));
        Assert.Equal(3, world.Sandbox.Payouts.Count);
    }

    [Fact]
    public async Task Sales_racing_a_purchase_never_overdraw_and_the_ledger_sums()
    {
        await using var world = await PaymentWorld.StartAsync();
        var (player, phone) = await world.NewPhonePlayerAsync();
        await world.FundAsync(player, 300, CoinPart.Withdrawable);
        var handles = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => world.HandleAsync(player, CloudFunctionNames.GetB2cToken)));

        // Left unawaited on purpose, so that its credit can land before, between or after the
        // sales.
        var purchase = world.BuyAsync(player, phone, 450);
        var sales = await Task.WhenAll(handles.Select(async handle =>
        {
            using var client = CloneLogin(world.Server, player);
            try
            {
                await client.RunAsync(CloudFunctionNames.GetBToken, new { amount = 150, phoneNumber = phone, authtoken = handle, partyB = phone });
                return 1;
            }
            catch (BackendCallException e) when (e.Error.FunctionError?.Error == CloudFunctionErrors.InsufficientFunds)
            {
                return 0;
            }
        }));
        // The credit may come after the last sale, so the totals are meaningful only once the
        // purchase has settled.
        await world.SettledAsync((await purchase).GetProperty("Request").GetString()!);

        var sold = sales.Sum();
        // The 300 at the start always covers two sales; with the 450 credited in time there is
        // 750, enough for five. The timing decides where in that range a run ends.
        Assert.InRange(sold, 2, 5);
        var (coins, withdrawable) = await world.WalletAsync(player);
        Assert.Equal(300 + 450 - 150 * sold, coins);
        // Both the funding and the purchase are withdrawable, so the two figures must stay equal
        // whatever the order.
        Assert.Equal(coins, withdrawable);
        var ledger = await world.LedgerAsync(player);
        Assert.Equal(coins, ledger.Sum(e => e.Delta));
        Assert.All(ledger, e => Assert.InRange(e.WithdrawableAfter, 0, e.BalanceAfter));
    }

    /// <summary>
    /// Gives a racing sale its own connection under the player's existing session by copying the
    /// entity token, with no new login. The player must therefore be logged in already. The
    /// returned client owns its HttpClient, so disposing the client releases both.
    /// </summary>
    private static BackendClient CloneLogin(TestServer server, BackendClient player)
    {
        var http = new HttpClient { BaseAddress = server.BaseAddress };
        http.DefaultRequestHeaders.Add(Operations.EntityTokenHeader, player.EntityToken);
        return new BackendClient(new BackendClientSettings { BaseAddress = server.BaseAddress }, http, ownsHttp: true);
    }
}

/*
 * Runs payouts and a purchase that stop partway through against a provider that lives in the test
 * process beside the server, and checks that each request settles once. Each test starts a
 * Provider, hands its Configure to PaymentWorld and records or sells something, sometimes
 * restarting the server in between. Time passes on the server's test clock, so a request becomes
 * old enough for PaymentReconciler when the test advances that clock, and the passes are called by
 * hand. The payout tests end in AssertWalletAsync, which compares the balance with the exact
 * ledger lines. The provider is declared before the world, so it is disposed after the server that
 * talks to it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Contracts.Records;
using Quorrel.MpesaSandbox;
using Quorrel.Server.Accounts;
using Quorrel.Server.Economy;
using Quorrel.Server.Payments;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Payments;

/// <summary>
/// Payments cut by a crash, against a provider that outlives the server (the sandbox as a service of
/// its own): the server stops at a chosen step, a new one starts on the same database, and the
/// reconciler settles what was left pending, each once, the wallet equal to its ledger after.
/// </summary>
public sealed class CrashSettlementTests
{
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_sale_cut_between_the_debit_and_the_provider_is_refunded_once_by_the_reconciler(DatabaseKind kind)
    {
        await using var provider = await Provider.StartAsync();
        // There is no await using on this world: RestartAsync replaces it, and the world it
        // returns is the one disposed at the end of the test.
        var world = await PaymentWorld.StartAsync(kind, provider.Configure);
        var (player, _) = await world.NewPhonePlayerAsync();
        await world.FundAsync(player, 600, CoinPart.Withdrawable);
        var playerId = player.PlayFabId!;

        // The step a crash interrupts: the debit and the payout are written, the provider never hears of it.
        string id;
        // MobileMoneyService comes from a scope of its own, as it would in a request. Recording is
        // all that happens in it: nothing afterwards hands the payout to the provider, which
        // leaves the state a stop between the two steps would leave.
        await using (var scope = world.Server.Server.Services.CreateAsyncScope())
        {
            var handle = world.Server.Service<PaymentHandles>().Issue(playerId, PaymentKinds.Payout);
            var recorded = await scope.ServiceProvider.GetRequiredService<MobileMoneyService>()
                .RecordPayoutAsync(new Caller(playerId, player.Entity!.Id), 300, handle, null, TestContext.Current.CancellationToken);
            // The request id is a plain string kept outside the scope, because it is what finds
            // the same payout again through the restarted server.
            id = recorded.Request.Id;
        }
        await using var after = await world.RestartAsync();
        var reconciler = after.Server.Service<PaymentReconciler>();
        // A pass straight after the start asks about nothing, since the payout is still too
        // recent. The three minutes added next make it due, so the following pass asks about
        // exactly one.
        Assert.Equal(0, (await reconciler.ReconcileOnceAsync(TestContext.Current.CancellationToken)).Asked);
        after.Server.Clock.Advance(TimeSpan.FromMinutes(3));

        Assert.Equal(1, (await reconciler.ReconcileOnceAsync(TestContext.Current.CancellationToken)).Asked);
        Assert.Equal(PaymentStates.Failed, (await after.SettledAsync(id)).Status);
        // A settled request drops out of the reconciler's work, so a further pass asks about none
        // and cannot refund a second time.
        Assert.Equal(0, (await reconciler.ReconcileOnceAsync(TestContext.Current.CancellationToken)).Asked);

        // The provider holds no payout, so the refund returns coins that were never paid out. The
        // ledger reads +600, -300, +300, which ends at 600 again.
        Assert.Empty(provider.Sandbox.Payouts);
        await AssertWalletAsync(after, playerId, 600, [LedgerReasons.Prize, LedgerReasons.Payout, LedgerReasons.PayoutRefund]);
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_sale_cut_between_the_provider_and_its_result_is_completed_once_and_replays_change_nothing(DatabaseKind kind)
    {
        await using var provider = await Provider.StartAsync();
        var world = await PaymentWorld.StartAsync(kind, provider.Configure);
        var (player, phone) = await world.NewPhonePlayerAsync();
        await world.FundAsync(player, 600, CoinPart.Withdrawable);
        var playerId = player.PlayFabId!;
        provider.Sandbox.Settings.CallbackDelay = TimeSpan.FromMinutes(5); // the result is posted after the crash, to an address that is gone
        // SellAsync goes the whole way to the provider, unlike the recording step of the test
        // above, so here the payout exists on the provider's side when the server stops.
        var id = (await world.SellAsync(player, phone, 300)).GetProperty("Request").GetString()!;

        await using var after = await world.RestartAsync();
        // Results sent from here on are not held back, so the answer to the status query can reach
        // the new server while the test waits for the request to settle.
        provider.Sandbox.Settings.CallbackDelay = TimeSpan.Zero;
        after.Server.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.Equal(1, (await after.Server.Service<PaymentReconciler>().ReconcileOnceAsync(TestContext.Current.CancellationToken)).Asked);
        Assert.Equal(PaymentStates.Succeeded, (await after.SettledAsync(id)).Status);

        // The provider's result arrives late after all, then a forged failure with its token.
        var payout = provider.Sandbox.Payouts.Single();
        // Three posts reach a payout that has already succeeded: its true result, a failure
        // carrying the same conversation id, and an empty time-out. None may add a ledger line, so
        // the wallet stays at 600 - 300 = 300 with two lines.
        await after.PostCallbackAsync(payout.ResultUrl, SandboxResults.Payout(payout));
        await after.PostCallbackAsync(payout.ResultUrl, new { Result = new { ResultCode = 2001, OriginatorConversationID = id } });
        await after.PostCallbackAsync(payout.QueueTimeoutUrl, new { });
        await AssertWalletAsync(after, playerId, 300, [LedgerReasons.Prize, LedgerReasons.Payout]);
        // The stored receipt is still the provider's own, so the late posts did not overwrite the
        // details of the payment either.
        Assert.Equal(payout.Receipt, (await after.RequestAsync(id)).Receipt);
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_failed_payouts_result_racing_the_reconcilers_status_queries_refunds_once(DatabaseKind kind)
    {
        await using var provider = await Provider.StartAsync();
        // The payout is accepted and then fails, and the long delay keeps the provider from
        // posting that failure by itself. The test can then post it at the moment it chooses.
        provider.Sandbox.Settings.PayoutAnswer = PayoutAnswer.Fail;
        provider.Sandbox.Settings.CallbackDelay = TimeSpan.FromMinutes(5);
        await using var world = await PaymentWorld.StartAsync(kind, provider.Configure);
        var (player, phone) = await world.NewPhonePlayerAsync();
        await world.FundAsync(player, 600, CoinPart.Withdrawable);
        var id = (await world.SellAsync(player, phone, 300)).GetProperty("Request").GetString()!;
        provider.Sandbox.Settings.CallbackDelay = TimeSpan.Zero;
        world.Server.Clock.Advance(TimeSpan.FromMinutes(3));

        // The provider's failure posted many times at once while the reconciler asks for the status again and again.
        var payout = provider.Sandbox.Payouts.Single();
        var reconciler = world.Server.Service<PaymentReconciler>();
        // Of the 24 tasks, those with i = 0, 3, ... 21 are reconciler passes, 8 in all, and the
        // other 16 post the same failure. Both routes lead to the same refund, so they compete to
        // settle one request.
        await Task.WhenAll(Enumerable.Range(0, 24).Select(i => i % 3 == 0
            ? ReconcileDueAsync(world, reconciler)
            : world.PostCallbackAsync(payout.ResultUrl, SandboxResults.Payout(payout))));

        Assert.Equal(PaymentStates.Failed, (await world.SettledAsync(id)).Status);
        await Task.Delay(200, TestContext.Current.CancellationToken); // status results still on their way find it settled
        // A second refund would show twice over: the balance would be 900 instead of 600, and the
        // ledger would have a fourth line.
        await AssertWalletAsync(world, player.PlayFabId!, 600, [LedgerReasons.Prize, LedgerReasons.Payout, LedgerReasons.PayoutRefund]);
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_purchase_whose_prompt_id_never_came_back_is_listed_for_the_operator_and_shown_to_its_player_as_being_checked(DatabaseKind kind)
    {
        await using var provider = await Provider.StartAsync();
        await using var world = await PaymentWorld.StartAsync(kind, provider.Configure);
        var (player, phone) = await world.NewPhonePlayerAsync();
        string id;
        // Recording without sending leaves a purchase that has no prompt id, so there is nothing
        // by which the provider could be asked about it. It can be settled by an operator's
        // decision, which the rest of the test follows.
        await using (var scope = world.Server.Server.Services.CreateAsyncScope())
            id = (await scope.ServiceProvider.GetRequiredService<MobileMoneyService>()
                .RecordPurchaseAsync(new Caller(player.PlayFabId!, player.Entity!.Id), 400, phone, TestContext.Current.CancellationToken)).Request.Id;
        var reconciler = world.Server.Service<PaymentReconciler>();

        world.Server.Clock.Advance(TimeSpan.FromMinutes(3));
        // Three minutes are not enough to call the purchase unresolved, and the player sees no
        // notice yet. With 13 more it is 16 minutes old, and the next pass counts it.
        Assert.Equal(0, (await reconciler.ReconcileOnceAsync(TestContext.Current.CancellationToken)).Unresolved);
        Assert.False((await player.RecordsAsync()).ContainsKey(RecordKeys.PaymentsBeingChecked));
        world.Server.Clock.Advance(TimeSpan.FromMinutes(13));
        Assert.Equal(1, (await reconciler.ReconcileOnceAsync(TestContext.Current.CancellationToken)).Unresolved);
        Assert.Equal("1", (await player.RecordsAsync())[RecordKeys.PaymentsBeingChecked].Value);
        // The warning names the command-line option that lists such payments, so whoever reads the
        // log learns where to go next.
        Assert.Contains(world.Server.Logs.Lines, line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains("--unresolved-payments", StringComparison.Ordinal));
        var other = await world.Server.NewGuestAsync();
        // The notice is for its owner: another player who reads the same account's records does
        // not get it.
        Assert.False((await other.RecordsAsync(player.PlayFabId)).ContainsKey(RecordKeys.PaymentsBeingChecked));

        // A task without an id lists the unresolved requests, while one with an id and a Paid
        // value decides that request.
        var (listed, listing) = await OperatorAsync(world, new PaymentsOperatorTask());
        Assert.Equal(0, listed);
        Assert.Contains(id, listing, StringComparison.Ordinal);
        Assert.Contains("never came", listing, StringComparison.Ordinal);
        Assert.Equal(0, (await OperatorAsync(world, new PaymentsOperatorTask(id, Paid: true))).Code);
        // Once the purchase is marked as paid, the opposite decision is refused with code 1 and a
        // reason. The credit therefore stands, and the wallet below shows the 400 coins once.
        var (again, refusal) = await OperatorAsync(world, new PaymentsOperatorTask(id, Paid: false));
        Assert.Equal((1, true), (again, refusal.Contains("already succeeded", StringComparison.Ordinal)));

        Assert.Equal((400L, 400L), await world.WalletAsync(player));
        // The decision also removes the player's notice and empties the operator's list, so
        // neither outlives the open request.
        Assert.False((await player.RecordsAsync()).ContainsKey(RecordKeys.PaymentsBeingChecked));
        Assert.Contains("No payment request", (await OperatorAsync(world, new PaymentsOperatorTask())).Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the operator's command from the server's options alone, not from its running services,
    /// and returns the exit code with the text it wrote. Code 0 means the task was done and 1 that
    /// it was refused.
    /// </summary>
    private static async Task<(int Code, string Output)> OperatorAsync(PaymentWorld world, PaymentsOperatorTask task)
    {
        using var output = new StringWriter();
        var code = await PaymentsOperator.RunAsync(world.Server.Options, task, output, TestContext.Current.CancellationToken);
        return (code, output.ToString());
    }

    /// <summary>A reconciler pass that asks about the payout however recently it was asked (each pass rotates its status token).</summary>
    private static async Task ReconcileDueAsync(PaymentWorld world, PaymentReconciler reconciler)
    {
        // The clock is shared by the whole world, so parallel calls add up: eight of them move it
        // eight hours. Each pass thus finds the payout due again, even just after another pass
        // asked about it.
        world.Server.Clock.Advance(TimeSpan.FromHours(1));
        await reconciler.ReconcileOnceAsync(TestContext.Current.CancellationToken);
    }

    /// <summary>
    /// Checks that the balance, the sum of the ledger and the last line's BalanceAfter agree, and
    /// that the reasons match in number and order, so that a duplicate line fails even if the coins
    /// happen to balance. Lines +600, -300, +300 give 600 on each count. The reasons must name at
    /// least one line, because the last line is read by index.
    /// </summary>
    private static async Task AssertWalletAsync(PaymentWorld world, string playerId, long coins, string[] reasons)
    {
        var wallet = world.Server.Service<WalletService>();
        Assert.Equal(coins, await wallet.BalanceAsync(playerId));
        // A new scope brings a new database context, so the lines are read from the database and
        // not from entities tracked earlier.
        await using var scope = world.Server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<Storage.QuorrelDbContext>();
        // Ordering by Id puts the lines in the order they were written, on which both the list of
        // reasons and the last BalanceAfter depend.
        var ledger = db.Ledger.Where(e => e.PlayerId == playerId).OrderBy(e => e.Id).ToList();
        Assert.Equal(reasons, ledger.Select(e => e.Reason));
        Assert.Equal(coins, ledger.Sum(e => e.Delta));
        Assert.Equal(coins, ledger[^1].BalanceAfter);
    }

    /// <summary>The provider: the sandbox as a service of its own on loopback, with the account the servers use.</summary>
    private sealed class Provider : IAsyncDisposable
    {
        private readonly WebApplication _app;
        private readonly Uri _address;
        /// <summary>
        /// One set of credentials is kept for the sandbox and for the servers. A second call to
        /// ForLocalSandbox would give an account this sandbox does not know.
        /// </summary>
        private readonly MobileMoneyCredentials _credentials;

        private Provider(MpesaSandbox.MpesaSandbox sandbox, WebApplication app, Uri address, MobileMoneyCredentials credentials) =>
            (Sandbox, _app, _address, _credentials) = (sandbox, app, address, credentials);

        /// <summary>
        /// The same object that the web application serves, so a test can read the payouts and
        /// change the settings while servers talk to it over HTTP.
        /// </summary>
        public MpesaSandbox.MpesaSandbox Sandbox { get; }

        public static async Task<Provider> StartAsync()
        {
            var credentials = MobileMoneyCredentials.ForLocalSandbox();
            var sandbox = new MpesaSandbox.MpesaSandbox(credentials.ToSandboxAccount(), new SandboxSettings { PromptAnswer = PromptAnswer.Manual, CallbackDelay = TimeSpan.Zero });
            // Port 0 lets the system pick a free port, so tests can run side by side. The address
            // returned holds the real port and is the one Configure hands out.
            var (app, address) = await SandboxHost.StartAsync("http://127.0.0.1:0", sandbox, TestContext.Current.CancellationToken);
            return new Provider(sandbox, app, address, credentials);
        }

        /// <summary>
        /// Passed to PaymentWorld as its configuration step, so a server takes this address and
        /// account instead of the sandbox inside it.
        /// </summary>
        public void Configure(ServerOptions options)
        {
            options.Payments.Provider = _address.ToString();
            options.Payments.Credentials = _credentials;
        }

        public async ValueTask DisposeAsync()
        {
            // The web application goes first, because its requests still use the sandbox until it
            // has stopped.
            await _app.DisposeAsync();
            Sandbox.Dispose();
        }
    }
}

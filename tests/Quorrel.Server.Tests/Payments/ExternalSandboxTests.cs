/*
 * Buys and sells through a sandbox hosted at its own address, where the server knows nothing but
 * that address and an account. One test covers the normal round trip and then a server with an
 * unknown account. The other answers two prompts while the server is down and lets
 * PaymentReconciler learn the outcomes afterwards. Each test builds the sandbox, hosts it and then
 * starts the worlds, and disposal runs in the reverse order.
 */
using Quorrel.MpesaSandbox;
using Quorrel.Server.Payments;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Payments;

/// <summary>The server against a provider at another address (here the sandbox as a service of its own), as with real credentials.</summary>
public sealed class ExternalSandboxTests
{
    [Fact]
    public async Task A_server_configured_with_an_account_and_a_provider_address_buys_and_sells_through_it()
    {
        var credentials = MobileMoneyCredentials.ForLocalSandbox();
        using var sandbox = new MpesaSandbox.MpesaSandbox(credentials.ToSandboxAccount(),
            new SandboxSettings { PromptAnswer = PromptAnswer.Approve, CallbackDelay = TimeSpan.Zero });
        var (app, address) = await SandboxHost.StartAsync("http://127.0.0.1:0", sandbox, TestContext.Current.CancellationToken);
        // Declared with var, this is a real variable and not a discard, so the host keeps running
        // until the test ends.
        await using var _ = app;
        await using var world = await PaymentWorld.StartAsync(configure: o =>
        {
            o.Payments.Provider = address.ToString();
            o.Payments.Credentials = credentials;
        });
        var (player, phone) = await world.NewPhonePlayerAsync();

        var bought = await world.BuyAsync(player, phone, 400);
        Assert.Equal(PaymentStates.Succeeded, (await world.SettledAsync(bought.GetProperty("Request").GetString()!)).Status);
        var sold = await world.SellAsync(player, phone, 150);
        Assert.Equal(PaymentStates.Succeeded, (await world.SettledAsync(sold.GetProperty("Request").GetString()!)).Status);

        // 400 bought less 150 sold leaves 250 in both wallet figures, so bought coins can be sold
        // again.
        Assert.Equal((250L, 250L), await world.WalletAsync(player));
        // One prompt and one payout: neither request was sent to the provider twice.
        Assert.Single(sandbox.Prompts);
        Assert.Single(sandbox.Payouts);

        // An account the provider does not know gets no token, so nothing goes out.
        await using var stranger = await PaymentWorld.StartAsync(configure: o =>
        {
            o.Payments.Provider = address.ToString();
            // A fresh call gives credentials that differ from those the sandbox was built with,
            // while the address stays right. The refusal below is thus caused by the account and
            // not by an unreachable provider.
            o.Payments.Credentials = MobileMoneyCredentials.ForLocalSandbox();
        });
        var (other, otherPhone) = await stranger.NewPhonePlayerAsync();
        await BackendAssert.FunctionRefuses(PaymentErrors.ProviderUnavailable, () => stranger.BuyAsync(other, otherPhone, 10));
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_purchase_whose_result_was_posted_while_the_server_was_down_is_settled_from_the_providers_status(DatabaseKind kind)
    {
        var credentials = MobileMoneyCredentials.ForLocalSandbox();
        using var sandbox = new MpesaSandbox.MpesaSandbox(credentials.ToSandboxAccount(),
            new SandboxSettings { PromptAnswer = PromptAnswer.Manual, CallbackDelay = TimeSpan.Zero });
        var (app, address) = await SandboxHost.StartAsync("http://127.0.0.1:0", sandbox, TestContext.Current.CancellationToken);
        await using var _ = app;
        // Not disposed here, since RestartAsync further down takes over from this world.
        var before = await PaymentWorld.StartAsync(kind, o =>
        {
            o.Payments.Provider = address.ToString();
            o.Payments.Credentials = credentials;
        });
        var (player, phone) = await before.NewPhonePlayerAsync();
        var playerId = player.PlayFabId!;
        await before.BuyAsync(player, phone, 250);
        await before.BuyAsync(player, phone, 70);
        // The list is copied before the stop, in the order of the purchases: index 0 is the one
        // for 250 and index 1 the one for 70.
        var prompts = sandbox.Prompts.ToList();

        // Their results go to the stopped server's address (its port is gone) and are lost.
        await using var after = await before.RestartAsync(whileDown: async () =>
        {
            // Answer returns true when the prompt took the answer, so both outcomes are fixed at
            // the provider while no server is there to hear of them.
            Assert.True(sandbox.Answer(prompts[0].CheckoutRequestId, PromptState.Approved));
            Assert.True(sandbox.Answer(prompts[1].CheckoutRequestId, PromptState.Declined));
            // Gives the posts time to fail before the new server starts.
            await Task.Delay(100, TestContext.Current.CancellationToken);
        });
        var reconciler = after.Server.Service<PaymentReconciler>();
        // Nothing settles while the purchases are recent. After three minutes one pass settles
        // both, as a declined purchase counts as settled too, and the next pass finds none left.
        Assert.Equal(0, (await reconciler.ReconcileOnceAsync(TestContext.Current.CancellationToken)).Settled);
        after.Server.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.Equal(2, (await reconciler.ReconcileOnceAsync(TestContext.Current.CancellationToken)).Settled);
        Assert.Equal(0, (await reconciler.ReconcileOnceAsync(TestContext.Current.CancellationToken)).Settled);

        // The approved 250 is credited and the declined 70 is not.
        Assert.Equal(250, await after.Server.Service<Quorrel.Server.Economy.WalletService>().BalanceAsync(playerId));
        // No posted result was delivered, so the coins can have come from the status queries
        // alone.
        Assert.All(prompts, p => Assert.False(p.CallbackDelivered));
    }
}

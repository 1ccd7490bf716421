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
        using var sandbox = new MpesaSandbox.MpesaSandbox(new SandboxAccount(credentials.Shortcode, credentials.Passkey, credentials.ClientId,
            credentials.ClientSecret, credentials.ShortcodeB2c, credentials.ClientIdB2c, credentials.ClientSecretB2c, credentials.InitiatorNameB2c,
            credentials.SecurityKey), new SandboxSettings { PromptAnswer = PromptAnswer.Approve, CallbackDelay = TimeSpan.Zero });
        var (app, address) = await SandboxHost.StartAsync("http://127.0.0.1:0", sandbox, TestContext.Current.CancellationToken);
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

        Assert.Equal((250L, 250L), await world.WalletAsync(player));
        Assert.Single(sandbox.Prompts);
        Assert.Single(sandbox.Payouts);

        // An account the provider does not know gets no token, so nothing goes out.
        await using var stranger = await PaymentWorld.StartAsync(configure: o =>
        {
            o.Payments.Provider = address.ToString();
            o.Payments.Credentials = MobileMoneyCredentials.ForLocalSandbox();
        });
        var (other, otherPhone) = await stranger.NewPhonePlayerAsync();
        await BackendAssert.FunctionRefuses(PaymentErrors.ProviderUnavailable, () => stranger.BuyAsync(other, otherPhone, 10));
    }
}

/*
 * Runs coin purchases from the player's request to the wallet, with the sandbox inside the server
 * playing the provider. A purchase takes a one-time handle, asks for a prompt and returns a
 * request id; the sandbox later posts the result to the prompt's callback address, and
 * SettledAsync polls the stored request until it leaves pending. Tests steer the sandbox through
 * its settings before buying, or post callbacks themselves to imitate replays and forgeries.
 * Outcomes are judged by the wallet and, in several tests, by the ledger, since the callback
 * endpoint acknowledges results it ignores too.
 */
using System.Net;
using System.Net.Http.Headers;
using Quorrel.Contracts.Backend;
using Quorrel.MpesaSandbox;
using Quorrel.Server.Economy;
using Quorrel.Server.Payments;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Payments;

/// <summary>Buying coins through the sandbox over HTTP: credited exactly once, and only for a real, matching, pending result.</summary>
public sealed class PurchaseTests
{
    [Fact]
    public async Task An_approved_prompt_credits_the_coins_once_as_withdrawable_and_a_replay_changes_nothing()
    {
        await using var world = await PaymentWorld.StartAsync();
        var (player, phone) = await world.NewPhonePlayerAsync();

        var sent = await world.BuyAsync(player, phone, 300);
        // The result arrives in the background after the purchase call returned, so reading the
        // wallet before this wait would race with it. The poll gives up with a TimeoutException
        // after 200 tries 25 ms apart, about five seconds.
        var request = await world.SettledAsync(sent.GetProperty("Request").GetString()!);

        Assert.Equal(PaymentStates.Succeeded, request.Status);
        // The pair is total coins and the withdrawable part; equal values mean the bought coins
        // can be sold again.
        Assert.Equal((300L, 300L), await world.WalletAsync(player));
        var prompt = world.Sandbox.Prompts.Single();
        Assert.Equal(PromptState.Approved, prompt.State);
        Assert.Equal(phone, prompt.Phone);

        // The provider's own result posted again, and once more with a forged success.
        var url = prompt.CallbackUrl;
        var checkout = prompt.CheckoutRequestId;
        // PostCallbackAsync asserts that the server answers ResultCode 0, so a replay is
        // acknowledged like a first delivery and its lack of effect shows only in the wallet and
        // ledger.
        await world.PostCallbackAsync(url, PaymentWorld.PromptSuccess(checkout, 300));
        await world.PostCallbackAsync(url, PaymentWorld.PromptSuccess(checkout, 300));

        Assert.Equal((300L, 300L), await world.WalletAsync(player));
        var ledger = await world.LedgerAsync(player);
        // A double credit that was later reversed would also leave 300 in the wallet; a single
        // ledger entry rules that out.
        Assert.Single(ledger);
        Assert.Equal(LedgerReasons.Payment, ledger[0].Reason);
        Assert.Equal(300, ledger.Sum(e => e.Delta));
    }

    [Theory]
    [InlineData("Decline", 1032)]
    [InlineData("Timeout", 1037)]
    [InlineData("InsufficientBalance", 1)]
    public async Task A_prompt_that_is_not_paid_credits_nothing(string answer, int code)
    {
        await using var world = await PaymentWorld.StartAsync();
        // The settings must be in place before the purchase, because the default sandbox approves
        // a prompt after 20 ms. The 50 ms prompt time-out keeps the "Timeout" case well inside
        // SettledAsync's wait.
        await world.SandboxAsync(new { promptAnswer = answer, promptTimeoutMs = 50 });
        var (player, phone) = await world.NewPhonePlayerAsync();

        var request = await world.SettledAsync((await world.BuyAsync(player, phone, 500)).GetProperty("Request").GetString()!);

        Assert.Equal(PaymentStates.Failed, request.Status);
        // The provider's own code is kept on the request, so the three failures stay
        // distinguishable although they share one status.
        Assert.Equal(code, request.ResultCode);
        Assert.Equal((0L, 0L), await world.WalletAsync(player));
        Assert.Empty(await world.LedgerAsync(player));
    }

    [Fact]
    public async Task Forged_results_change_nothing_and_the_real_approval_still_counts()
    {
        await using var world = await PaymentWorld.StartAsync();
        // Manual leaves the prompt unanswered, so the request is still pending while the forged
        // results come in; an automatic approval would settle it first and hide what they do.
        await world.SandboxAsync(new { promptAnswer = "Manual" });
        var (player, phone) = await world.NewPhonePlayerAsync();
        var (other, otherPhone) = await world.NewPhonePlayerAsync();
        var id = (await world.BuyAsync(player, phone, 200)).GetProperty("Request").GetString()!;
        // This second purchase exists to yield a genuine callback address that belongs to a
        // different pending request.
        await world.BuyAsync(other, otherPhone, 50);
        var mine = world.Sandbox.PromptsTo(phone).Single();
        var url = mine.CallbackUrl;
        var checkout = mine.CheckoutRequestId;
        var othersUrl = world.Sandbox.PromptsTo(otherPhone).Single().CallbackUrl;

        // A guessed token, the right token with another amount or another provider id, a malformed body,
        // and my prompt's result posted to the other player's address.
        await world.PostCallbackAsync(url[..url.LastIndexOf('/')] + "/" + new string('a', 64), PaymentWorld.PromptSuccess(checkout, 200));
        // The address and the provider id are right and only the amount differs, 200,000 against
        // the 200 asked for. This is the case that must leave the "another amount" line looked for
        // in the log at the end.
        await world.PostCallbackAsync(url, PaymentWorld.PromptSuccess(checkout, 200_000));
        await world.PostCallbackAsync(url, PaymentWorld.PromptSuccess("ws_CO_other", 200));
        await world.PostCallbackAsync(url, new { Body = "nonsense" });
        await world.PostCallbackAsync(othersUrl, PaymentWorld.PromptSuccess(checkout, 200));

        // Staying pending matters as much as the empty wallet: a forged result that closed the
        // request would make the real approval below count for nothing.
        Assert.Equal(PaymentStates.Pending, (await world.RequestAsync(id)).Status);
        Assert.Equal((0L, 0L), await world.WalletAsync(player));
        Assert.Equal((0L, 0L), await world.WalletAsync(other));

        // The approval goes through the phone's page, so the sandbox itself sends the genuine
        // callback to the same address the forgeries used.
        Assert.Equal(HttpStatusCode.OK, await world.AnswerOnPhoneAsync(world.PhonePage(phone), checkout, "approve"));
        Assert.Equal(PaymentStates.Succeeded, (await world.SettledAsync(id)).Status);
        Assert.Equal((200L, 200L), await world.WalletAsync(player));
        Assert.Contains(world.Server.Logs.Lines, line => line.Contains("another amount", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_pending_purchase_survives_a_restart_and_its_late_result_is_credited()
    {
        // Both servers are given this directory and the same credentials, so the second finds the
        // first one's stored request. The GUID keeps parallel runs apart.
        var dataDirectory = Path.Combine(Path.GetTempPath(), "quorrel-tests", Guid.NewGuid().ToString("N"));
        var credentials = MobileMoneyCredentials.ForLocalSandbox();
        // Declared outside the block because the sandbox's records and the player's client belong
        // to the first server, which is gone once the block ends.
        string url, checkout, playerId, phone;
        await using (var before = await PaymentWorld.StartAsync(configure: o => o.Payments.Credentials = credentials, dataDirectory: dataDirectory))
        {
            await before.SandboxAsync(new { promptAnswer = "Manual" });
            (var player, phone) = await before.NewPhonePlayerAsync();
            playerId = player.PlayFabId!;
            await before.BuyAsync(player, phone, 120);
            var prompt = before.Sandbox.Prompts.Single();
            url = prompt.CallbackUrl;
            checkout = prompt.CheckoutRequestId;
        }

        // StartAsync returns after the reconciler's first pass, so the late result is posted to a
        // server that has already looked over its pending requests.
        await using var after = await PaymentWorld.StartAsync(configure: o => o.Payments.Credentials = credentials, dataDirectory: dataDirectory);
        await after.PostCallbackAsync(url, PaymentWorld.PromptSuccess(checkout, 120));

        // The balance is read by player id through the service, as the player's client was bound
        // to the stopped server.
        Assert.Equal(120, await after.Server.Service<WalletService>().BalanceAsync(playerId));
        // The server has to let go of its files before the directory can be deleted, hence the
        // explicit call. The await using disposes it once more at the end, so disposal must
        // tolerate being repeated.
        await after.DisposeAsync();
        // A file still in use leaves the directory behind without failing a test whose assertions
        // have passed.
        try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task Amounts_that_are_not_a_whole_number_from_1_to_the_providers_limit_are_refused()
    {
        await using var world = await PaymentWorld.StartAsync();
        var (player, phone) = await world.NewPhonePlayerAsync();
        // 0 and 250,001 lie just outside the accepted range of 1 to 250,000. The fraction, the
        // string and the boolean have the wrong type, and 1e12 and 3,000,000,000 exceed a 32-bit
        // int, so a careless conversion would overflow.
        object[] amounts = [0, -5, 250_001, 1.5, "100", 1e12, 3_000_000_000L, true];
        foreach (var amount in amounts)
            await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter, () => world.BuyAsync(player, phone, amount));
        foreach (var badPhone in new[] { "0712345678", "25471234567x", "+254712345678", "2547123456789" })
            await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter, () => world.BuyAsync(player, badPhone, 10));
        Assert.Equal((0L, 0L), await world.WalletAsync(player));
        // No prompt was recorded, so the refusals came before the provider was asked for anything.
        Assert.Empty(world.Sandbox.Prompts);
    }

    [Fact]
    public async Task A_handle_works_once_for_its_own_player_and_kind_and_is_no_provider_token()
    {
        await using var world = await PaymentWorld.StartAsync();
        var (player, phone) = await world.NewPhonePlayerAsync();
        var (other, _) = await world.NewPhonePlayerAsync();
        var handle = await world.HandleAsync(player, CloudFunctionNames.LipaNaMpesaToken);
        // Every attempt sends the same body apart from the handle, so a refusal can only be about
        // the handle or who uses it. BuyAsync would not do, as it fetches a fresh handle itself.
        object Buy(string h) => new { amount = 10, phoneNumber = phone, authtoken = h, partyA = phone };

        await BackendAssert.FunctionRefuses(PaymentErrors.InvalidAuthToken, () => other.RunAsync(CloudFunctionNames.LipaNaMpesaRequest, Buy(handle)));
        // A new handle is taken so that the test does not depend on whether the other player's
        // attempt used up the first one.
        handle = await world.HandleAsync(player, CloudFunctionNames.LipaNaMpesaToken);
        await player.RunAsync(CloudFunctionNames.LipaNaMpesaRequest, Buy(handle));
        await BackendAssert.FunctionRefuses(PaymentErrors.InvalidAuthToken, () => player.RunAsync(CloudFunctionNames.LipaNaMpesaRequest, Buy(handle)));
        var payoutHandle = await world.HandleAsync(player, CloudFunctionNames.GetB2cToken);
        await BackendAssert.FunctionRefuses(PaymentErrors.InvalidAuthToken, () => player.RunAsync(CloudFunctionNames.LipaNaMpesaRequest, Buy(payoutHandle)));

        // The provider does not know the handle as a token.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/sandbox/mpesa/mpesa/stkpush/v1/processrequest")
        {
            Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", await world.HandleAsync(player, CloudFunctionNames.LipaNaMpesaToken));
        using var response = await world.Server.Http.SendAsync(request, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task A_provider_that_is_down_refuses_the_prompt_and_moves_no_coin()
    {
        await using var world = await PaymentWorld.StartAsync();
        await world.SandboxAsync(new { down = true });
        var (player, phone) = await world.NewPhonePlayerAsync();

        // The refusal comes from the call itself, so there is no request id to wait on and the
        // wallet can be read at once.
        await BackendAssert.FunctionRefuses(PaymentErrors.ProviderUnavailable, () => world.BuyAsync(player, phone, 100));
        Assert.Equal((0L, 0L), await world.WalletAsync(player));
        Assert.Empty(world.Sandbox.Prompts);
    }

    [Fact]
    public async Task A_prompt_whose_answer_is_too_slow_stays_pending_and_is_credited_when_its_result_comes()
    {
        // The provider took the prompt but answers after the server stopped waiting: closing it as
        // failed would drop a payment the player then makes.
        await using var world = await PaymentWorld.StartAsync(configure: o => o.Payments.ProviderTimeout = TimeSpan.FromMilliseconds(300));
        var (player, phone) = await world.NewPhonePlayerAsync();
        await world.SettledAsync((await world.BuyAsync(player, phone, 10)).GetProperty("Request").GetString()!); // the provider's token is at hand
        // The answer takes 3000 ms against the server's 300 ms limit, so the call returns without
        // it. Even both delays added together, 3.5 seconds, fit in the roughly five seconds
        // SettledAsync waits; longer ones would need a longer poll.
        await world.SandboxAsync(new { responseDelayMs = 3000, callbackDelayMs = 500 });

        var sent = await world.BuyAsync(player, phone, 100);
        var id = sent.GetProperty("Request").GetString()!;
        // Without the answer the server never learned the provider's id for this prompt, so the
        // result must be accepted for a request that has no id to compare.
        Assert.Null((await world.RequestAsync(id)).ProviderRequestId);

        Assert.Equal(PaymentStates.Succeeded, (await world.SettledAsync(id)).Status);
        // 110 is the first purchase of 10 plus the slow one of 100.
        Assert.Equal((110L, 110L), await world.WalletAsync(player));
    }

    [Fact]
    public async Task No_secret_of_the_account_and_no_handle_appears_in_a_log_or_an_answer()
    {
        // Created here and handed to the server, so the test knows the exact values to search for.
        var credentials = MobileMoneyCredentials.ForLocalSandbox();
        await using var world = await PaymentWorld.StartAsync(configure: o => o.Payments.Credentials = credentials);
        var (player, phone) = await world.NewPhonePlayerAsync();
        var handle = await world.HandleAsync(player, CloudFunctionNames.LipaNaMpesaToken);
        var answer = await player.RunAsync(CloudFunctionNames.LipaNaMpesaRequest, new { amount = 10, phoneNumber = phone, authtoken = handle, partyA = phone });
        // Waiting for the result brings the callback's log lines into the search as well as those
        // of the request.
        await world.SettledAsync(answer.GetProperty("Request").GetString()!);

        string[] secrets = [credentials.Passkey, credentials.ClientSecret, credentials.ClientSecretB2c, credentials.SecurityKey, credentials.ClientId, handle];
        var logs = string.Join("\n", world.Server.Logs.Lines);
        Assert.All(secrets, secret => Assert.DoesNotContain(secret, logs, StringComparison.Ordinal));
        Assert.All(secrets, secret => Assert.DoesNotContain(secret, answer.GetRawText(), StringComparison.Ordinal));
        // The phone number is kept out of the logs too, though it is not among the values checked
        // against the answer.
        Assert.DoesNotContain(phone, logs, StringComparison.Ordinal);
    }
}

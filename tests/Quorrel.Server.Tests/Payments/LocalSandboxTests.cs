/*
 * Checks who may use the sandbox inside the server, and when a server that has it may pay out.
 * Some tests start a world that listens on every interface and send requests as outside clients,
 * while others stay on loopback and use the phone pages as a player would. Refusals are judged by
 * the status code and also by their effects: prompt states, sandbox settings, wallets and ledgers
 * must be what they would be without the attempts. Where a payout has to stay pending, the test
 * raises the callback delay before the sale and sets it back to zero afterwards.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Quorrel.MpesaSandbox;
using Quorrel.Server.Economy;
using Quorrel.Server.Payments;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Payments;

/// <summary>
/// The sandbox inside the server is for this computer only: programs elsewhere reach none of its
/// pages, settings or result addresses; on this computer a phone's prompts are read and answered
/// only at the address the phone's own player was given; and nothing shows a result address.
/// </summary>
public sealed class LocalSandboxTests
{
    /// <summary>A server on every interface (allowed to pay out), with loopback as a trusted proxy so that a forwarded address stands for a client elsewhere.</summary>
    private static Task<PaymentWorld> ExposedWorldAsync(DatabaseKind kind) => PaymentWorld.StartAsync(kind, o =>
    {
        o.Urls = ["http://0.0.0.0:0"];
        o.TrustedProxies = ["127.0.0.1"];
        o.Payments.AllowLocalPayoutsBeyondLoopback = true;
        // Prompts wait for an answer, so one that an outsider managed to approve or decline would
        // show by its changed state.
        o.Payments.LocalSandbox.PromptAnswer = PromptAnswer.Manual;
    });

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_client_elsewhere_is_refused_every_page_setting_and_result_address_and_settles_nothing(DatabaseKind kind)
    {
        await using var world = await ExposedWorldAsync(kind);
        var (player, phone) = await world.NewPhonePlayerAsync();
        await world.FundAsync(player, 500, CoinPart.Withdrawable);
        // Must come before the sale: the payout's result is held for a minute, so the payout is
        // still open while the outsiders try to settle it.
        await world.SandboxAsync(new { callbackDelayMs = 60_000 });
        // The path alone is kept, so that the same request can be sent to the server through
        // loopback or through its network address.
        var page = new Uri((await world.BuyAsync(player, phone, 100)).GetProperty("PhonePage").GetString()!).AbsolutePath;
        await world.SellAsync(player, phone, 500);
        var prompt = world.Sandbox.Prompts.Single();
        var payout = world.Sandbox.Payouts.Single();

        // Even holding the page's key and the result addresses' tokens, which only this computer and the provider know.
        (HttpMethod Method, string Path, string? Json)[] attempts =
        [
            (HttpMethod.Get, "/sandbox/mpesa/phone", null),
            (HttpMethod.Get, page, null),
            (HttpMethod.Get, page + "/state", null),
            (HttpMethod.Post, $"{page}/prompts/{prompt.CheckoutRequestId}/decline", "{}"),
            (HttpMethod.Post, "/sandbox/mpesa/sandbox/settings", """{"payoutAnswer":"Fail"}"""),
            (HttpMethod.Get, "/sandbox/mpesa/oauth/v1/generate?grant_type=client_credentials", null),
            (HttpMethod.Post, new Uri(prompt.CallbackUrl).AbsolutePath, JsonSerializer.Serialize(PaymentWorld.PromptSuccess(prompt.CheckoutRequestId, 100))),
            (HttpMethod.Post, new Uri(payout.QueueTimeoutUrl).AbsolutePath, "{}"),
            (HttpMethod.Post, new Uri(payout.ResultUrl).AbsolutePath, """{"Result":{"ResultCode":2001}}"""),
        ];
        var outsiders = new List<(string Who, HttpClient Http, Action<HttpRequestMessage> Mark)>
        {
            ("a client behind the trusted proxy", world.Server.Http, r => r.Headers.Add("X-Forwarded-For", "203.0.113.9")),
            ("a proxy on this computer that nobody trusts", world.Server.Http, r => r.Headers.Add("Forwarded", "for=198.51.100.4")),
        };
        // The third outsider connects through the machine's own network address with no forwarding
        // header. On a machine that has loopback alone this is null, which using accepts, and the
        // test goes on with the other two.
        using var direct = NetworkAddress() is { } address
            ? new HttpClient { BaseAddress = new Uri($"http://{address}:{world.Server.BaseAddress.Port}/") }
            : null;
        if (direct is not null) outsiders.Add(("a client on the network", direct, _ => { }));

        // Nine attempts for each outsider make 18 requests, or 27 when there is a network address.
        // The message names the outsider and the path, since one assertion serves them all.
        foreach (var (who, http, mark) in outsiders)
            foreach (var (method, path, json) in attempts)
            {
                // A request message can be sent once, so each attempt builds its own.
                using var request = new HttpRequestMessage(method, path);
                if (json is not null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
                mark(request);
                using var response = await http.SendAsync(request, TestContext.Current.CancellationToken);
                Assert.True(response.StatusCode == HttpStatusCode.Forbidden, $"{who}: {method} {path} answered {(int)response.StatusCode}");
            }

        // Neither the decline nor the posted success reached the prompt, and the attempt to make
        // payouts fail did not change the setting.
        Assert.Equal(PromptState.Waiting, prompt.State);
        Assert.Equal(PayoutAnswer.Succeed, world.Sandbox.Settings.PayoutAnswer);
        // With the delay gone and three minutes passed, the payout is settled from what the
        // provider itself says, which is that it was paid.
        await world.SandboxAsync(new { callbackDelayMs = 0 });
        world.Server.Clock.Advance(TimeSpan.FromMinutes(3));
        await world.Server.Service<PaymentReconciler>().ReconcileOnceAsync(TestContext.Current.CancellationToken);
        // The payout's ledger line carries the id of its request as its reference, which gives the
        // id to wait for.
        var sale = (await world.LedgerAsync(player)).Single(e => e.Reason == LedgerReasons.Payout).Reference!;
        Assert.Equal(PaymentStates.Succeeded, (await world.SettledAsync(sale)).Status);
        // 500 funded less 500 sold is 0. The posted failure would have refunded 500 and the posted
        // success would have credited 100, so either one would show here.
        Assert.Equal((0L, 0L), await world.WalletAsync(player));
        Assert.Equal(0, (await world.LedgerAsync(player)).Sum(e => e.Delta));
    }

    [Fact]
    public async Task On_this_computer_a_phone_page_answers_only_at_its_own_key_for_its_own_prompts_and_shows_no_result_address()
    {
        await using var world = await PaymentWorld.StartAsync(configure: o => o.Payments.LocalSandbox.PromptAnswer = PromptAnswer.Manual);
        var (ann, annPhone) = await world.NewPhonePlayerAsync();
        var (ben, benPhone) = await world.NewPhonePlayerAsync();
        var annSent = await world.BuyAsync(ann, annPhone, 100);
        var annPage = new Uri(annSent.GetProperty("PhonePage").GetString()!).AbsolutePath;
        // Ben's page comes from the world and not from a purchase answer. The check on Ann's page
        // below shows that both ways give the same path.
        var benPage = world.PhonePage(benPhone);
        await world.BuyAsync(ben, benPhone, 70);
        var annPrompt = world.Sandbox.PromptsTo(annPhone).Single();
        // Must be read before Ann's purchase to Ben's phone further down, which adds a second
        // prompt there and would make Single throw.
        var benPrompt = world.Sandbox.PromptsTo(benPhone).Single();
        Assert.Equal(world.PhonePage(annPhone), annPage);

        // A prompt to a phone the account did not register with comes with no page: it is that phone's owner's to answer.
        Assert.False((await world.BuyAsync(ann, benPhone, 30)).TryGetProperty("PhonePage", out _));

        var wrongKey = "/sandbox/mpesa/phone/" + annPhone + "/" + new string('A', 43);
        // The paths tried are one with no phone or key, Ann's phone with a wrong key, with and
        // without the state suffix, and Ann's phone with Ben's valid key. The last shows that a
        // key opens its own phone and no other.
        foreach (var path in new[] { "/sandbox/mpesa/phone/state", wrongKey, wrongKey + "/state", $"/sandbox/mpesa/phone/{annPhone}/{benPage.Split('/')[^1]}/state" })
        {
            using var response = await world.Server.Http.GetAsync(path, TestContext.Current.CancellationToken);
            Assert.True(response.StatusCode == HttpStatusCode.NotFound, $"{path} answered {(int)response.StatusCode}");
        }
        // Two different mismatches: the right prompt through a wrong key, then Ben's prompt
        // through Ann's valid page. Both answer not found, and Ben's prompt stays waiting.
        Assert.Equal(HttpStatusCode.NotFound, await world.AnswerOnPhoneAsync(wrongKey, annPrompt.CheckoutRequestId, "approve"));
        Assert.Equal(HttpStatusCode.NotFound, await world.AnswerOnPhoneAsync(annPage, benPrompt.CheckoutRequestId, "decline"));
        Assert.Equal(PromptState.Waiting, benPrompt.State);

        // Ann's own page: her prompts only, and no result address or token anywhere on it.
        var html = await world.Server.Http.GetStringAsync(annPage, TestContext.Current.CancellationToken);
        var state = await world.Server.Http.GetStringAsync(annPage + "/state", TestContext.Current.CancellationToken);
        var prompts = JsonDocument.Parse(state).RootElement.GetProperty("prompts");
        // Three prompts exist by now, Ann's own and two on Ben's phone, and the state lists just
        // the first. The 30 that Ann ordered to Ben's phone is missing because the list goes by
        // phone and not by buyer.
        Assert.Equal([annPrompt.CheckoutRequestId], prompts.EnumerateArray().Select(p => p.GetProperty("checkoutRequestId").GetString()));
        foreach (var secret in world.Sandbox.Prompts.Select(p => p.CallbackUrl).Append(CallbackAddresses.Root))
        {
            // The last path segment is where a result address carries its token, so searching for
            // that segment also catches a token shown without the rest of its address.
            Assert.DoesNotContain(secret.Split('/')[^1], html, StringComparison.Ordinal);
            Assert.DoesNotContain(secret.Split('/')[^1], state, StringComparison.Ordinal);
        }
        Assert.Equal(HttpStatusCode.OK, await world.AnswerOnPhoneAsync(annPage, annPrompt.CheckoutRequestId, "approve"));
        // An answered prompt cannot be answered again: the later decline gets a conflict, the
        // approval stands and the 100 coins arrive.
        Assert.Equal(HttpStatusCode.Conflict, await world.AnswerOnPhoneAsync(annPage, annPrompt.CheckoutRequestId, "decline"));
        Assert.Equal(PaymentStates.Succeeded, (await world.SettledAsync(annSent.GetProperty("Request").GetString()!)).Status);
        Assert.Equal((100L, 100L), await world.WalletAsync(ann));
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_queue_time_out_posted_for_a_payout_the_provider_paid_refunds_nothing(DatabaseKind kind)
    {
        // What an empty post to a payout's time-out address did: refund a payout that had been paid.
        await using var world = await PaymentWorld.StartAsync(kind);
        // Holds back the provider's own result, so that the payout is still pending when the
        // time-out is posted. The delay returns to zero before that post, so later results are not
        // held.
        await world.SandboxAsync(new { callbackDelayMs = 60_000 });
        var (player, phone) = await world.NewPhonePlayerAsync();
        await world.FundAsync(player, 500, CoinPart.Withdrawable);
        var id = (await world.SellAsync(player, phone, 500)).GetProperty("Request").GetString()!;
        await world.SandboxAsync(new { callbackDelayMs = 0 });

        // An empty body at the payout's real time-out address says nothing about whether it was
        // paid, so it may not decide the outcome by itself.
        await world.PostCallbackAsync(world.Sandbox.Payouts.Single().QueueTimeoutUrl, new { });

        // The payout ends as succeeded. A refund would have left 500 in the wallet and a third
        // line in the ledger.
        Assert.Equal(PaymentStates.Succeeded, (await world.SettledAsync(id)).Status);
        Assert.Equal((0L, 0L), await world.WalletAsync(player));
        Assert.Equal([LedgerReasons.Prize, LedgerReasons.Payout], (await world.LedgerAsync(player)).Select(e => e.Reason));
    }

    [Fact]
    public async Task A_server_that_listens_beyond_this_computer_with_the_local_sandbox_warns_and_makes_no_payout_unless_allowed()
    {
        // Listens on every interface like the exposed world above, but leaves out the option that
        // allows payouts there.
        await using var world = await PaymentWorld.StartAsync(configure: o => o.Urls = ["http://0.0.0.0:0"]);
        Assert.Contains(world.Server.Logs.Lines, line => line.StartsWith("Warning", StringComparison.Ordinal)
            && line.Contains("local sandbox", StringComparison.Ordinal) && line.Contains("listens beyond this computer", StringComparison.Ordinal));
        var (player, phone) = await world.NewPhonePlayerAsync();
        await world.FundAsync(player, 300, CoinPart.Withdrawable);

        // The refusal leaves nothing half done: the wallet keeps its 300 and the sandbox received
        // no payout.
        await BackendAssert.FunctionRefuses(PaymentErrors.PayoutsOff, () => world.SellAsync(player, phone, 200));
        Assert.Equal((300L, 300L), await world.WalletAsync(player));
        Assert.Empty(world.Sandbox.Payouts);

        // The counterpart with default addresses: the same sandbox without the warning, which
        // shows that the warning depends on where the server listens.
        await using var loopback = await PaymentWorld.StartAsync();
        Assert.DoesNotContain(loopback.Server.Logs.Lines, line => line.Contains("listens beyond this computer", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_prompt_left_waiting_when_the_server_stops_is_still_on_the_same_phone_page_after_the_restart()
    {
        var world = await PaymentWorld.StartAsync(configure: o => o.Payments.LocalSandbox.PromptAnswer = PromptAnswer.Manual);
        var (player, phone) = await world.NewPhonePlayerAsync();
        var sent = await world.BuyAsync(player, phone, 250);
        // The page, the prompt's id and the player's id are taken from the first server, because
        // the test uses them against the second one.
        var page = new Uri(sent.GetProperty("PhonePage").GetString()!).AbsolutePath;
        var checkout = world.Sandbox.Prompts.Single().CheckoutRequestId;
        var playerId = player.PlayFabId!;

        await using var after = await world.RestartAsync();
        // The page's path is the same after the restart, so a page the player left open keeps
        // working.
        Assert.Equal(page, after.PhonePage(phone));
        // Uses the old path with the old prompt id. An OK shows that the sandbox kept the waiting
        // prompt across the restart, and the purchase then settles and credits its 250.
        Assert.Equal(HttpStatusCode.OK, await after.AnswerOnPhoneAsync(page, checkout, "approve"));

        Assert.Equal(PaymentStates.Succeeded, (await after.SettledAsync(sent.GetProperty("Request").GetString()!)).Status);
        Assert.Equal(250, await after.Server.Service<WalletService>().BalanceAsync(playerId));
    }

    /// <summary>An IPv4 address of this machine that is not loopback, or null when it has none.</summary>
    private static IPAddress? NetworkAddress() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
}

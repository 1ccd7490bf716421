using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.MpesaSandbox;
using Quorrel.Server.Economy;
using Quorrel.Server.Payments;
using Quorrel.Server.Storage;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests.Payments;

/// <summary>
/// A server whose provider is the sandbox inside it, answering on its own (approve by default), with
/// players who registered with a phone number. The test plays the provider's side through the
/// sandbox's own records (<see cref="Sandbox"/>) and a player's phone through its page over HTTP.
/// </summary>
public sealed class PaymentWorld : IAsyncDisposable
{
    /// <summary>
    /// Shared by all worlds in the process and raised atomically, so that tests running side by
    /// side get different numbers. The random start makes a clash with numbers left by an earlier
    /// run unlikely.
    /// </summary>
    private static int _phoneSerial = Random.Shared.Next(1_000_000);

    private PaymentWorld(TestServer server) => Server = server;

    public TestServer Server { get; }

    /// <summary>The sandbox inside the server (local provider only): the provider's own records.</summary>
    public MpesaSandbox.MpesaSandbox Sandbox => Server.Service<MpesaSandbox.MpesaSandbox>();

    /// <summary>This server stopped as by a crash and another started on its database and data (see <see cref="TestServer.RestartAsync"/>).</summary>
    public async Task<PaymentWorld> RestartAsync(Action<ServerOptions>? configure = null, Func<Task>? whileDown = null)
    {
        var server = await Server.RestartAsync(configure, whileDown);
        await server.Service<PaymentReconciler>().FirstPass;
        return new PaymentWorld(server);
    }

    public static async Task<PaymentWorld> StartAsync(DatabaseKind kind = DatabaseKind.Sqlite, Action<ServerOptions>? configure = null,
        string? dataDirectory = null)
    {
        var server = await TestServer.StartAsync(kind, options =>
        {
            options.Payments.LocalSandbox = new SandboxSettings { PromptAnswer = PromptAnswer.Approve, CallbackDelay = TimeSpan.FromMilliseconds(20) };
            // Roomy for a busy machine: the tests of a slow provider set their own.
            options.Payments.ProviderTimeout = TimeSpan.FromSeconds(10);
            // The reconciler passes only when a test or a queue time-out asks, never on its own timer.
            options.Payments.ReconcileInterval = TimeSpan.FromHours(1);
            configure?.Invoke(options);
        }, dataDirectory);
        await server.Service<PaymentReconciler>().FirstPass;
        return new PaymentWorld(server);
    }

    /// <summary>A player registered with the phone "2547…" as user name, as the game registers.</summary>
    public async Task<(BackendClient Client, string Phone)> NewPhonePlayerAsync()
    {
        // Eight padded digits after the prefix give a number of 12 digits: serial 42 becomes
        // 254700000042.
        var phone = "2547" + Interlocked.Increment(ref _phoneSerial).ToString("D8", System.Globalization.CultureInfo.InvariantCulture);
        var client = Server.NewClient();
        await client.RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest
        {
            Email = phone + "@example.com",
            Password = "secret1",
            Username = phone,
            RequireBothUsernameAndEmail = false,
        });
        return (client, phone);
    }

    /// <summary>
    /// The part decides the ledger reason too: withdrawable coins are booked as a prize, bonus
    /// coins as a reward. A new reference per call keeps repeated fundings of one player distinct.
    /// </summary>
    public Task FundAsync(BackendClient player, long coins, CoinPart part) =>
        Server.Service<WalletService>().ApplyAsync(player.PlayFabId!, coins, part == CoinPart.Withdrawable ? LedgerReasons.Prize : LedgerReasons.Reward,
            "funding:" + Guid.NewGuid(), part: part);

    /// <summary>
    /// Fetches the handle that a purchase or sale must carry as authtoken. The function decides its
    /// kind, and a handle for payouts is refused for a purchase.
    /// </summary>
    public async Task<string> HandleAsync(BackendClient player, string function) =>
        (await player.RunAsync(function, new { inputValue = "Test" })).GetProperty("access_token").GetString()!;

    /// <summary>
    /// Fetches a new handle for each call, since a handle works once. The amount is an object so
    /// that tests can send fractions, strings or booleans as they are.
    /// </summary>
    public async Task<JsonElement> BuyAsync(BackendClient player, string phone, object amount) =>
        await player.RunAsync(CloudFunctionNames.LipaNaMpesaRequest, new
        {
            amount,
            phoneNumber = phone,
            authtoken = await HandleAsync(player, CloudFunctionNames.LipaNaMpesaToken),
            partyA = phone,
        });

    public async Task<JsonElement> SellAsync(BackendClient player, string phone, object amount) =>
        await player.RunAsync(CloudFunctionNames.GetBToken, new
        {
            amount,
            phoneNumber = phone,
            authtoken = await HandleAsync(player, CloudFunctionNames.GetB2cToken),
            partyB = phone,
        });

    public async Task SandboxAsync(object settings)
    {
        using var response = await Server.Http.PostAsJsonAsync("/sandbox/mpesa/sandbox/settings", settings, TestContext.Current.CancellationToken);
        response.EnsureSuccessStatusCode();
    }

    /// <summary>The address of a phone's own page, as the server hands it to the phone's player.</summary>
    public string PhonePage(string phone) => "/sandbox/mpesa/" + Sandbox.PhonePagePath(phone);

    /// <summary>Approves or declines a prompt on the phone's own page, as its player does; answers the page's status.</summary>
    public async Task<HttpStatusCode> AnswerOnPhoneAsync(string page, string checkoutRequestId, string answer)
    {
        using var response = await Server.Http.PostAsync($"{page}/prompts/{checkoutRequestId}/{answer}",
            new StringContent("{}", Encoding.UTF8, "application/json"), TestContext.Current.CancellationToken);
        return response.StatusCode;
    }

    public async Task<(long Coins, long Withdrawable)> WalletAsync(BackendClient player)
    {
        var records = await player.RecordsAsync();
        CoinsRecord.TryParse(records[RecordKeys.Coins].Value, out var coins);
        CoinsRecord.TryParse(records[RecordKeys.WithdrawableCoins].Value, out var withdrawable);
        return (coins, withdrawable);
    }

    /// <summary>
    /// Ordered by id, so tests can compare the sequence of reasons as well as the sum.
    /// </summary>
    public async Task<List<LedgerEntry>> LedgerAsync(BackendClient player)
    {
        await using var scope = Server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        return await db.Ledger.Where(e => e.PlayerId == player.PlayFabId).OrderBy(e => e.Id).ToListAsync(TestContext.Current.CancellationToken);
    }

    /// <summary>
    /// Uses a new scope and no tracking, so each poll sees the row as stored now. An unknown id
    /// throws.
    /// </summary>
    public async Task<PaymentRequest> RequestAsync(string id)
    {
        await using var scope = Server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        return await db.PaymentRequests.AsNoTracking().SingleAsync(r => r.Id == id, TestContext.Current.CancellationToken);
    }

    /// <summary>Waits, a bounded while, until the request leaves pending (its result arrived from the sandbox).</summary>
    public async Task<PaymentRequest> SettledAsync(string id)
    {
        // 200 tries 25 ms apart give about five seconds of real time, whatever the test clock
        // says. A failed request also ends the wait, so callers must check the status themselves.
        for (var i = 0; i < 200; i++)
        {
            var request = await RequestAsync(id);
            if (request.Status != PaymentStates.Pending) return request;
            await Task.Delay(25, TestContext.Current.CancellationToken);
        }
        throw new TimeoutException($"Request {id} was never settled.");
    }

    /// <summary>Posts a body to a callback address as the provider would.</summary>
    public async Task PostCallbackAsync(string url, object body)
    {
        // Only path and query of the address are used, so a callback address issued by an earlier
        // server on another port still reaches this one.
        using var content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        using var response = await Server.Http.PostAsync(new Uri(url).PathAndQuery, content, TestContext.Current.CancellationToken);
        Assert.True(response.IsSuccessStatusCode);
        var answer = await response.Content.ReadFromJsonAsync<JsonElement>(TestContext.Current.CancellationToken);
        // Ignored results get code 0 as well, so this shows just that the post was received; a
        // caller must look at the request or wallet to learn its effect.
        Assert.Equal(0, answer.GetProperty("ResultCode").GetInt32());
    }

    /// <summary>
    /// Builds a successful prompt result with a made-up receipt. Tests vary the id and amount to
    /// make it match a pending request or miss it.
    /// </summary>
    public static object PromptSuccess(string checkoutRequestId, long amount) => new
    {
        Body = new
        {
            stkCallback = new
            {
                MerchantRequestID = "m",
                CheckoutRequestID = checkoutRequestId,
                ResultCode = 0,
                ResultDesc = "ok",
                CallbackMetadata = new { Item = new object[] { new { Name = "Amount", Value = amount }, new { Name = "MpesaReceiptNumber", Value = "FORGED1" } } },
            },
        },
    };

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}

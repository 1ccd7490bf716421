using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Engine.Headless;
using Quorrel.Game.Online;
using Quorrel.Game.Payments;
using Quorrel.Game.State;
using Quorrel.MpesaSandbox;
using Quorrel.Server;
using Quorrel.Services.Backend;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// The finance screen against the real server and its sandbox over loopback: the purchase opens the
/// player's own sandbox phone, approving there raises the balance the screen shows, and a sale brings
/// it down on both sides. The screen's own waits run on the headless clock; only the network runs in real time.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class FinanceEndToEndTests
{
    [Fact]
    public async Task A_player_buys_coins_approves_on_the_sandbox_phone_sees_them_and_sells_some_back()
    {
        var data = Path.Combine(Path.GetTempPath(), "quorrel-finance-" + Guid.NewGuid().ToString("N"));
        await using var server = await QuorrelServer.StartAsync(new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataDirectory = data,
            PasswordIterations = 100_000,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            Payments = { LocalSandbox = new SandboxSettings { PromptAnswer = PromptAnswer.Manual, CallbackDelay = TimeSpan.Zero } },
        }, TestContext.Current.CancellationToken);
        using var client = new BackendClient(new BackendClientSettings { BaseAddress = server.BaseAddress });
        const string phone = "254711222333";
        await client.RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest
        {
            Email = "finance@example.com",
            Password = "secret1",
            Username = phone,
            RequireBothUsernameAndEmail = false,
        }, TestContext.Current.CancellationToken);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        var host = new HeadlessHost();
        var gm = GameManager.Of(host.World);
        gm.phoneNumber = phone;
        var browser = new Browser();
        host.World.Services.Set<Quorrel.Engine.Platform.IUrlOpener>(browser);
        var screen = FinanceScreen.Open(host.World, new BackendClientGameBackend(client));

        async Task RunUntil(Func<bool> condition, string what)
        {
            for (var i = 0; i < 4000 && !condition(); i++)
            {
                host.Frames();
                await Task.Delay(2, TestContext.Current.CancellationToken);
            }
            Assert.True(condition(), what);
        }

        // The form is filled and confirmed inside the game's world, as its frames would.
        using (host.World.Enter())
        {
            screen.Manager.buyCoinsInputField!.Text = "300";
            screen.Manager.ToggleBuyCoinsSuccessful();
            // The question "KSh 300 for 300 coins" comes first; the player pays.
            screen.Manager.ConfirmPurchase();
        }
        await RunUntil(() => browser.Opened is not null, "the game opens the player's phone page");
        var page = new Uri(browser.Opened!);
        Assert.Equal(server.BaseAddress.Authority, page.Authority);
        var prompts = (await http.GetFromJsonAsync<JsonElement>(page.AbsolutePath + "/state", TestContext.Current.CancellationToken)).GetProperty("prompts");
        Assert.Equal(1, prompts.GetArrayLength());
        Assert.Equal(300, prompts[0].GetProperty("amount").GetInt64());

        // The player approves on the phone page.
        var checkout = prompts[0].GetProperty("checkoutRequestId").GetString();
        using (var approve = await http.PostAsync($"{page.AbsolutePath}/prompts/{checkout}/approve",
                   new StringContent("{}", Encoding.UTF8, "application/json"), TestContext.Current.CancellationToken))
            approve.EnsureSuccessStatusCode();
        await RunUntil(() => gm.coinsCount == 300, "the balance polling shows the bought coins");
        Assert.Equal("300", host.Find("Finance coins")!.GetComponent<Quorrel.Engine.UI.Text>()!.Value);

        using (host.World.Enter())
        {
            screen.Manager.sellCoinsInputField!.Text = "200";
            screen.Manager.ToggleSellCoinsSuccessful();
        }
        await RunUntil(() => gm.coinsCount == 100, "the sale leaves 100 in the game");
        var records = await client.GetUserDataAsync(new GetUserDataRequest(), TestContext.Current.CancellationToken);
        Assert.Equal("100", records.Data["Coins"].Value);
        Assert.Equal(200, (await http.GetFromJsonAsync<JsonElement>(page.AbsolutePath + "/state", TestContext.Current.CancellationToken))
            .GetProperty("payouts")[0].GetProperty("amount").GetInt64());

        await server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The player's browser: remembers the address the game opened.</summary>
internal sealed class Browser : Quorrel.Engine.Platform.IUrlOpener
{
    public string? Opened { get; private set; }

    public bool Open(string url)
    {
        Opened = url;
        return true;
    }
}

/// <summary>Tests that start the process-wide game state afresh run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}

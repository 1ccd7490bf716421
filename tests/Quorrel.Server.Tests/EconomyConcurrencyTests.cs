/*
 * Fires many BuyCue calls at once for a single player and checks that the wallet, the owned cues
 * and the ledger agree afterwards. Each test starts its own server, funds a guest through
 * WalletService, and gives every request a separate client that carries the guest's entity token.
 * TryBuy reduces each call to true or false, so the tests can count the successes before they read
 * the stored state back.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Server.Economy;
using Quorrel.Server.Storage;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests;

/// <summary>Purchases racing on one wallet, on both databases: the balance and the owned list must stay exact.</summary>
public sealed class EconomyConcurrencyTests
{
    /// <summary>A catalogue of 120 cues at 10 coins each, so that only the balance limits the purchases.</summary>
    private static string CheapCueCatalogue()
    {
        // Produces indexes 0 to 120: cue 0 is free, and the 120 others cost 10 each.
        var cues = string.Join(",", Enumerable.Range(0, 121).Select(i => $$"""{"index":{{i}},"price":{{(i == 0 ? 0 : 10)}},"power":1,"aim":1,"time":1}"""));
        // The unique name keeps the runs for the two databases from sharing a file. The calling
        // test deletes it.
        var path = Path.Combine(Path.GetTempPath(), $"quorrel-catalogue-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, $$"""
            { "tables": [{"number":1,"fee":10}], "cues": [{{cues}}], "chatMessages": [], "chatPacks": [],
              "rewards": [], "rewardDailyLimit": 5, "prizeTenthsOfFee": 16 }
            """);
        return path;
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Hundred_concurrent_purchases_on_a_balance_for_ten_let_exactly_ten_through(DatabaseKind kind)
    {
        Databases.SkipUnlessAvailable(kind);
        var catalogue = CheapCueCatalogue();
        await using var server = await TestServer.StartAsync(kind, options => options.CataloguePath = catalogue);
        var player = await server.NewGuestAsync();
        // 100 coins at 10 each pay for exactly ten cues.
        await server.Service<WalletService>().ApplyAsync(player.PlayFabId!, 100, LedgerReasons.Payment, "funding");

        // ToList creates all the clients up front, so the purchases start close together. Client i
        // asks for cue i + 1, so no two want the same cue and only the balance can refuse one.
        var clients = Enumerable.Range(0, 100).Select(_ => CloneLogin(server, player)).ToList();
        var outcomes = await Task.WhenAll(clients.Select((client, i) => TryBuy(client, i + 1)));

        Assert.Equal(10, outcomes.Count(bought => bought));
        Assert.Equal(0, await player.CoinsAsync());
        var cues = (await player.RecordsAsync())[RecordKeys.Cues].Value!;
        // The starting cue plus ten bought ones make eleven entries.
        Assert.Equal(11, cues.Split(';').Length);

        var ledger = await LedgerAsync(server, player.PlayFabId!);
        // The ledger must explain the balance: +100 for the funding and ten times -10 add up to 0.
        Assert.Equal(await player.CoinsAsync(), ledger.Sum(e => e.Delta));
        Assert.Equal(10, ledger.Count(e => e.Reason == LedgerReasons.Purchase));
        // Checks every step, since a balance that dipped below zero and recovered would still give
        // the right total.
        Assert.All(ledger, e => Assert.True(e.BalanceAfter >= 0));
        File.Delete(catalogue);
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Concurrent_purchases_of_one_cue_buy_it_once(DatabaseKind kind)
    {
        Databases.SkipUnlessAvailable(kind);
        await using var server = await TestServer.StartAsync(kind);
        var player = await server.NewGuestAsync();
        await server.Service<WalletService>().ApplyAsync(player.PlayFabId!, 100_000, LedgerReasons.Payment, "funding");

        // All twenty ask for cue 1 with far more money than needed, so only the ownership check
        // can stop the other nineteen.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => TryBuy(CloneLogin(server, player), 1)));

        Assert.Equal(1, outcomes.Count(bought => bought));
        Assert.Equal("'0';'1'", (await player.RecordsAsync())[RecordKeys.Cues].Value);
        // Cue 1 costs 250 in the default catalogue, so one debit leaves 99,750; a second would
        // leave 99,500.
        Assert.Equal(100_000 - 250, await player.CoinsAsync());
    }

    /// <summary>Another client of the same player, as a second device or a replayed request would be.</summary>
    private static BackendClient CloneLogin(TestServer server, BackendClient player)
    {
        var http = new HttpClient { BaseAddress = server.BaseAddress };
        // The new client never logs in; this header alone identifies the player.
        http.DefaultRequestHeaders.Add(Operations.EntityTokenHeader, player.EntityToken);
        return new BackendClient(new BackendClientSettings { BaseAddress = server.BaseAddress }, http, ownsHttp: true);
    }

    private static async Task<bool> TryBuy(BackendClient client, int cue)
    {
        using (client)
        {
            // Only a refusal by the function itself counts as "not bought". A failure without a
            // function error passes the filter by and fails the test, so a server fault under load
            // is not mistaken for a lost race.
            try
            {
                await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.BuyCue, FunctionParameter = new { index = cue } });
                return true;
            }
            catch (BackendCallException e) when (e.Error.FunctionError is not null)
            {
                Assert.Contains(e.Error.FunctionError.Error, new[] { CloudFunctionErrors.InsufficientFunds, CloudFunctionErrors.AlreadyOwned });
                return false;
            }
        }
    }

    private static async Task<List<LedgerEntry>> LedgerAsync(TestServer server, string playerId)
    {
        // The database context is resolved from a scope of its own, which is disposed once the
        // rows are loaded.
        await using var scope = server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        return await db.Ledger.Where(e => e.PlayerId == playerId).ToListAsync();
    }
}

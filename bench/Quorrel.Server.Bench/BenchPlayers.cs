using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Economy;
using Quorrel.Server.Matches;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Bench;

/// <summary>One logged-in account: its id and the two credentials its calls carry.</summary>
internal sealed record BenchPlayer(string Id, string Ticket, string EntityToken);

/// <summary>
/// The accounts the clients call as, and the work the write calls consume: each client has its own
/// player (records, stakes, prizes) and a few buyers, each of whom can buy every cue of the bench's
/// catalogue once. Matches are written straight into the database before the run that takes their
/// stakes or prizes, so every measured call changes a wallet.
/// </summary>
internal sealed class BenchPlayers
{
    /// <summary>Cues of the bench's catalogue, all priced 1 coin, and the buyers per client who buy them.</summary>
    public const int Cues = 256;
    public const int BuyersPerClient = 32;
    public const int Table = 1;
    public const long Fee = 50;

    private readonly RunningServer _server;
    private readonly int[] _nextPurchase;
    private string[][] _openMatches = [];
    private string[][] _wonMatches = [];
    private readonly int[] _nextOpen;
    private readonly int[] _nextWon;

    private BenchPlayers(RunningServer server, BenchPlayer[] players, BenchPlayer[][] buyers)
    {
        _server = server;
        Players = players;
        Buyers = buyers;
        _nextPurchase = new int[players.Length];
        _nextOpen = new int[players.Length];
        _nextWon = new int[players.Length];
    }

    public BenchPlayer[] Players { get; }
    public BenchPlayer[][] Buyers { get; }

    /// <summary>The bench's catalogue: one table, cheap cues and nothing else.</summary>
    public static string WriteCatalogue(string folder)
    {
        var cues = string.Join(",", Enumerable.Range(0, Cues + 1).Select(i =>
            string.Create(CultureInfo.InvariantCulture, $$"""{"index":{{i}},"price":{{(i == 0 ? 0 : 1)}},"power":1,"aim":1,"time":1}""")));
        var path = Path.Combine(folder, "bench-catalogue.json");
        File.WriteAllText(path, string.Create(CultureInfo.InvariantCulture, $$"""
            { "tables": [{"number":{{Table}},"fee":{{Fee}}}], "cues": [{{cues}}], "chatMessages": [], "chatPacks": [],
              "rewards": [], "rewardDailyLimit": 5, "prizeTenthsOfFee": 16 }
            """));
        return path;
    }

    /// <summary>Logs every account in (creating it), writes the records a player of the game holds, and funds the wallets.</summary>
    public static async Task<BenchPlayers> CreateAsync(RunningServer server, HttpClient http, int clients)
    {
        var players = await Task.WhenAll(Enumerable.Range(0, clients).Select(c => LoginAsync(http, $"bench-{c}")));
        var buyers = await Task.WhenAll(Enumerable.Range(0, clients).Select(c =>
            Task.WhenAll(Enumerable.Range(0, BuyersPerClient).Select(b => LoginAsync(http, $"bench-{c}-buyer-{b}")))));
        var wallets = server.Services.GetRequiredService<WalletService>();
        await Task.WhenAll(players.Select(async (player, i) =>
        {
            using var write = await http.SendAsync(LoadRun.Post(Operations.UpdateUserData, Json(new
            {
                Data = new Dictionary<string, string> { ["PlayerName"] = $"Guest{i:000000}", ["LoggedType"] = "Guest", ["PlayerAvatarUrl"] = "https://example.com/a.png" },
                Permission = "Public",
            }), player.Ticket));
            write.EnsureSuccessStatusCode();
            await wallets.ApplyAsync(player.Id, 1_000_000_000, LedgerReasons.Payment, "bench");
        }));
        foreach (var group in buyers)
            await Task.WhenAll(group.Select(buyer => wallets.ApplyAsync(buyer.Id, 1_000_000, LedgerReasons.Payment, "bench")));
        return new BenchPlayers(server, players, buyers);
    }

    /// <summary>The next cue purchase of a client: a buyer and a cue that buyer does not own; null when all are bought.</summary>
    public (BenchPlayer Buyer, int Cue)? NextPurchase(int client)
    {
        var n = _nextPurchase[client]++;
        if (n >= BuyersPerClient * Cues) return null;
        return (Buyers[client][n % BuyersPerClient], 1 + n / BuyersPerClient);
    }

    public string? NextOpenMatch(int client) => Next(_openMatches, _nextOpen, client);

    public string? NextWonMatch(int client) => Next(_wonMatches, _nextWon, client);

    private static string? Next(string[][] matches, int[] next, int client) =>
        client < matches.Length && next[client] < matches[client].Length ? matches[client][next[client]++] : null;

    /// <summary>
    /// Writes <paramref name="perClient"/> fresh matches per client against the next client's player:
    /// open ones for the stakes' confirmations, and ones the client's player won, for prizes.
    /// </summary>
    public async Task PrepareMatchesAsync(int perClient, bool open, bool won)
    {
        if (open)
        {
            _openMatches = await WriteMatchesAsync(perClient, ended: false);
            Array.Clear(_nextOpen);
        }
        if (won)
        {
            _wonMatches = await WriteMatchesAsync(perClient, ended: true);
            Array.Clear(_nextWon);
        }
    }

    private async Task<string[][]> WriteMatchesAsync(int perClient, bool ended)
    {
        var now = DateTime.UtcNow;
        var ids = new string[Players.Length][];
        for (var c = 0; c < Players.Length; c++)
            ids[c] = Enumerable.Range(0, perClient).Select(_ => Guid.NewGuid().ToString("N")).ToArray();

        const int chunk = 5_000;
        var rows = ids.SelectMany((matches, c) => matches.Select(id => new MatchRecord
        {
            Id = id,
            // Replay ids are unique: each bench match gets its own, as the server makes them.
            ReplayId = Guid.NewGuid().ToString("N"),
            Room = "bench",
            TableNumber = Table,
            Fee = Fee,
            PlayerOneId = Players[c].Id,
            PlayerTwoId = Players[(c + 1) % Players.Length].Id,
            // A match holds both stakes from the moment it is made.
            PlayerOneStakeTaken = true,
            PlayerTwoStakeTaken = true,
            CreatedAt = now,
            EndedAt = ended ? now : null,
            WinnerId = ended ? Players[c].Id : null,
            EndReason = ended ? MatchEndReasons.Decided : null,
        })).Chunk(chunk);
        foreach (var part in rows)
        {
            await using var scope = _server.Services.CreateAsyncScope();
            var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
            await db.InWriteTransactionAsync(scope.ServiceProvider.GetRequiredService<WriteGate>(), async () =>
            {
                db.Matches.AddRange(part);
                return await db.SaveChangesAsync();
            }, CancellationToken.None);
        }
        return ids;
    }

    private static async Task<BenchPlayer> LoginAsync(HttpClient http, string customId)
    {
        using var login = await http.SendAsync(LoadRun.Post(Operations.LoginWithCustomID, Json(new { CustomId = customId, CreateAccount = true })));
        login.EnsureSuccessStatusCode();
        using var answer = JsonDocument.Parse(await login.Content.ReadAsStringAsync());
        var data = answer.RootElement.GetProperty("data");
        return new BenchPlayer(data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!,
            data.GetProperty("EntityToken").GetProperty("EntityToken").GetString()!);
    }

    public static byte[] Json(object value) => Encoding.UTF8.GetBytes(JsonSerializer.Serialize(value));
}

/*
 * Races many clients of one login against the server to show that per-player rules hold when
 * requests overlap. CloneLogin makes those clients from one player's tickets, and TryUpdate sends
 * a write through one of them, accepting only the two limit errors as a refusal. The tests then
 * read the records back, or compare the answers, instead of counting which requests won. Each runs
 * once per database kind.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests;

/// <summary>One player's record writes racing each other, on both databases: the per-player limits hold.</summary>
public sealed class RecordConcurrencyTests(SharedServers servers)
{
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Racing_updates_cannot_pass_the_record_count_or_byte_limits(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var player = await server.NewGuestAsync(); // starts with Cues, Chats and UsedCue
        // Nine batches of ten keys plus the three starting records make 93, which leaves room for
        // exactly seven more.
        for (var batch = 0; batch < 9; batch++)
            await player.UpdateUserDataAsync(new UpdateUserDataRequest
            {
                Data = Enumerable.Range(0, 10).ToDictionary(i => $"K{batch}_{i}", _ => (string?)"v"),
            });
        Assert.Equal(93, (await player.RecordsAsync()).Keys.Count(k => k is not (RecordKeys.Coins or RecordKeys.WithdrawableCoins)));

        // Ten clients each add seven new keys: only one of them fits under 100 records.
        await Task.WhenAll(Enumerable.Range(0, 10).Select(c => TryUpdate(server, player,
            Enumerable.Range(0, 7).ToDictionary(i => $"New{c}_{i}", _ => "v"))));
        // One winner gives 93 + 7 = 100; a second would give 107, which is what a check made apart
        // from its write would let through. The lower bound shows that no existing record was
        // lost.
        Assert.InRange((await player.RecordsAsync()).Keys.Count(k => k is not (RecordKeys.Coins or RecordKeys.WithdrawableCoins)), 93, 100);

        // A new player, so that the record count cannot be what refuses these writes. Each record
        // takes 9,994 or 9,995 bytes with its key: ten stay just below 100,000 without the
        // starting records, while all twenty would need 199,890.
        var other = await server.NewGuestAsync();
        await Task.WhenAll(Enumerable.Range(0, 20).Select(c => TryUpdate(server, other,
            new Dictionary<string, string> { [$"Big{c}"] = new string('v', 9_990) })));
        // Coins and WithdrawableCoins are shown from the wallet, not kept as records.
        var bytes = (await other.RecordsAsync()).Where(r => r.Key is not (RecordKeys.Coins or RecordKeys.WithdrawableCoins))
            .Sum(r => System.Text.Encoding.UTF8.GetByteCount(r.Key) + System.Text.Encoding.UTF8.GetByteCount(r.Value.Value ?? ""));
        Assert.InRange(bytes, 1, 100_000);
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Racing_first_cue_selections_of_a_registered_account_all_succeed(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var player = server.NewClient();
        await player.RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = $"c{Guid.NewGuid():N}@example.com", Password = "secret1" });

        var results = await Task.WhenAll(Enumerable.Range(0, 20).Select(async _ =>
        {
            // Each call has a client of its own, so the twenty requests do not share one client's
            // state. Any exception passes through WhenAll and fails the test: here, unlike in
            // TryUpdate, no refusal is acceptable.
            using var client = CloneLogin(server, player);
            return await client.RunAsync(CloudFunctionNames.SelectCue, new { index = 0 });
        }));
        Assert.All(results, r => Assert.Equal("'0';'0';'0';'0'", r.GetProperty("UsedCue").GetString()));
    }

    private static async Task TryUpdate(TestServer server, BackendClient player, Dictionary<string, string> data)
    {
        using var client = CloneLogin(server, player);
        try
        {
            await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = data.ToDictionary(d => d.Key, d => (string?)d.Value) });
        }
        catch (BackendCallException e)
        {
            // Losing the race is fine only because of a limit. Any other error code, such as one
            // from a database conflict, fails the test, and the message shows which it was.
            Assert.True(e.Error.Error is nameof(BackendErrorCode.TooManyKeys) or nameof(BackendErrorCode.DataLengthExceeded),
                $"a racing update was refused with {e.Error.Error} ({e.Error.Code}): {e.Error.ErrorMessage}");
        }
    }

    /// <summary>Another client of the same login, as a second device would be.</summary>
    private static BackendClient CloneLogin(TestServer server, BackendClient player)
    {
        var http = new HttpClient { BaseAddress = server.BaseAddress };
        // Copying the tickets avoids a second login, so the server sees the same player. The
        // player must already be logged in, and ownsHttp hands the HttpClient to the new client,
        // whose disposal ends both.
        http.DefaultRequestHeaders.Add(Operations.SessionTicketHeader, player.SessionTicket);
        http.DefaultRequestHeaders.Add(Operations.EntityTokenHeader, player.EntityToken);
        return new BackendClient(new BackendClientSettings { BaseAddress = server.BaseAddress }, http, ownsHttp: true);
    }
}

using Quorrel.Contracts.Backend;
using Quorrel.Server.Economy;
using Quorrel.Server.Matches;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests;

/// <summary>Stakes and prizes are paid only against the match record the server wrote itself.</summary>
public sealed class MatchStakeTests(SharedServers servers)
{
    private const int Table = 3; // fee 250, prize 400

    private static async Task<BackendClient> FundedGuestAsync(TestServer server, long coins)
    {
        var player = await server.NewGuestAsync();
        var change = await server.Service<WalletService>().ApplyAsync(player.PlayFabId!, coins, LedgerReasons.Payment, "test:" + Guid.NewGuid());
        Assert.Equal(WalletOutcome.Applied, change.Outcome);
        return player;
    }

    private static Task<System.Text.Json.JsonElement> Stake(BackendClient player, string match, int table = Table) =>
        player.RunAsync(CloudFunctionNames.TakeStake, new { table, match });

    private static Task<System.Text.Json.JsonElement> Prize(BackendClient player, string match, int table = Table) =>
        player.RunAsync(CloudFunctionNames.ClaimPrize, new { table, match });

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_match_id_the_client_invents_pays_nothing(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var player = await FundedGuestAsync(server, 630);
        var invented = "room-" + Guid.NewGuid();

        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => Stake(player, invented));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => Prize(player, invented));
        // A real match of two other players is refused the same way, so ids cannot be probed.
        var others = await server.Service<MatchService>().CreateAsync("room-x", Table,
            (await server.NewGuestAsync()).PlayFabId!, (await server.NewGuestAsync()).PlayFabId!);
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => Stake(player, others.Id));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => Prize(player, others.Id));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownItem, () => Stake(player, invented, table: 0));

        Assert.Equal(630, await player.CoinsAsync());
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Both_players_pay_once_and_only_the_recorded_winner_of_an_ended_match_is_paid_once(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var matches = server.Service<MatchService>();
        var winner = await FundedGuestAsync(server, 250);
        var loser = await FundedGuestAsync(server, 300);
        var match = await matches.CreateAsync("room-" + Guid.NewGuid(), Table, winner.PlayFabId!, loser.PlayFabId!);
        Assert.Equal(250, match.Fee);

        var stake = await Stake(winner, match.Id);
        Assert.Equal(("0", 250L), (stake.GetProperty("Coins").GetString(), stake.GetProperty("Stake").GetInt64()));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.AlreadyClaimed, () => Stake(winner, match.Id));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => Stake(loser, match.Id, table: 4));
        await Stake(loser, match.Id);
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.MatchNotEnded, () => Prize(winner, match.Id));

        var ended = await matches.EndAsync(match.Id, winner.PlayFabId, MatchEndReasons.Decided);
        Assert.Equal(winner.PlayFabId, ended!.WinnerId);
        // The first end counts: a later departure of the winner does not turn the result.
        ended = await matches.EndAsync(match.Id, loser.PlayFabId, MatchEndReasons.PlayerLeft);
        Assert.Equal((winner.PlayFabId, MatchEndReasons.Decided), (ended!.WinnerId, ended.EndReason));

        await BackendAssert.FunctionRefuses(CloudFunctionErrors.NotWinner, () => Prize(loser, match.Id));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => Prize(winner, match.Id, table: 4));
        var prize = await Prize(winner, match.Id);
        Assert.Equal(("400", 400L), (prize.GetProperty("Coins").GetString(), prize.GetProperty("Prize").GetInt64()));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.AlreadyClaimed, () => Prize(winner, match.Id));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.MatchEnded, () => Stake(winner, match.Id));

        Assert.Equal((400L, 50L), (await winner.CoinsAsync(), await loser.CoinsAsync()));
        // The stakes came out of the bonus coins; the prize won is withdrawable.
        Assert.Equal(new WalletParts(400, 400), await server.Service<WalletService>().PartsAsync(winner.PlayFabId!));
        Assert.Equal(new WalletParts(50, 0), await server.Service<WalletService>().PartsAsync(loser.PlayFabId!));
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_winner_whose_opponent_never_paid_gets_no_prize(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var matches = server.Service<MatchService>();
        var player = await FundedGuestAsync(server, 250);
        var accomplice = await server.NewGuestAsync();
        var match = await matches.CreateAsync("room-" + Guid.NewGuid(), Table, player.PlayFabId!, accomplice.PlayFabId!);
        await Stake(player, match.Id);
        await matches.EndAsync(match.Id, player.PlayFabId, MatchEndReasons.PlayerLeft);

        await BackendAssert.FunctionRefuses(CloudFunctionErrors.StakeNotTaken, () => Prize(player, match.Id));
        Assert.Equal(0, await player.CoinsAsync());
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Racing_ends_record_one_result_and_racing_claims_pay_once(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var matches = server.Service<MatchService>();
        var one = await FundedGuestAsync(server, 250);
        var two = await FundedGuestAsync(server, 250);
        var match = await matches.CreateAsync("room-" + Guid.NewGuid(), Table, one.PlayFabId!, two.PlayFabId!);
        // The same stake asked 100 times at once is taken once.
        var stakes = await Task.WhenAll(Enumerable.Range(0, 100).Select(async i =>
        {
            try { await Stake(i % 2 == 0 ? one : two, match.Id); return true; }
            catch (BackendCallException e) when (e.Error.FunctionError?.Error is CloudFunctionErrors.AlreadyClaimed or CloudFunctionErrors.InsufficientFunds) { return false; }
        }));
        Assert.Equal(2, stakes.Count(taken => taken));
        Assert.Equal((0L, 0L), (await one.CoinsAsync(), await two.CoinsAsync()));

        var ends = await Task.WhenAll(Enumerable.Range(0, 10).Select(i =>
            matches.EndAsync(match.Id, i % 2 == 0 ? one.PlayFabId : two.PlayFabId, MatchEndReasons.Decided)));
        var winnerId = ends[0]!.WinnerId;
        Assert.All(ends, e => Assert.Equal(winnerId, e!.WinnerId));

        var winner = winnerId == one.PlayFabId ? one : two;
        var claims = await Task.WhenAll(Enumerable.Range(0, 100).Select(async _ =>
        {
            try { await Prize(winner, match.Id); return true; }
            catch (BackendCallException e) when (e.Error.FunctionError?.Error == CloudFunctionErrors.AlreadyClaimed) { return false; }
        }));
        Assert.Equal(1, claims.Count(paid => paid));
        Assert.Equal(400, await winner.CoinsAsync());
    }

    [Fact]
    public async Task The_server_refuses_to_record_a_match_it_cannot_stand_behind()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var matches = server.Service<MatchService>();
        var one = (await server.NewGuestAsync()).PlayFabId!;
        var two = (await server.NewGuestAsync()).PlayFabId!;

        await Assert.ThrowsAsync<ArgumentException>(() => matches.CreateAsync("room", Table, one, one));
        await Assert.ThrowsAsync<ArgumentException>(() => matches.CreateAsync("room", 0, one, two));
        await Assert.ThrowsAsync<ArgumentException>(() => matches.CreateAsync("room", Table, one, "0000000000000000"));
        var match = await matches.CreateAsync("room", Table, one, two);
        await Assert.ThrowsAsync<ArgumentException>(() => matches.EndAsync(match.Id, "0000000000000000", MatchEndReasons.Decided));
        await Assert.ThrowsAsync<ArgumentException>(() => matches.EndAsync(match.Id, one, "surrender"));
        Assert.Null(await matches.EndAsync("no-such-match", one, MatchEndReasons.Decided));
        Assert.False((await matches.FindAsync(match.Id))!.HasEnded);
    }

    private static async Task<string> OutcomeAsync(BackendClient player, string match)
    {
        var o = await player.RunAsync(CloudFunctionNames.MatchOutcome, new { table = Table, match });
        return string.Join(" ", o.GetProperty("Ended").GetBoolean(), o.TryGetProperty("Reason", out var reason) ? reason.GetString() : "-",
            o.GetProperty("Won").GetBoolean(), o.GetProperty("HasWinner").GetBoolean(), o.GetProperty("Stake").GetInt64(),
            o.GetProperty("StakeTaken").GetBoolean(), o.GetProperty("StakeRefunded").GetBoolean(), o.GetProperty("Prize").GetInt64());
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_player_reads_how_its_own_match_ended_and_what_became_of_its_stake_and_nobody_reads_another_s(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var matches = server.Service<MatchService>();
        var stays = await FundedGuestAsync(server, 250);
        var silent = await FundedGuestAsync(server, 250);
        var match = await matches.CreateAsync("room-" + Guid.NewGuid(), Table, stays.PlayFabId!, silent.PlayFabId!);
        Assert.Equal("False - False False 250 False False 0", await OutcomeAsync(silent, match.Id));
        await Stake(stays, match.Id);
        await Stake(silent, match.Id);
        Assert.Equal("False - False False 250 True False 0", await OutcomeAsync(silent, match.Id));

        // The silent player's game stopped answering: the one who stayed won, and is told so before and after the prize.
        await matches.EndAsync(match.Id, stays.PlayFabId, MatchEndReasons.PlayerTimedOut);
        Assert.Equal("True timeout False True 250 True False 0", await OutcomeAsync(silent, match.Id));
        Assert.Equal("True timeout True True 250 True False 0", await OutcomeAsync(stays, match.Id));
        await Prize(stays, match.Id);
        Assert.Equal("True timeout True True 250 True False 400", await OutcomeAsync(stays, match.Id));

        var stranger = await FundedGuestAsync(server, 0);
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => OutcomeAsync(stranger, match.Id));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => stays.RunAsync(CloudFunctionNames.MatchOutcome, new { table = 4, match = match.Id }));
    }
}

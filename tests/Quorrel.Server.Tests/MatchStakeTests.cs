/*
 * Exercises the life of a staked match against real servers: MatchService takes both fees when it
 * creates the match, the client's TakeStake call confirms them, EndAsync fixes the result, and
 * ClaimPrize pays the winner. Tests fund fresh guests through WalletService, call the server both
 * directly and as a client, then compare wallets and their split into bonus and withdrawable
 * coins. The servers are shared with other tests, so each test must make its own players and may
 * rely only on their wallets and matches. Many tests end by checking that wallets still agree with
 * their ledgers.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.Economy;
using Quorrel.Server.Matches;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests;

/// <summary>
/// Stakes and prizes are paid only against the match record the server wrote itself, which holds both stakes
/// from the moment it is made, and they keep the kinds of the coins staked.
/// </summary>
public sealed class MatchStakeTests(SharedServers servers)
{
    /// <summary>
    /// The expected balances in this class are worked out from these two amounts, so a change to
    /// the table's fee or prize breaks them.
    /// </summary>
    private const int Table = 3; // fee 250, prize 400

    /// <summary>A guest with <paramref name="bonus"/> free coins and <paramref name="withdrawable"/> bought ones.</summary>
    private static async Task<BackendClient> FundedGuestAsync(TestServer server, long bonus, long withdrawable = 0)
    {
        // An amount of zero is skipped, so FundedGuestAsync(server, 0) gives a guest with an empty
        // wallet. Each grant carries a new reference and must report Applied, so a failed set-up
        // stops the test here and not at a later balance check.
        var player = await server.NewGuestAsync();
        var wallets = server.Service<WalletService>();
        if (bonus > 0) Assert.True((await wallets.ApplyAsync(player.PlayFabId!, bonus, LedgerReasons.Reward, "test:" + Guid.NewGuid())).Applied);
        if (withdrawable > 0)
            Assert.True((await wallets.ApplyAsync(player.PlayFabId!, withdrawable, LedgerReasons.Payment, "test:" + Guid.NewGuid(), part: CoinPart.Withdrawable)).Applied);
        return player;
    }

    /// <summary>
    /// The table is sent along with the match id, so a test can pass a table that does not belong
    /// to the match and expect a refusal.
    /// </summary>
    private static Task<System.Text.Json.JsonElement> Stake(BackendClient player, string match, int table = Table) =>
        player.RunAsync(CloudFunctionNames.TakeStake, new { table, match });

    /// <summary>
    /// Succeeds only for the recorded winner of an ended match, and once; the other cases surface
    /// as a BackendCallException with a function error.
    /// </summary>
    private static Task<System.Text.Json.JsonElement> Prize(BackendClient player, string match, int table = Table) =>
        player.RunAsync(CloudFunctionNames.ClaimPrize, new { table, match });

    /// <summary>
    /// The first number of WalletParts is the whole balance and the second the withdrawable share
    /// of it: 100 free and 200 bought coins read as (300, 200).
    /// </summary>
    private static Task<WalletParts> PartsAsync(TestServer server, BackendClient player) => server.Service<WalletService>().PartsAsync(player.PlayFabId!);

    /// <summary>
    /// The player holds 630 coins, well above the fee of 250, so the refusals cannot come from a
    /// lack of money.
    /// </summary>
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
            (await FundedGuestAsync(server, 250)).PlayFabId!, (await FundedGuestAsync(server, 250)).PlayFabId!);
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => Stake(player, others.Id));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => Prize(player, others.Id));
        // Both the table and the match id are wrong here, and the answer is UnknownItem: the table
        // is checked before the match is looked up.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownItem, () => Stake(player, invented, table: 0));

        // None of the refused calls may have moved a coin, in either direction.
        Assert.Equal(630, await player.CoinsAsync());
    }

    /// <summary>
    /// Follows one match from creation to payout, with each call tried too early, by the wrong
    /// player or once too often along the way. The order of the steps matters, since the expected
    /// refusal depends on the state the match has reached.
    /// </summary>
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Making_the_match_takes_both_stakes_TakeStake_only_confirms_them_and_the_recorded_winner_is_paid_once(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var matches = server.Service<MatchService>();
        var winner = await FundedGuestAsync(server, 250);
        var loser = await FundedGuestAsync(server, 300);
        var match = await matches.CreateAsync("room-" + Guid.NewGuid(), Table, winner.PlayFabId!, loser.PlayFabId!);
        Assert.Equal((250L, true), (match.Fee, match.BothStakesTaken));
        // 250 - 250 = 0 and 300 - 250 = 50, read before either client has called TakeStake:
        // creating the match is what charges the players.
        Assert.Equal((0L, 50L), (await winner.CoinsAsync(), await loser.CoinsAsync()));

        // The game's own call at the start of the game confirms the stake held, as often as it asks.
        for (var i = 0; i < 2; i++)
        {
            var stake = await Stake(winner, match.Id);
            // The answer carries the balance as a string and the stake as a number. A second
            // charge is impossible to miss, as the wallet is already at 0.
            Assert.Equal(("0", 250L), (stake.GetProperty("Coins").GetString(), stake.GetProperty("Stake").GetInt64()));
        }
        Assert.Equal("50", (await Stake(loser, match.Id)).GetProperty("Coins").GetString());
        // The loser is in this match, but it was made for another table, so the pair is treated as
        // unknown.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => Stake(loser, match.Id, table: 4));
        // Before the end there is no recorded winner, so even the later winner is refused.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.MatchNotEnded, () => Prize(winner, match.Id));

        var ended = await matches.EndAsync(match.Id, winner.PlayFabId, MatchEndReasons.Decided);
        Assert.Equal(winner.PlayFabId, ended!.WinnerId);
        // The first end counts: a later departure of the winner does not turn the result.
        ended = await matches.EndAsync(match.Id, loser.PlayFabId, MatchEndReasons.PlayerLeft);
        Assert.Equal((winner.PlayFabId, MatchEndReasons.Decided), (ended!.WinnerId, ended.EndReason));

        await BackendAssert.FunctionRefuses(CloudFunctionErrors.NotWinner, () => Prize(loser, match.Id));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => Prize(winner, match.Id, table: 4));
        // The wallet stood at 0 after the stake, so the balance equals the prize of 400.
        var prize = await Prize(winner, match.Id);
        Assert.Equal(("400", 400L), (prize.GetProperty("Coins").GetString(), prize.GetProperty("Prize").GetInt64()));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.AlreadyClaimed, () => Prize(winner, match.Id));
        // Once the match has ended, a stake is no longer confirmed, not even for the player who
        // won and was paid.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.MatchEnded, () => Stake(winner, match.Id));

        // Both stakes were bonus coins: so is the prize.
        Assert.Equal(new WalletParts(400, 0), await PartsAsync(server, winner));
        Assert.Equal(new WalletParts(50, 0), await PartsAsync(server, loser));
        // Compares the stored balances with the ledger entries, which catches a change written to
        // one and not the other.
        await server.AssertWalletsMatchLedgersAsync(winner.PlayFabId!, loser.PlayFabId!);
    }

    /// <summary>
    /// Creation is all or nothing: if either player falls short, StakesNotPaid names those who
    /// could not pay and no wallet changes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_player_who_cannot_pay_the_stake_gets_no_match_and_nobody_pays(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var matches = server.Service<MatchService>();
        // The payer has 100 + 200 = 300 coins and can afford the fee only by mixing both kinds;
        // the other player is a single coin short with 249.
        var payer = await FundedGuestAsync(server, 100, 200);
        var broke = await FundedGuestAsync(server, 249);
        var penniless = await server.NewGuestAsync();

        var unpaid = await Assert.ThrowsAsync<StakesNotPaid>(() => matches.CreateAsync("room-" + Guid.NewGuid(), Table, payer.PlayFabId!, broke.PlayFabId!));
        // The payer must not be listed, since its stake was covered.
        Assert.Equal([broke.PlayFabId!], unpaid.Players);
        unpaid = await Assert.ThrowsAsync<StakesNotPaid>(() => matches.CreateAsync("room-" + Guid.NewGuid(), Table, broke.PlayFabId!, penniless.PlayFabId!));
        // Both sides are sorted because the order in which the players are named is not part of
        // what is checked.
        Assert.Equal(new[] { broke.PlayFabId!, penniless.PlayFabId! }.Order(StringComparer.Ordinal), unpaid.Players.Order(StringComparer.Ordinal));

        // The split is compared as well as the total, so a stake taken and handed back in the
        // wrong kind of coin would show.
        Assert.Equal(new WalletParts(300, 200), await PartsAsync(server, payer));
        Assert.Equal(new WalletParts(249, 0), await PartsAsync(server, broke));
        await server.AssertWalletsMatchLedgersAsync(payer.PlayFabId!, broke.PlayFabId!, penniless.PlayFabId!);
    }

    /// <summary>
    /// A stake spends bonus coins first; the prize's withdrawable part is its share of the withdrawable coins in
    /// both stakes, rounded down, and a match that ends without a winner gives each stake back as it was paid.
    /// </summary>
    [Theory]
    [InlineData(250, 0, 250, 0, 0)]       // free coins only: nothing of the prize can be sold
    [InlineData(0, 250, 0, 250, 400)]     // bought coins only: all of it
    [InlineData(0, 250, 250, 0, 200)]     // one buyer against free coins: half the stakes, half the prize
    [InlineData(100, 500, 250, 0, 120)]   // 100 bonus + 150 withdrawable staked: 400 × 150 / 500
    [InlineData(249, 1, 250, 0, 0)]       // 400 × 1 / 500 rounds down to nothing
    [InlineData(0, 250, 248, 2, 201)]     // 400 × 252 / 500 = 201.6
    public async Task Prizes_and_refunds_keep_the_kinds_of_the_coins_staked(long winnerBonus, long winnerBought, long loserBonus, long loserBought, long prizeWithdrawable)
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var matches = server.Service<MatchService>();
        var winner = await FundedGuestAsync(server, winnerBonus, winnerBought);
        var loser = await FundedGuestAsync(server, loserBonus, loserBought);
        // These snapshots serve both halves: the refund must restore them exactly, and the sums
        // for the played match start from them.
        var (winnerBefore, loserBefore) = (await PartsAsync(server, winner), await PartsAsync(server, loser));

        // Called off: each gets back exactly what it paid, in its kinds.
        var cancelled = await matches.CreateAsync("room-" + Guid.NewGuid(), Table, winner.PlayFabId!, loser.PlayFabId!);
        await matches.EndAsync(cancelled.Id, null, MatchEndReasons.Abandoned);
        // The repeated end must not refund again; a second refund would lift both wallets above
        // their snapshots.
        await matches.EndAsync(cancelled.Id, null, MatchEndReasons.Abandoned);
        Assert.Equal((winnerBefore, loserBefore), (await PartsAsync(server, winner), await PartsAsync(server, loser)));

        // The winner is passed second this time, so the split of the prize is also tried with the
        // players in the other order.
        var played = await matches.CreateAsync("room-" + Guid.NewGuid(), Table, loser.PlayFabId!, winner.PlayFabId!);
        await matches.EndAsync(played.Id, winner.PlayFabId, MatchEndReasons.Decided);
        await Prize(winner, played.Id);
        var winnerAfter = await PartsAsync(server, winner);
        // The fee goes out and the prize comes in, a gain of 150 whatever the kinds of coin.
        Assert.Equal(winnerBefore.Balance - 250 + 400, winnerAfter.Balance);
        // Bonus coins go first, so only what they leave uncovered of the 250 is withdrawable. With
        // 100 bonus and 500 bought coins that is 150, and the withdrawable part ends at 500 - 150
        // + 120 = 470. Math.Max keeps a larger bonus from giving a negative stake.
        var stakedWithdrawable = Math.Max(0, 250 - winnerBefore.Bonus);
        Assert.Equal(winnerBefore.Withdrawable - stakedWithdrawable + prizeWithdrawable, winnerAfter.Withdrawable);
        await server.AssertWalletsMatchLedgersAsync(winner.PlayFabId!, loser.PlayFabId!);
    }

    /// <summary>
    /// Sends the same calls in parallel to show that each wallet changes once per event. Which end
    /// of the match wins the race is not fixed, so the test accepts any of the three results and
    /// checks the wallets that belong to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Racing_confirmations_ends_and_claims_change_each_wallet_once(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var matches = server.Service<MatchService>();
        // One player stakes only free coins and the other only bought ones, so a prize or refund
        // in the wrong kind is visible in the parts.
        var one = await FundedGuestAsync(server, 250);
        var two = await FundedGuestAsync(server, 0, 250);
        var stranger = await FundedGuestAsync(server, 500);
        var match = await matches.CreateAsync("room-" + Guid.NewGuid(), Table, one.PlayFabId!, two.PlayFabId!);
        // The same confirmation asked 100 times at once changes nothing; a stranger's is refused every time.
        var stakes = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => Stake(i % 2 == 0 ? one : two, match.Id)));
        // Even numbers ask for one player and odd for the other, 50 calls each. Both wallets were
        // emptied when the match was made, so each answer must say 0.
        Assert.All(stakes, s => Assert.Equal("0", s.GetProperty("Coins").GetString()));
        await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => Stake(stranger, match.Id))));
        await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => Prize(stranger, match.Id))));

        // The ten calls disagree on purpose: 2, 5 and 8 name no winner, 0, 4 and 6 name the first
        // player, and 1, 3, 7 and 9 the second.
        var ends = await Task.WhenAll(Enumerable.Range(0, 10).Select(i =>
            matches.EndAsync(match.Id, i % 3 == 2 ? null : i % 2 == 0 ? one.PlayFabId : two.PlayFabId, MatchEndReasons.Decided)));
        // Any answer will do as the reference, because EndAsync returns the result on record and
        // not the one the caller asked for.
        var winnerId = ends[0]!.WinnerId;
        Assert.All(ends, e => Assert.Equal(winnerId, e!.WinnerId));

        var paid = new List<BackendClient>();
        if (winnerId is not null)
        {
            var (winner, loser) = winnerId == one.PlayFabId ? (one, two) : (two, one);
            // Ten of the 100 claims come from the loser and 90 from the winner. Only
            // AlreadyClaimed and NotWinner count as a proper refusal; another error leaves the
            // lambda and fails the test.
            var claims = await Task.WhenAll(Enumerable.Range(0, 100).Select(async i =>
            {
                try { await Prize(i % 10 == 0 ? loser : winner, match.Id); return true; }
                catch (BackendCallException e) when (e.Error.FunctionError?.Error is CloudFunctionErrors.AlreadyClaimed or CloudFunctionErrors.NotWinner) { return false; }
            }));
            // One success in total means that the loser was never paid and the winner not twice.
            Assert.Equal(1, claims.Count(c => c));
            Assert.Equal(400, await winner.CoinsAsync());
            // Half the stakes were bought coins: half the prize is withdrawable.
            Assert.Equal(200, (await PartsAsync(server, winner)).Withdrawable);
        }
        else
        {
            // Without a winner both stakes go back in the kind they were paid in: 250 free coins
            // to one, 250 withdrawable to the other.
            Assert.Equal((new WalletParts(250, 0), new WalletParts(250, 250)), (await PartsAsync(server, one), await PartsAsync(server, two)));
        }
        await server.AssertWalletsMatchLedgersAsync(one.PlayFabId!, two.PlayFabId!, stranger.PlayFabId!);
    }

    /// <summary>
    /// Bad arguments throw ArgumentException, while ending a match that does not exist answers
    /// null.
    /// </summary>
    [Fact]
    public async Task The_server_refuses_to_record_a_match_it_cannot_stand_behind()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var matches = server.Service<MatchService>();
        var one = (await FundedGuestAsync(server, 250)).PlayFabId!;
        var two = (await FundedGuestAsync(server, 250)).PlayFabId!;

        // In turn: the same player on both sides, a table that cannot be played, and an id that
        // belongs to neither guest.
        await Assert.ThrowsAsync<ArgumentException>(() => matches.CreateAsync("room", Table, one, one));
        await Assert.ThrowsAsync<ArgumentException>(() => matches.CreateAsync("room", 0, one, two));
        await Assert.ThrowsAsync<ArgumentException>(() => matches.CreateAsync("room", Table, one, "0000000000000000"));
        // Each guest owns exactly one fee, so this creation succeeds only if the refused ones
        // above left both wallets whole.
        var match = await matches.CreateAsync("room", Table, one, two);
        await Assert.ThrowsAsync<ArgumentException>(() => matches.EndAsync(match.Id, "0000000000000000", MatchEndReasons.Decided));
        await Assert.ThrowsAsync<ArgumentException>(() => matches.EndAsync(match.Id, one, "surrender"));
        Assert.Null(await matches.EndAsync("no-such-match", one, MatchEndReasons.Decided));
        // The two refused ends must not have closed the match on their way out.
        Assert.False((await matches.FindAsync(match.Id))!.HasEnded);
    }

    /// <summary>
    /// Flattens the answer into one line so that a test can compare it at a glance. The order is
    /// ended, reason, won, has a winner, stake, stake taken, stake refunded, prize; a missing
    /// reason becomes a dash. A winner who has claimed reads "True timeout True True 250 True False
    /// 400".
    /// </summary>
    private static async Task<string> OutcomeAsync(BackendClient player, string match)
    {
        var o = await player.RunAsync(CloudFunctionNames.MatchOutcome, new { table = Table, match });
        return string.Join(" ", o.GetProperty("Ended").GetBoolean(), o.TryGetProperty("Reason", out var reason) ? reason.GetString() : "-",
            o.GetProperty("Won").GetBoolean(), o.GetProperty("HasWinner").GetBoolean(), o.GetProperty("Stake").GetInt64(),
            o.GetProperty("StakeTaken").GetBoolean(), o.GetProperty("StakeRefunded").GetBoolean(), o.GetProperty("Prize").GetInt64());
    }

    /// <summary>
    /// Reads the same match from both sides and at each stage: running, ended, and paid out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_player_reads_how_its_own_match_ended_and_what_became_of_its_stake_and_nobody_reads_another_s(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var matches = server.Service<MatchService>();
        var stays = await FundedGuestAsync(server, 250);
        var silent = await FundedGuestAsync(server, 250);
        var match = await matches.CreateAsync("room-" + Guid.NewGuid(), Table, stays.PlayFabId!, silent.PlayFabId!);
        // While the match runs there is no reason and no winner, but the stake already counts as
        // taken.
        Assert.Equal("False - False False 250 True False 0", await OutcomeAsync(silent, match.Id));

        // The silent player's game stopped answering: the one who stayed won, and is told so before and after the prize.
        await matches.EndAsync(match.Id, stays.PlayFabId, MatchEndReasons.PlayerTimedOut);
        // The loser sees that there is a winner and that it is not him; his stake is neither
        // refunded nor returned as a prize.
        Assert.Equal("True timeout False True 250 True False 0", await OutcomeAsync(silent, match.Id));
        // Winning alone leaves the prize at 0; it becomes 400 only after the claim below.
        Assert.Equal("True timeout True True 250 True False 0", await OutcomeAsync(stays, match.Id));
        await Prize(stays, match.Id);
        Assert.Equal("True timeout True True 250 True False 400", await OutcomeAsync(stays, match.Id));

        var stranger = await FundedGuestAsync(server, 0);
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => OutcomeAsync(stranger, match.Id));
        // A player of the match is refused too when the table does not fit, with the same error a
        // stranger gets.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => stays.RunAsync(CloudFunctionNames.MatchOutcome, new { table = 4, match = match.Id }));
    }
}

using Quorrel.Contracts.Backend;
using Quorrel.Server.Economy;
using Quorrel.Server.Matches;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

/// <summary>
/// A crash loses the rooms kept in memory: a match still open when the server starts again, whose players do not come
/// back within the keep-alive time, gives its stakes back, and nobody wins it.
/// </summary>
public sealed class OpenMatchRefundTests
{
    [Fact]
    public async Task A_match_cut_short_by_a_crash_and_not_resumed_in_time_ends_abandoned_and_gives_each_stake_taken_back_once()
    {
        var data = Path.Combine(Path.GetTempPath(), "quorrel-refund-" + Guid.NewGuid().ToString("N"));
        string match, staked, unstaked, decided;
        var first = await TestServer.StartAsync(DatabaseKind.Sqlite, dataDirectory: data);
        await using (first)
        {
            var one = await first.NewGuestAsync();
            var two = await first.NewGuestAsync();
            (staked, unstaked) = (one.PlayFabId!, two.PlayFabId!);
            // One player's coins are bought ones: they come back withdrawable.
            await first.Service<WalletService>().ApplyAsync(staked, 1000, LedgerReasons.Reward, "test:" + staked);
            await first.Service<WalletService>().ApplyAsync(unstaked, 1000, LedgerReasons.Payment, "test:" + unstaked, part: CoinPart.Withdrawable);
            var record = await first.Service<MatchService>().CreateAsync("room-a", 3, staked, unstaked);
            match = record.Id;
            await one.RunAsync(CloudFunctionNames.TakeStake, new { table = 3, match });
            // A decided match keeps its result.
            var other = await first.Service<MatchService>().CreateAsync("room-b", 3, staked, unstaked);
            await one.RunAsync(CloudFunctionNames.TakeStake, new { table = 3, match = other.Id });
            await two.RunAsync(CloudFunctionNames.TakeStake, new { table = 3, match = other.Id });
            await first.Service<MatchService>().EndAsync(other.Id, staked, MatchEndReasons.Decided);
            decided = other.Id;
            Assert.Equal(500, await first.Service<WalletService>().BalanceAsync(staked));
        }

        for (var restart = 0; restart < 2; restart++)
        {
            await using var again = await TestServer.StartAsync(DatabaseKind.Sqlite, dataDirectory: data);
            if (restart == 0)
            {
                // The players have the keep-alive time to come back to the room.
                Assert.False((await again.Service<MatchService>().FindAsync(match))!.HasEnded);
                again.Clock.Advance(again.Options.Realtime.KeepAliveTimeout - TimeSpan.FromSeconds(1));
                Assert.Equal(0, await again.Service<Server.Realtime.CrashedMatchRecovery>().SweepAsync());
                again.Clock.Advance(TimeSpan.FromSeconds(1));
                Assert.Equal(1, await again.Service<Server.Realtime.CrashedMatchRecovery>().SweepAsync());
            }
            var ended = await again.Service<MatchService>().FindAsync(match);
            Assert.Equal((MatchEndReasons.Abandoned, (string?)null), (ended!.EndReason, ended.WinnerId));
            Assert.Equal(MatchEndReasons.Decided, (await again.Service<MatchService>().FindAsync(decided))!.EndReason);
            Assert.Equal(750, await again.Service<WalletService>().BalanceAsync(staked));
            Assert.Equal(750, await again.Service<WalletService>().BalanceAsync(unstaked));
            Assert.Equal(new WalletParts(750, 750), await again.Service<WalletService>().PartsAsync(unstaked));
            await again.AssertWalletsMatchLedgersAsync(staked, unstaked);
            // The player whose game was cut off reads what happened to the match and its stake.
            var outcome = await again.Service<MatchStakes>().OutcomeAsync(staked, 3, match, TestContext.Current.CancellationToken);
            Assert.Equal(new MatchStakes.MatchOutcome(true, MatchEndReasons.Abandoned, false, false, 250, true, true, 0), outcome);
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}

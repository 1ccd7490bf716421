using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Tests.Infrastructure;

/// <summary>Checks that wallets agree with their ledgers: every coin a wallet holds came in, and went out, through an entry.</summary>
public static class LedgerAudit
{
    /// <summary>
    /// For each player: the entries, in order, add up to every balance they record, and the last one left the
    /// wallet as it stands, both parts (a wallet without entries holds nothing).
    /// </summary>
    public static async Task AssertWalletsMatchLedgersAsync(this TestServer server, params string[] playerIds)
    {
        await using var scope = server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        foreach (var player in playerIds)
        {
            var wallet = await db.Wallets.AsNoTracking().SingleAsync(w => w.PlayerId == player, TestContext.Current.CancellationToken);
            var entries = await db.Ledger.AsNoTracking().Where(e => e.PlayerId == player).OrderBy(e => e.Id).ToListAsync(TestContext.Current.CancellationToken);
            var running = 0L;
            foreach (var entry in entries)
            {
                running += entry.Delta;
                Assert.True(running == entry.BalanceAfter, $"Player {player}: entry {entry.Id} ({entry.Reason}) records {entry.BalanceAfter}, its entries add up to {running}");
                Assert.InRange(entry.WithdrawableAfter, 0, entry.BalanceAfter);
            }
            Assert.True(running == wallet.Balance, $"Player {player}: the wallet holds {wallet.Balance}, its ledger adds up to {running}");
            Assert.True((entries.Count == 0 ? 0 : entries[^1].WithdrawableAfter) == wallet.Withdrawable,
                $"Player {player}: the wallet's withdrawable part {wallet.Withdrawable} is not the one its last entry left");
        }
    }
}

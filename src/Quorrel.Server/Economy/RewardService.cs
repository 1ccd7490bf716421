/*
 * Pays a catalogue reward into a player's wallet and reports the new balance and the claims left
 * today. ClaimAsync resolves the reward first, then opens a write transaction and hands
 * WalletLedger.ChangeAsync a delegate that counts today's claims and names the change. The
 * delegate runs under the wallet's lock, so the count stays true until the ledger row is written.
 */
using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Content;
using Quorrel.Contracts.Records;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Economy;

/// <summary>
/// Rewards for a share, an invitation or a watched video: the catalogue's coins, at most the
/// catalogue's daily limit per kind and UTC day. Each claim's ledger reference is
/// "kind:day:n", so the ledger's uniqueness backs the limit too.
/// </summary>
public sealed class RewardService(QuorrelDbContext db, WriteGate gate, Catalogue catalogue, TimeProvider clock)
{
    public sealed record RewardClaim(string Coins, long Reward, int RemainingToday);

    public Task<RewardClaim> ClaimAsync(string playerId, string kind, CancellationToken cancellation)
    {
        var reward = catalogue.FindReward(kind)
            ?? throw new EconomyRefusal(CloudFunctionErrors.UnknownItem,
                $"There is no reward of the kind {kind}; the kinds are {string.Join(", ", catalogue.Rewards.Select(r => r.Kind))}.");

        return db.InWriteTransactionAsync(gate, async () =>
        {
            var now = clock.GetUtcNow().UtcDateTime;
            // Declared outside the delegate because the count made under the lock is needed again
            // for the remaining claims.
            var claimedToday = 0;
            var change = await WalletLedger.ChangeAsync(db, playerId, async () =>
            {
                var prefix = string.Create(CultureInfo.InvariantCulture, $"{reward.Kind}:{now:yyyy-MM-dd}:");
                claimedToday = await db.Ledger.CountAsync(e => e.PlayerId == playerId && e.Reason == LedgerReasons.Reward
                    && e.Reference!.StartsWith(prefix), cancellation);
                if (claimedToday >= catalogue.RewardDailyLimit)
                    throw new EconomyRefusal(CloudFunctionErrors.DailyLimitReached,
                        string.Create(CultureInfo.InvariantCulture, $"The {reward.Kind} reward can be claimed {catalogue.RewardDailyLimit} times a day."));
                // With a limit of 5 and 2 claims already counted, the reference ends in ":3" and
                // the result reports 5 - 2 - 1 = 2 remaining.
                return new BalanceChange(reward.Coins, LedgerReasons.Reward, prefix + (claimedToday + 1).ToString(CultureInfo.InvariantCulture));
            }, now, cancellation);
            return new RewardClaim(CoinsRecord.Format(change.Balance), reward.Coins, catalogue.RewardDailyLimit - claimedToday - 1);
        }, cancellation);
    }
}

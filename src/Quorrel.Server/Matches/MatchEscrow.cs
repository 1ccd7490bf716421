using Quorrel.Server.Economy;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Matches;

/// <summary>
/// The stakes of a match, held by the server from the moment the match is made: both are taken in the work
/// that records the match, or neither (<see cref="StakesNotPaid"/>), and a match that ends without a winner
/// gives each stake back in the kinds of coins it was paid in. Each runs inside the caller's write
/// transaction, through <see cref="WalletLedger.ChangeAsync"/>.
/// </summary>
internal static class MatchEscrow
{
    /// <summary>
    /// Takes the fee from both players of the new <paramref name="match"/> and notes how much of each stake was
    /// withdrawable; throws <see cref="StakesNotPaid"/>, naming who could not pay, when either falls short, so
    /// that the work rolls back and nobody pays.
    /// </summary>
    public static async Task HoldAsync(QuorrelDbContext db, MatchRecord match, DateTime now, CancellationToken cancellation)
    {
        var unpaid = new List<string>();
        // One order of locks for every pair, whichever of the two is player one.
        foreach (var player in new[] { match.PlayerOneId, match.PlayerTwoId }.Order(StringComparer.Ordinal))
        {
            var withdrawableBefore = 0L;
            var change = await WalletLedger.ChangeAsync(db, player, async () =>
            {
                withdrawableBefore = (await WalletLedger.PartsAsync(db, player, cancellation)).Withdrawable;
                return new BalanceChange(-match.Fee, LedgerReasons.Stake, match.Id);
            }, now, cancellation);
            if (!change.Applied)
            {
                unpaid.Add(player);
                continue;
            }
            var withdrawable = withdrawableBefore - change.Withdrawable;
            if (player == match.PlayerOneId) (match.PlayerOneStakeTaken, match.PlayerOneStakeWithdrawable) = (true, withdrawable);
            else (match.PlayerTwoStakeTaken, match.PlayerTwoStakeWithdrawable) = (true, withdrawable);
        }
        if (unpaid.Count > 0) throw new StakesNotPaid(match.TableNumber, match.Fee, unpaid);
    }

    /// <summary>Gives each stake taken for <paramref name="match"/> back, bonus coins as bonus and withdrawable coins as withdrawable, once.</summary>
    public static async Task RefundAsync(QuorrelDbContext db, MatchRecord match, DateTime now, CancellationToken cancellation)
    {
        foreach (var player in new[] { match.PlayerOneId, match.PlayerTwoId }.Order(StringComparer.Ordinal))
        {
            if (!match.StakeTakenFrom(player)) continue;
            var refund = BalanceChange.Credit(match.Fee, match.StakeWithdrawableOf(player), LedgerReasons.StakeRefund, match.Id);
            await WalletLedger.ChangeAsync(db, player, () => Task.FromResult(refund), now, cancellation);
        }
    }
}

/// <summary>A match was not made because a player could not pay its stake; nobody paid.</summary>
public sealed class StakesNotPaid(int tableNumber, long fee, IReadOnlyList<string> players)
    : Exception($"The stake of {fee} coins at table {tableNumber} could not be taken from {string.Join(" and ", players)}.")
{
    public long Fee { get; } = fee;

    /// <summary>The players whose coins did not cover the stake.</summary>
    public IReadOnlyList<string> Players { get; } = players;
}

using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Economy;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Payments;

/// <summary>
/// Ends pending requests, each at most once: the first change of a request from pending wins (a
/// conditional update), and its coin change goes through the ledger under the request's id in the
/// same transaction, so a replayed or racing result can neither credit nor refund twice.
/// </summary>
public sealed class PaymentSettlement(QuorrelDbContext db, WriteGate gate, TimeProvider clock)
{
    public Task RememberProviderIdAsync(string requestId, string providerId, CancellationToken cancellation) =>
        db.InWriteTransactionAsync(gate, () => db.PaymentRequests
            .Where(r => r.Id == requestId && r.ProviderRequestId == null)
            .ExecuteUpdateAsync(s => s.SetProperty(r => r.ProviderRequestId, providerId), cancellation), cancellation);

    /// <summary>
    /// Sets when the reconciler next asks about a pending request, and for a payout the hash of the
    /// token its next status result will carry (written before the query goes out).
    /// </summary>
    public Task<bool> ScheduleCheckAsync(string requestId, DateTime at, string? statusTokenHash, CancellationToken cancellation) =>
        db.InWriteTransactionAsync(gate, async () => await db.PaymentRequests
            .Where(r => r.Id == requestId && r.Status == PaymentStates.Pending)
            .ExecuteUpdateAsync(s => s
                .SetProperty(r => r.NextCheckAt, at)
                .SetProperty(r => r.StatusTokenHash, r => statusTokenHash ?? r.StatusTokenHash), cancellation) == 1, cancellation);

    /// <summary>A purchase whose prompt never went out: failed, nothing to credit.</summary>
    public Task<bool> CloseUnsentAsync(string requestId, string reason, CancellationToken cancellation) =>
        db.InWriteTransactionAsync(gate, () => FinishAsync(requestId, PaymentStates.Failed, null, reason, null, cancellation), cancellation);

    /// <summary>Credits a paid purchase's coins to the withdrawable part; false when it was no longer pending.</summary>
    public Task<bool> CompletePurchaseAsync(PaymentRequest request, string? receipt, CancellationToken cancellation, string description = "paid") =>
        db.InWriteTransactionAsync(gate, async () =>
        {
            if (!await FinishAsync(request.Id, PaymentStates.Succeeded, 0, description, receipt, cancellation)) return false;
            var change = await WalletLedger.ChangeAsync(db, request.PlayerId,
                () => Task.FromResult(new BalanceChange(request.Coins, LedgerReasons.Payment, request.Id, CoinPart.Withdrawable)),
                clock.GetUtcNow().UtcDateTime, cancellation);
            return change.Applied;
        }, cancellation);

    public Task<bool> FailPurchaseAsync(string requestId, int? code, string description, CancellationToken cancellation) =>
        db.InWriteTransactionAsync(gate, () => FinishAsync(requestId, PaymentStates.Failed, code, description, null, cancellation), cancellation);

    public Task<bool> CompletePayoutAsync(string requestId, string? transaction, CancellationToken cancellation, string description = "paid out") =>
        db.InWriteTransactionAsync(gate, () => FinishAsync(requestId, PaymentStates.Succeeded, 0, description, transaction, cancellation), cancellation);

    /// <summary>Gives a payout's coins back to the withdrawable part; false when it was no longer pending.</summary>
    public Task<bool> FailPayoutAsync(string requestId, int? code, string description, CancellationToken cancellation) =>
        db.InWriteTransactionAsync(gate, async () =>
        {
            var request = await db.PaymentRequests.AsNoTracking().SingleAsync(r => r.Id == requestId, cancellation);
            if (!await FinishAsync(requestId, PaymentStates.Failed, code, description, null, cancellation)) return false;
            var change = await WalletLedger.ChangeAsync(db, request.PlayerId,
                () => Task.FromResult(new BalanceChange(request.Coins, LedgerReasons.PayoutRefund, request.Id, CoinPart.Withdrawable)),
                clock.GetUtcNow().UtcDateTime, cancellation);
            return change.Applied;
        }, cancellation);

    private async Task<bool> FinishAsync(string requestId, string status, int? code, string description, string? receipt, CancellationToken cancellation)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        var shortDescription = description.Length > 200 ? description[..200] : description;
        var rows = await db.PaymentRequests
            .Where(r => r.Id == requestId && r.Status == PaymentStates.Pending)
            .ExecuteUpdateAsync(s => s
                .SetProperty(r => r.Status, status)
                .SetProperty(r => r.ResultCode, code)
                .SetProperty(r => r.ResultDescription, shortDescription)
                .SetProperty(r => r.Receipt, receipt)
                .SetProperty(r => r.CompletedAt, now), cancellation);
        return rows == 1;
    }
}

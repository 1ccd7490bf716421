using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Payments;

/// <summary>What one pass of the reconciler did.</summary>
/// <param name="Settled">Purchases it settled from the provider's status answer.</param>
/// <param name="Asked">Payout status queries it sent (their results settle the payouts when they arrive).</param>
/// <param name="Unresolved">Requests pending for longer than <see cref="PaymentOptions.UnresolvedAfter"/>.</param>
public sealed record ReconcilePass(int Settled, int Asked, int Unresolved);

/// <summary>
/// Settles requests whose result never arrived (posted while the server was down, lost on the way, or
/// never sent because the server stopped in the middle): every minute, and at once when a payout's
/// queue time-out asks for it, it takes the pending requests whose check is due
/// (<see cref="PaymentOptions.ReconcileAfter"/> after they were made, then every
/// <see cref="PaymentOptions.ReconcileInterval"/>) and asks the provider. A purchase is asked by the
/// prompt status query, whose answer settles it here; a payout by the transaction status query,
/// whose result arrives at its own address with a fresh token. A purchase whose prompt id was never
/// learnt cannot be asked: its result, if the prompt went out, still settles it when it comes.
/// Requests pending past <see cref="PaymentOptions.UnresolvedAfter"/> are asked less often and
/// listed for the operator; a warning says when their number grows.
/// </summary>
public sealed class PaymentReconciler(IServiceScopeFactory scopes, DarajaClient provider, CallbackAddresses callbacks, PaymentOptions options,
    TimeProvider clock, ILogger<PaymentReconciler> log) : BackgroundService
{
    private const int BatchSize = 50;

    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly SemaphoreSlim _onePass = new(1, 1);
    private readonly TaskCompletionSource _firstPass = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _unresolvedReported;

    /// <summary>Completes once the pass made at start is over (tests start from there).</summary>
    internal Task FirstPass => _firstPass.Task;

    /// <summary>Runs a pass soon, without waiting for the next minute.</summary>
    public void CheckSoon()
    {
        try
        {
            _wake.Release();
        }
        catch (SemaphoreFullException)
        {
            // A pass is already on its way.
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        // The first pass comes right after the start: what was due while the server was down is asked at once.
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await ReconcileOnceAsync(stopping);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("Reconciling pending payments failed: {Reason}", e.Message);
            }
            finally
            {
                _firstPass.TrySetResult();
            }
            try
            {
                await _wake.WaitAsync(options.ReconcileInterval, stopping);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>One pass over the pending requests whose check is due (passes never overlap).</summary>
    public async Task<ReconcilePass> ReconcileOnceAsync(CancellationToken cancellation)
    {
        await _onePass.WaitAsync(cancellation);
        try
        {
            await using var scope = scopes.CreateAsyncScope();
            var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
            var settlement = scope.ServiceProvider.GetRequiredService<PaymentSettlement>();
            var now = clock.GetUtcNow().UtcDateTime;
            var due = await db.PaymentRequests.AsNoTracking()
                .Where(r => r.Status == PaymentStates.Pending && r.NextCheckAt <= now)
                .OrderBy(r => r.NextCheckAt).Take(BatchSize).ToListAsync(cancellation);

            int settled = 0, asked = 0;
            foreach (var request in due)
            {
                var unresolved = now - request.CreatedAt >= options.UnresolvedAfter;
                var next = now + (unresolved ? options.UnresolvedRecheckInterval : options.ReconcileInterval);
                if (request.Kind == PaymentKinds.Payout)
                {
                    if (await AskAboutPayoutAsync(request, settlement, next, cancellation)) asked++;
                    continue;
                }
                if (request.ProviderRequestId is null)
                {
                    // Nothing to ask the provider by: wait for a late result, and count it unresolved in time.
                    await settlement.ScheduleCheckAsync(request.Id, unresolved ? next : request.CreatedAt + options.UnresolvedAfter, null, cancellation);
                    continue;
                }
                if (await SettlePurchaseAsync(request, settlement, cancellation)) settled++;
                else await settlement.ScheduleCheckAsync(request.Id, next, null, cancellation);
            }

            var cutoff = now - options.UnresolvedAfter;
            var unresolvedCount = await db.PaymentRequests.CountAsync(r => r.Status == PaymentStates.Pending && r.CreatedAt <= cutoff, cancellation);
            ReportUnresolved(unresolvedCount);
            return new ReconcilePass(settled, asked, unresolvedCount);
        }
        finally
        {
            _onePass.Release();
        }
    }

    /// <summary>Asks the prompt status query and settles the purchase by its answer; false while it is not known.</summary>
    private async Task<bool> SettlePurchaseAsync(PaymentRequest request, PaymentSettlement settlement, CancellationToken cancellation)
    {
        (int Code, string Description)? result;
        try
        {
            result = await provider.StkQueryAsync(request.ProviderRequestId!, cancellation);
        }
        catch (ProviderFailure failure)
        {
            log.LogInformation("Status of payment {Request} not known yet: {Reason}", request.Id, failure.Message);
            return false;
        }
        if (result is not { } done) return false;
        var changed = done.Code == 0
            ? await settlement.CompletePurchaseAsync(request, null, cancellation, "paid (from the provider's status)")
            : await settlement.FailPurchaseAsync(request.Id, done.Code, done.Description, cancellation);
        if (changed) log.LogInformation("Payment {Request} settled from the provider's status (result {Code})", request.Id, done.Code);
        return changed;
    }

    /// <summary>Sends a transaction status query about a payout, its result address's token written first; false when it could not be sent.</summary>
    private async Task<bool> AskAboutPayoutAsync(PaymentRequest request, PaymentSettlement settlement, DateTime next, CancellationToken cancellation)
    {
        var token = Accounts.SecretTokens.NewHexId(64);
        if (!await settlement.ScheduleCheckAsync(request.Id, next, MobileMoneyService.HashToken(token), cancellation)) return false;
        try
        {
            await provider.TransactionStatusAsync(request.Id, request.Receipt, callbacks.For(CallbackKind.StatusResult, token), cancellation);
            return true;
        }
        catch (ProviderFailure failure)
        {
            log.LogInformation("The status of payout {Request} could not be asked: {Reason}", request.Id, failure.Message);
            return false;
        }
    }

    private void ReportUnresolved(int count)
    {
        var before = Interlocked.Exchange(ref _unresolvedReported, count);
        if (count > before)
            log.LogWarning("{Count} payment requests are unresolved after {Deadline}; list them with --unresolved-payments", count, options.UnresolvedAfter);
        else if (count < before && count == 0)
            log.LogInformation("No payment request is unresolved any more");
    }

    public override void Dispose()
    {
        _wake.Dispose();
        _onePass.Dispose();
        base.Dispose();
    }
}

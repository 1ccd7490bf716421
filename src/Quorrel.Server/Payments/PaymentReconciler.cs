using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Payments;

/// <summary>
/// Settles purchases whose result never arrived (posted while the server was down, or lost on the
/// way): every minute it asks the provider how each prompt older than <see cref="PaymentOptions.ReconcileAfter"/>
/// ended, and settles it as the result would have. The provider's own answer needs no matching:
/// it comes over our authenticated call, not from whoever posts to a callback address.
/// </summary>
public sealed class PaymentReconciler(IServiceScopeFactory scopes, DarajaClient provider, PaymentOptions options, TimeProvider clock,
    ILogger<PaymentReconciler> log) : BackgroundService
{
    private const int BatchSize = 50;

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(options.ReconcileInterval);
        while (await timer.WaitForNextTickAsync(stopping))
        {
            try
            {
                await ReconcileOnceAsync(stopping);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("Reconciling pending purchases failed: {Reason}", e.Message);
            }
        }
    }

    /// <summary>One pass over the pending purchases old enough to ask about; answers how many it settled.</summary>
    public async Task<int> ReconcileOnceAsync(CancellationToken cancellation)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        var settlement = scope.ServiceProvider.GetRequiredService<PaymentSettlement>();
        var before = clock.GetUtcNow().UtcDateTime - options.ReconcileAfter;
        var pending = await db.PaymentRequests.AsNoTracking()
            .Where(r => r.Kind == PaymentKinds.Purchase && r.Status == PaymentStates.Pending && r.ProviderRequestId != null && r.CreatedAt < before)
            .OrderBy(r => r.CreatedAt).Take(BatchSize).ToListAsync(cancellation);

        var settled = 0;
        foreach (var request in pending)
        {
            (int Code, string Description)? result;
            try
            {
                result = await provider.StkQueryAsync(request.ProviderRequestId!, cancellation);
            }
            catch (ProviderFailure failure)
            {
                log.LogInformation("Status of payment {Request} not known yet: {Reason}", request.Id, failure.Message);
                continue;
            }
            if (result is not { } done) continue;
            var changed = done.Code == 0
                ? await settlement.CompletePurchaseAsync(request, null, cancellation)
                : await settlement.FailPurchaseAsync(request.Id, done.Code, done.Description, cancellation);
            if (!changed) continue;
            settled++;
            log.LogInformation("Payment {Request} settled from the provider's status (result {Code})", request.Id, done.Code);
        }
        return settled;
    }
}

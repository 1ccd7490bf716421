/*
 * Runs a single operator command against the payment database and turns its outcome into a process
 * exit code. RunAsync checks that the database is there, builds a small service container in place
 * of the web host, migrates the schema, and then either hands over to ListAsync or settles the one
 * request named in the task. Settling goes through PaymentSettlement, whose conditional update
 * decides whether this run or a provider result ended the request.
 */
using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Payments;

/// <summary>
/// The operator's payment tasks, which the program runs on the server's database instead of serving:
/// the list of requests that stayed unresolved with the provider, and settling one of them by hand
/// once the provider's own records have been checked (through the same once-only settlement as a
/// result, so a request settles at most once however often this runs). Only whoever can open the
/// database (its file or its connection string) can run them.
/// </summary>
public static class PaymentsOperator
{
    /// <summary>
    /// Returns 0 when the list was printed, even an empty one, or when this run settled the
    /// request. Returns 1 for a missing database file, an unknown id, or a request that something
    /// else had already ended.
    /// </summary>
    public static async Task<int> RunAsync(ServerOptions options, PaymentsOperatorTask task, TextWriter output, CancellationToken cancellation = default)
    {
        var database = DatabaseSettings.Resolve(options.Database, options.DatabaseProvider, options.DataDirectory);
        // A mistyped SQLite path stops here, before the migration below can run against it.
        // Settings without a file skip the check.
        if (database.SqliteFile is { } file && !File.Exists(file))
        {
            await output.WriteLineAsync($"There is no database at {file}: give the server's --data-dir or --db.");
            return 1;
        }
        var services = new ServiceCollection();
        services.AddLogging();
        services.AddSingleton(options.TimeProvider);
        services.AddQuorrelDatabase(database);
        services.AddScoped<PaymentSettlement>();
        await using var provider = services.BuildServiceProvider();
        // Must come before the first query, which expects the tables and columns of the current
        // model.
        await DatabaseServices.MigrateAsync(provider, cancellation);
        await using var scope = provider.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();

        if (task.ResolveRequestId is not { } id) return await ListAsync(db, options, output, cancellation);
        var request = await db.PaymentRequests.AsNoTracking().FirstOrDefaultAsync(r => r.Id == id, cancellation);
        // This check only chooses a precise message. The guard against settling twice is the
        // pending condition in PaymentSettlement's own update.
        if (request is null || request.Status != PaymentStates.Pending)
        {
            await output.WriteLineAsync(request is null ? $"There is no payment request {id}." : $"Payment request {id} is already {request.Status}.");
            return 1;
        }
        var settlement = scope.ServiceProvider.GetRequiredService<PaymentSettlement>();
        const string ByHand = "settled by the operator";
        // Any kind other than a purchase is handled as a payout. CompletePurchaseAsync takes the
        // whole request because it credits the request's coins to its player; FailPayoutAsync
        // takes the id and reads the coins to refund itself. No receipt or failure code is stored,
        // and the description marks the settlement as manual.
        var settled = (request.Kind, task.Paid) switch
        {
            (PaymentKinds.Purchase, true) => await settlement.CompletePurchaseAsync(request, null, cancellation, ByHand),
            (PaymentKinds.Purchase, false) => await settlement.FailPurchaseAsync(request.Id, null, ByHand, cancellation),
            (_, true) => await settlement.CompletePayoutAsync(request.Id, null, cancellation, ByHand),
            _ => await settlement.FailPayoutAsync(request.Id, null, ByHand, cancellation),
        };
        // False covers a provider result that ended the request between the read above and the
        // update.
        await output.WriteLineAsync(!settled ? $"Payment request {id} was settled meanwhile; nothing changed."
            : request.Kind == PaymentKinds.Purchase
                ? task.Paid ? $"Purchase {id} is paid: {request.Coins} coins credited." : $"Purchase {id} failed: nothing credited."
                : task.Paid ? $"Payout {id} is paid out." : $"Payout {id} failed: {request.Coins} coins refunded.");
        return settled ? 0 : 1;
    }

    private static async Task<int> ListAsync(QuorrelDbContext db, ServerOptions options, TextWriter output, CancellationToken cancellation)
    {
        // With UnresolvedAfter at one hour and the clock at 12:00, requests created at 11:00 or
        // earlier are listed, oldest first.
        var cutoff = options.TimeProvider.GetUtcNow().UtcDateTime - options.Payments.UnresolvedAfter;
        var unresolved = await db.PaymentRequests.AsNoTracking()
            .Where(r => r.Status == PaymentStates.Pending && r.CreatedAt <= cutoff)
            .OrderBy(r => r.CreatedAt).ToListAsync(cancellation);
        if (unresolved.Count == 0)
        {
            await output.WriteLineAsync($"No payment request has been pending for over {options.Payments.UnresolvedAfter}.");
            return 0;
        }
        await output.WriteLineAsync($"{unresolved.Count} payment requests pending for over {options.Payments.UnresolvedAfter} (times in UTC):");
        await output.WriteLineAsync("request                          kind      player            amount    coins  created              provider id");
        // The widths line up with the header above, so change both together. The invariant culture
        // keeps numbers and dates the same on every machine.
        foreach (var r in unresolved)
            await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                $"{r.Id,-32} {r.Kind,-9} {r.PlayerId,-16} {r.Amount,7} {r.Coins,8}  {r.CreatedAt:yyyy-MM-dd HH:mm:ss}  {r.ProviderRequestId ?? "(none: the provider's answer never came)"}"));
        await output.WriteLineAsync("Check each with the provider, then settle it: --resolve-payment REQUEST paid|failed (a failed payout is refunded).");
        return 0;
    }
}

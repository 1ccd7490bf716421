using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Economy;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Matches;

/// <summary>
/// A server that runs its rooms alone keeps them in memory, so a match still open when it starts was cut
/// short by a restart and can never be decided: it ends as abandoned, without a winner, and every stake
/// taken for it is given back (ledger reason "stake-refund", once per player and match). A cluster's rooms
/// live on in the other servers, so there nothing is touched.
/// </summary>
public sealed class OpenMatchRefunds(IServiceScopeFactory scopes, MatchService matches, WalletService wallets, ILogger<OpenMatchRefunds> log) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        List<MatchRecord> open;
        await using (var scope = scopes.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
            open = await db.Matches.Where(m => m.EndedAt == null).ToListAsync(cancellationToken);
        }
        foreach (var match in open)
        {
            await matches.EndAsync(match.Id, null, MatchEndReasons.Abandoned, cancellationToken);
            if (match.PlayerOneStakeTaken) await wallets.ApplyAsync(match.PlayerOneId, match.Fee, LedgerReasons.StakeRefund, match.Id, cancellationToken);
            if (match.PlayerTwoStakeTaken) await wallets.ApplyAsync(match.PlayerTwoId, match.Fee, LedgerReasons.StakeRefund, match.Id, cancellationToken);
            log.LogInformation("Match {MatchId} was open when the server started: abandoned, stakes given back", match.Id);
        }
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Matches;

/// <summary>
/// A server that runs its rooms alone keeps them in memory, so a match still open when it starts was cut
/// short by a restart and can never be decided: it ends as abandoned, without a winner, and every stake
/// taken for it is given back in the kinds of coins it was paid in (ledger reason "stake-refund", once per
/// player and match). A cluster's rooms live on in the other servers, so there nothing is touched.
/// </summary>
public sealed class OpenMatchRefunds(IServiceScopeFactory scopes, MatchService matches, ILogger<OpenMatchRefunds> log) : IHostedService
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
            log.LogInformation("Match {MatchId} was open when the server started: abandoned, stakes given back", match.Id);
        }
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

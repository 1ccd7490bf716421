using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Content;
using Quorrel.Contracts.Records;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Referee;

/// <summary>What the referee needs of a player's cue: how hard it strikes and how many seconds it adds to a turn.</summary>
public readonly record struct CueAttributes(int Index, int Power, int Time);

/// <summary>
/// The cue each player has selected, from the server's own records (the <c>UsedCue</c> record only the economy
/// writes) and the catalogue's attributes of that cue; a player without one plays cue 0.
/// </summary>
public sealed class PlayerCues(IServiceScopeFactory scopes, Catalogue catalogue)
{
    public async Task<CueAttributes> SelectedAsync(string playerId, CancellationToken cancellation = default)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        var value = await db.Records.Where(r => r.PlayerId == playerId && r.Key == RecordKeys.UsedCue)
            .Select(r => r.Value).FirstOrDefaultAsync(cancellation);
        var index = UsedCueRecord.TryParse(value, out var used) ? used.Index : 0;
        var cue = catalogue.FindCue(index) ?? catalogue.FindCue(0);
        return cue is null ? new CueAttributes(0, 0, 0) : new CueAttributes(cue.Index, cue.Power, cue.Time);
    }
}

using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Friends;

/// <summary>
/// Who may watch whom, from the server's own friends lists: a player's match may be watched by the players on that
/// player's friends list (the player chose them; adding someone to one's own list gives no right to watch them).
/// </summary>
public sealed class SpectatorFriendships(IServiceScopeFactory scopes)
{
    /// <summary>Whether one of <paramref name="players"/> holds <paramref name="spectator"/> as a friend.</summary>
    public async Task<bool> MayWatchAsync(string spectator, IReadOnlyCollection<string> players)
    {
        var list = players.Where(p => p != spectator).ToList();
        if (list.Count == 0) return false;
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        return await db.Friendships.AsNoTracking().AnyAsync(f => f.FriendId == spectator && list.Contains(f.PlayerId));
    }

    /// <summary>Those of <paramref name="candidates"/> whose friends list holds <paramref name="spectator"/>.</summary>
    public async Task<List<string>> WatchableByAsync(string spectator, IReadOnlyCollection<string> candidates, CancellationToken cancellation)
    {
        var list = candidates.ToList();
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        return await db.Friendships.AsNoTracking()
            .Where(f => f.FriendId == spectator && list.Contains(f.PlayerId))
            .Select(f => f.PlayerId)
            .ToListAsync(cancellation);
    }
}

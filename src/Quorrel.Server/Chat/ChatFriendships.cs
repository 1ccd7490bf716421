using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Chat;

/// <summary>The server's own friendships as presence reads them: a player's status reaches only the players on that player's friends list.</summary>
public sealed class ChatFriendships(IServiceScopeFactory scopes)
{
    /// <summary>Those of <paramref name="candidates"/> whose friends list holds <paramref name="userId"/>.</summary>
    public async Task<HashSet<string>> WhoseFriendIsAsync(string userId, IReadOnlyCollection<string> candidates)
    {
        if (candidates.Count == 0) return [];
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        var list = candidates.ToList();
        var found = await db.Friendships.AsNoTracking()
            .Where(f => f.FriendId == userId && list.Contains(f.PlayerId))
            .Select(f => f.PlayerId)
            .ToListAsync();
        return new HashSet<string>(found, StringComparer.Ordinal);
    }
}

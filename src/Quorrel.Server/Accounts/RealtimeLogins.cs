using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>
/// A realtime token lasts as long as its login: the rooms and chat admit a connection only while the login's
/// ticket is alive in the database (which every server of a cluster shares), and a logout or a password reset
/// closes the connections it admitted, on whichever server they are (<see cref="ILoginGrain"/>). A connection
/// is watched before its login is checked, so a logout racing the check either fails the check or finds the
/// connection to close.
/// </summary>
public sealed class RealtimeLogins(IServiceScopeFactory scopes, IGrainFactory grains, TimeProvider clock, ILogger<RealtimeLogins> log)
{
    /// <summary>Whether the login still has an unexpired ticket or entity token.</summary>
    public async Task<bool> IsLiveAsync(RealtimeLogin login, CancellationToken cancellation)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        var now = clock.GetUtcNow().UtcDateTime;
        return await db.AuthTokens.AnyAsync(t => t.PlayerId == login.PlayerId && t.SessionId == login.SessionId && t.ExpiresAt > now, cancellation);
    }

    public Task WatchAsync(RealtimeLogin login, string connection, ILoginObserver observer) =>
        grains.GetGrain<ILoginGrain>(login.PlayerId).Watch(connection, login.SessionId, observer);

    public Task UnwatchAsync(RealtimeLogin login, string connection) => grains.GetGrain<ILoginGrain>(login.PlayerId).Unwatch(connection);

    /// <summary>Closes the room and chat connections of one login (a logout), or of every login of the player (null: a password reset).</summary>
    public async Task EndAsync(string playerId, string? sessionId)
    {
        try
        {
            var closed = await grains.GetGrain<ILoginGrain>(playerId).End(sessionId);
            if (closed > 0) log.LogInformation("Closed {Count} realtime connections of player {PlayerId} whose login ended", closed, playerId);
        }
        catch (Exception e)
        {
            // The login has ended in the database all the same: its token is refused from now on.
            log.LogWarning("The realtime connections of player {PlayerId} could not be closed: {Error}", playerId, e.Message);
        }
    }
}

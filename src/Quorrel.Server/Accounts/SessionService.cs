using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Caching.Memory;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Backend;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>
/// Issues the session ticket and entity token of a login and checks them on later calls.
/// Both are random and kept only as hashes; checked tokens are cached in memory so that the
/// busy calls do not read the database for them. A revocation (logout, password reset) deletes the
/// rows and evicts the player's cached tokens at once in this process; other processes sharing the
/// database drop their copies within <see cref="CacheLifetime"/>.
/// </summary>
public sealed class SessionService(IServiceScopeFactory scopes, ServerOptions options, TimeProvider clock)
{
    public const string EntityType = "title_player_account";

    /// <summary>How long a checked token is trusted without reading the database again.</summary>
    public static readonly TimeSpan CacheLifetime = TimeSpan.FromMinutes(1);

    private readonly MemoryCache _cache = new(new MemoryCacheOptions { SizeLimit = 200_000, Clock = new CacheClock(clock) });

    /// <summary>
    /// Per player, the cached tokens by hash, so that a revocation can drop them. A token leaves this index
    /// with its cache entry and a player with their last token, so it never outgrows the cache.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, CachedToken>> _cachedByPlayer = new(StringComparer.Ordinal);
    private readonly Lock _cachedGate = new();

    public sealed record IssuedTokens(string SessionTicket, EntityTokenResponse EntityToken);

    private sealed record CachedToken(AuthTokenKind Kind, Caller Caller, DateTime ExpiresAt);

    /// <summary>A new login's id, shared by its ticket and its entity token.</summary>
    private static string NewSessionId() => SecretTokens.NewHexId(QuorrelDbContext.SessionIdLength);

    /// <summary>Adds a ticket and an entity token for the player to the context; the caller saves.</summary>
    public IssuedTokens Issue(QuorrelDbContext db, PlayerAccount player)
    {
        var expires = clock.GetUtcNow().UtcDateTime + options.SessionLifetime;
        var ticket = SecretTokens.NewToken();
        var entityToken = SecretTokens.NewToken();
        var session = NewSessionId();
        db.AuthTokens.Add(new AuthToken { Hash = SecretTokens.Hash(ticket), Kind = AuthTokenKind.SessionTicket, PlayerId = player.Id, ExpiresAt = expires, SessionId = session });
        db.AuthTokens.Add(new AuthToken { Hash = SecretTokens.Hash(entityToken), Kind = AuthTokenKind.EntityToken, PlayerId = player.Id, ExpiresAt = expires, SessionId = session });
        return new IssuedTokens(ticket, new EntityTokenResponse
        {
            Entity = new EntityKey { Id = player.EntityId, Type = EntityType },
            EntityToken = entityToken,
            TokenExpiration = expires,
        });
    }

    public ValueTask<Caller> AuthenticateSessionAsync(string? ticket, CancellationToken cancellation) =>
        AuthenticateAsync(ticket, AuthTokenKind.SessionTicket, cancellation);

    public ValueTask<Caller> AuthenticateEntityAsync(string? token, CancellationToken cancellation) =>
        AuthenticateAsync(token, AuthTokenKind.EntityToken, cancellation);

    private async ValueTask<Caller> AuthenticateAsync(string? token, AuthTokenKind kind, CancellationToken cancellation)
    {
        var what = kind == AuthTokenKind.SessionTicket ? "session ticket" : "entity token";
        var header = kind == AuthTokenKind.SessionTicket ? Operations.SessionTicketHeader : Operations.EntityTokenHeader;
        if (string.IsNullOrWhiteSpace(token))
            throw new BackendException(BackendErrorCode.NotAuthenticated, $"This call needs the {what} of a login in the {header} header.");
        if (token.Length > 200) throw Invalid(kind, what);

        var hash = SecretTokens.Hash(token.Trim());
        if (!_cache.TryGetValue(hash, out CachedToken? found) || found is null)
        {
            found = await LoadAsync(hash, cancellation);
            if (found is null) throw Invalid(kind, what);
            Cache(hash, found);
        }
        if (found.Kind != kind || found.ExpiresAt <= clock.GetUtcNow().UtcDateTime) throw Invalid(kind, what);
        return found.Caller;
    }

    private void Cache(string hash, CachedToken token)
    {
        lock (_cachedGate)
        {
            if (!_cachedByPlayer.TryGetValue(token.Caller.PlayerId, out var tokens))
                _cachedByPlayer[token.Caller.PlayerId] = tokens = new Dictionary<string, CachedToken>(StringComparer.Ordinal);
            tokens[hash] = token;
        }
        _cache.Set(hash, token, new MemoryCacheEntryOptions { Size = 1, AbsoluteExpirationRelativeToNow = CacheLifetime }
            .RegisterPostEvictionCallback(static (key, value, reason, state) =>
            {
                // A replaced entry's token is already indexed under its successor.
                if (reason != EvictionReason.Replaced) ((SessionService)state!).Forget((string)key, (CachedToken)value!);
            }, this));
    }

    /// <summary>Takes a token that left the cache out of the index, unless the hash has been cached again since.</summary>
    private void Forget(string hash, CachedToken token)
    {
        lock (_cachedGate)
        {
            if (!_cachedByPlayer.TryGetValue(token.Caller.PlayerId, out var tokens)
                || !tokens.TryGetValue(hash, out var indexed) || !ReferenceEquals(indexed, token)) return;
            tokens.Remove(hash);
            if (tokens.Count == 0) _cachedByPlayer.Remove(token.Caller.PlayerId);
        }
    }

    /// <summary>How many players have tokens in the cache (for tests of its bound).</summary>
    internal int PlayersWithCachedTokens
    {
        get { lock (_cachedGate) return _cachedByPlayer.Count; }
    }

    private async Task<CachedToken?> LoadAsync(string hash, CancellationToken cancellation)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        var row = await db.AuthTokens
            .Where(t => t.Hash == hash)
            .Join(db.Players, t => t.PlayerId, p => p.Id, (t, p) => new { t.Kind, t.ExpiresAt, t.SessionId, p.Id, p.EntityId })
            .FirstOrDefaultAsync(cancellation);
        return row is null ? null : new CachedToken(row.Kind, new Caller(row.Id, row.EntityId, row.SessionId), row.ExpiresAt);
    }

    /// <summary>
    /// Ends one login: deletes its ticket and entity token inside the caller's transaction. The caller then
    /// <see cref="Evict"/>s the player once it has committed.
    /// </summary>
    public async Task RevokeSessionAsync(QuorrelDbContext db, Caller caller, CancellationToken cancellation)
    {
        if (caller.SessionId is { } session)
            await db.AuthTokens.Where(t => t.PlayerId == caller.PlayerId && t.SessionId == session).ExecuteDeleteAsync(cancellation);
    }

    /// <summary>Ends every login of the player (after a password reset); the caller evicts once it has committed.</summary>
    public async Task RevokeAllAsync(QuorrelDbContext db, string playerId, CancellationToken cancellation) =>
        await db.AuthTokens.Where(t => t.PlayerId == playerId).ExecuteDeleteAsync(cancellation);

    /// <summary>
    /// Drops the player's cached tokens. Called once the rows are gone; a check racing with it may
    /// cache a token read just before the delete, which the cache lifetime bounds.
    /// </summary>
    public void Evict(string playerId)
    {
        Dictionary<string, CachedToken>? tokens;
        lock (_cachedGate)
        {
            if (!_cachedByPlayer.Remove(playerId, out tokens)) return;
        }
        foreach (var hash in tokens.Keys) _cache.Remove(hash);
    }

    /// <summary>The cache's expiry runs on the server's clock, as the tokens' own expiry does.</summary>
    private sealed class CacheClock(TimeProvider clock) : Microsoft.Extensions.Internal.ISystemClock
    {
        public DateTimeOffset UtcNow => clock.GetUtcNow();
    }

    private static BackendException Invalid(AuthTokenKind kind, string what) => kind == AuthTokenKind.SessionTicket
        ? new BackendException(BackendErrorCode.InvalidSessionTicket, $"The {what} is invalid or has expired.")
        : new BackendException(BackendErrorCode.NotAuthenticated, $"The {what} is invalid or has expired.");
}

using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Caching.Memory;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Backend;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>
/// Issues the session ticket and entity token of a login and checks them on later calls.
/// Both are random and kept only as hashes; checked tokens are cached in memory so that the
/// busy calls do not read the database for them.
/// </summary>
public sealed class SessionService(IServiceScopeFactory scopes, ServerOptions options, TimeProvider clock)
{
    public const string EntityType = "title_player_account";

    private readonly MemoryCache _cache = new(new MemoryCacheOptions { SizeLimit = 200_000 });

    public sealed record IssuedTokens(string SessionTicket, EntityTokenResponse EntityToken);

    private sealed record CachedToken(AuthTokenKind Kind, Caller Caller, DateTime ExpiresAt);

    /// <summary>Adds a ticket and an entity token for the player to the context; the caller saves.</summary>
    public IssuedTokens Issue(QuorrelDbContext db, PlayerAccount player)
    {
        var expires = clock.GetUtcNow().UtcDateTime + options.SessionLifetime;
        var ticket = SecretTokens.NewToken();
        var entityToken = SecretTokens.NewToken();
        db.AuthTokens.Add(new AuthToken { Hash = SecretTokens.Hash(ticket), Kind = AuthTokenKind.SessionTicket, PlayerId = player.Id, ExpiresAt = expires });
        db.AuthTokens.Add(new AuthToken { Hash = SecretTokens.Hash(entityToken), Kind = AuthTokenKind.EntityToken, PlayerId = player.Id, ExpiresAt = expires });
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
            _cache.Set(hash, found, new MemoryCacheEntryOptions { Size = 1, SlidingExpiration = TimeSpan.FromMinutes(30) });
        }
        if (found.Kind != kind || found.ExpiresAt <= clock.GetUtcNow().UtcDateTime) throw Invalid(kind, what);
        return found.Caller;
    }

    private async Task<CachedToken?> LoadAsync(string hash, CancellationToken cancellation)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        var row = await db.AuthTokens
            .Where(t => t.Hash == hash)
            .Join(db.Players, t => t.PlayerId, p => p.Id, (t, p) => new { t.Kind, t.ExpiresAt, p.Id, p.EntityId })
            .FirstOrDefaultAsync(cancellation);
        return row is null ? null : new CachedToken(row.Kind, new Caller(row.Id, row.EntityId), row.ExpiresAt);
    }

    private static BackendException Invalid(AuthTokenKind kind, string what) => kind == AuthTokenKind.SessionTicket
        ? new BackendException(BackendErrorCode.InvalidSessionTicket, $"The {what} is invalid or has expired.")
        : new BackendException(BackendErrorCode.NotAuthenticated, $"The {what} is invalid or has expired.");
}

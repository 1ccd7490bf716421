/*
 * Turns a proof of identity (custom id, Facebook token, or address and password) into a session,
 * and also registers accounts, renames players and ends logins. Each login first asks the failure
 * counter whether the account or address is refused, then finds the player and issues tokens
 * inside a write transaction. Custom-id and Facebook logins share one path that can create the
 * account; e-mail login never creates one. Uniqueness is checked inside the transaction, and a
 * DbUpdateException is handled as a lost race. Cached sessions and realtime connections are
 * dropped only after the transaction that revokes them.
 */
using System.Linq.Expressions;
using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Server.Backend;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>Logins, registration and the display name.</summary>
public sealed class AccountService(
    QuorrelDbContext db,
    WriteGate gate,
    SessionService sessions,
    RealtimeLogins realtimeLogins,
    PasswordHasher passwords,
    IFacebookTokenValidator facebook,
    FailedLogins failures,
    IHttpContextAccessor http,
    TimeProvider clock,
    ILogger<AccountService> log)
{
    /// <summary>
    /// Read from the injected clock in UTC. Each read can differ, so methods that stamp several
    /// fields take it once into a local.
    /// </summary>
    private DateTime Now => clock.GetUtcNow().UtcDateTime;

    /// <summary>The caller's address as the login limits count it.</summary>
    private string Address => AddressGroup.Of(http.HttpContext?.Connection.RemoteIpAddress);

    /// <summary>
    /// Anyone who presents the id gets the account, with no password involved. An id of 100
    /// characters passes and 101 is refused. The id is matched exactly as sent, without trimming or
    /// lower-casing. The "custom:" prefix keeps its failure count apart from a Facebook id or an
    /// address with the same text. Only an explicit true in CreateAccount allows a new account.
    /// </summary>
    public Task<LoginResult> LoginWithCustomIdAsync(LoginWithCustomIDRequest request, CancellationToken cancellation)
    {
        var customId = request.CustomId;
        if (string.IsNullOrEmpty(customId)) throw BackendException.Required("CustomId");
        InputText.RequirePlain(customId, "CustomId");
        if (customId.Length > AccountRules.MaxCustomId)
            throw BackendException.InvalidParams("Invalid input parameters", "CustomId", $"At most {AccountRules.MaxCustomId} characters.");
        return LoginOrCreateAsync("custom:" + customId, p => p.CustomId == customId, p => p.CustomId = customId, request.CreateAccount == true, "custom id", cancellation);
    }

    public async Task<LoginResult> LoginWithFacebookAsync(LoginWithFacebookRequest request, CancellationToken cancellation)
    {
        if (string.IsNullOrEmpty(request.AccessToken)) throw BackendException.Required("AccessToken");
        // No Facebook id is known until the token is validated, so this check and the failure
        // below count against the address alone. LoginOrCreateAsync checks again with the account
        // once the id is known.
        failures.ThrowIfRefused(null, Address);
        var facebookId = await facebook.ValidateAsync(request.AccessToken, cancellation);
        if (facebookId is null)
        {
            failures.Failed(null, Address);
            throw BackendException.InvalidParams("The Facebook access token is not valid or has expired.", "AccessToken");
        }
        return await LoginOrCreateAsync("facebook:" + facebookId, p => p.FacebookId == facebookId, p => p.FacebookId = facebookId,
            request.CreateAccount == true, "Facebook", cancellation);
    }

    public async Task<LoginResult> LoginWithEmailAddressAsync(LoginWithEmailAddressRequest request, CancellationToken cancellation)
    {
        if (string.IsNullOrEmpty(request.Email)) throw BackendException.Required("Email");
        if (string.IsNullOrEmpty(request.Password)) throw BackendException.Required("Password");
        var email = AccountRules.NormaliseEmail(InputText.RequirePlain(request.Email, "Email"));
        var account = "email:" + email;
        failures.ThrowIfRefused(account, Address);

        var candidate = await db.Players.Where(p => p.Email == email).Select(p => new { p.Id, p.PasswordHash }).FirstOrDefaultAsync(cancellation);
        // Verify stands first so that it also runs for an unknown address, with a null hash. An
        // unknown address and a wrong password then end in the same failure count and the same
        // error, which does not tell the client which of them it was.
        if (!passwords.Verify(request.Password, candidate?.PasswordHash) || candidate is null)
        {
            failures.Failed(account, Address);
            throw new BackendException(BackendErrorCode.InvalidEmailOrPassword, "Invalid email address or password");
        }
        failures.Succeeded(account, Address);

        var result = await db.InWriteTransactionAsync(gate, async () =>
        {
            // The first read fetched only the id and the hash. The whole player is loaded here as
            // a tracked entity, because SaveChangesAsync writes the new LastLoginAt only for
            // tracked rows. SingleAsync throws if the account has disappeared since the password
            // check.
            var player = await db.Players.AsTracking().SingleAsync(p => p.Id == candidate.Id, cancellation);
            player.LastLoginAt = Now;
            var tokens = sessions.Issue(db, player);
            await db.SaveChangesAsync(cancellation);
            return Answer(player, tokens, newlyCreated: false);
        }, cancellation);
        log.LogInformation("Player {PlayerId} logged in with an e-mail address", result.PlayFabId);
        return result;
    }

    /// <summary>
    /// Creates an account with an address and password and logs it in at once. All format checks
    /// and the password hashing come before the transaction, so bad input costs no database work
    /// and the write gate is not held while hashing.
    /// </summary>
    public async Task<RegisterPlayFabUserResult> RegisterAsync(RegisterPlayFabUserRequest request, CancellationToken cancellation)
    {
        AccountRules.CheckEmail(request.Email);
        AccountRules.CheckPassword(request.Password);
        // A missing user name is allowed unless the client demands both. An empty one is not
        // treated as missing: its length 0 is below the minimum of 3, so CheckUsername refuses it.
        if (request.Username is not null) AccountRules.CheckUsername(request.Username);
        else if (request.RequireBothUsernameAndEmail == true) throw BackendException.Required("Username");
        var displayName = request.DisplayName is null ? null : AccountRules.NormaliseDisplayName(request.DisplayName);

        var email = AccountRules.NormaliseEmail(request.Email!);
        // The names are stored as typed, while the lower-case keys decide uniqueness: "Ann" and
        // "ANN" both give "ann" and so collide. Name and key must be written together.
        var usernameKey = request.Username?.ToLowerInvariant();
        var displayNameKey = displayName?.ToLowerInvariant();
        var passwordHash = passwords.Hash(request.Password!);

        try
        {
            var result = await db.InWriteTransactionAsync(gate, async () =>
            {
                // The order decides which error is reported when several values are taken:
                // address, then user name, then display name. A null user name or display name
                // skips its check, so any number of players can go without one.
                if (await db.Players.AnyAsync(p => p.Email == email, cancellation))
                    throw new BackendException(BackendErrorCode.EmailAddressNotAvailable, "Email address not available");
                if (usernameKey is not null && await db.Players.AnyAsync(p => p.UsernameKey == usernameKey, cancellation))
                    throw new BackendException(BackendErrorCode.UsernameNotAvailable, "Username not available");
                if (displayNameKey is not null && await db.Players.AnyAsync(p => p.DisplayNameKey == displayNameKey, cancellation))
                    throw new BackendException(BackendErrorCode.NameNotAvailable, "Name not available");

                var now = Now;
                var player = NewPlayer(now);
                player.Email = email;
                player.Username = request.Username;
                player.UsernameKey = usernameKey;
                player.PasswordHash = passwordHash;
                player.DisplayName = displayName;
                player.DisplayNameKey = displayNameKey;
                db.Players.Add(player);
                var tokens = sessions.Issue(db, player);
                await db.SaveChangesAsync(cancellation);
                return new RegisterPlayFabUserResult
                {
                    PlayFabId = player.Id,
                    SessionTicket = tokens.SessionTicket,
                    Username = player.Username,
                    EntityToken = tokens.EntityToken,
                };
            }, cancellation);
            log.LogInformation("Player {PlayerId} registered", result.PlayFabId);
            return result;
        }
        catch (DbUpdateException)
        {
            // Another registration took the address or the name between the check and the insert.
            throw new BackendException(BackendErrorCode.UsernameNotAvailable, "Username not available");
        }
    }

    /// <summary>
    /// Changes the name and its key in one update statement, without loading the player.
    /// </summary>
    public async Task<UpdateUserTitleDisplayNameResult> UpdateDisplayNameAsync(Caller caller, UpdateUserTitleDisplayNameRequest request, CancellationToken cancellation)
    {
        var name = AccountRules.NormaliseDisplayName(request.DisplayName);
        var key = name.ToLowerInvariant();
        try
        {
            return await db.InWriteTransactionAsync(gate, async () =>
            {
                // The caller's own row is left out, so a player can change just the case of a
                // name: "Ann" to "ANN" keeps the key "ann" and would otherwise clash with itself.
                if (await db.Players.AnyAsync(p => p.DisplayNameKey == key && p.Id != caller.PlayerId, cancellation))
                    throw new BackendException(BackendErrorCode.NameNotAvailable, "Name not available");
                await db.Players.Where(p => p.Id == caller.PlayerId).ExecuteUpdateAsync(s => s
                    .SetProperty(p => p.DisplayName, name)
                    .SetProperty(p => p.DisplayNameKey, key), cancellation);
                return new UpdateUserTitleDisplayNameResult { DisplayName = name };
            }, cancellation);
        }
        catch (DbUpdateException)
        {
            throw new BackendException(BackendErrorCode.NameNotAvailable, "Name not available");
        }
    }

    /// <summary>Ends the caller's login: its ticket, its entity token and the room and chat connections of its realtime token; the player's other logins go on.</summary>
    public async Task LogoutAsync(Caller caller, CancellationToken cancellation)
    {
        await db.InWriteTransactionAsync(gate, async () =>
        {
            // The revocation has to be committed before the eviction below; evicting earlier would
            // let a check running in between cache the login again. The returned 0 only satisfies
            // the transaction helper, which expects a result.
            await sessions.RevokeSessionAsync(db, caller, cancellation);
            return 0;
        }, cancellation);
        sessions.Evict(caller.PlayerId);
        // A caller without a session id cannot have been issued a realtime token, so there is no
        // connection to end.
        if (caller.SessionId is { } session) await realtimeLogins.EndAsync(caller.PlayerId, session);
        log.LogInformation("Player {PlayerId} logged out", caller.PlayerId);
    }

    /// <summary>
    /// Logs in to the account that <paramref name="match"/> finds, or creates it; naming an account that does
    /// not exist without creating it is a failed login of <paramref name="account"/>.
    /// </summary>
    private async Task<LoginResult> LoginOrCreateAsync(string account, Expression<Func<PlayerAccount, bool>> match, Action<PlayerAccount> identify,
        bool createAccount, string kind, CancellationToken cancellation)
    {
        // Refused before the database is touched. Only AccountNotFound is counted as a failure
        // below; other errors pass through uncounted, and the exception is rethrown unchanged
        // either way.
        failures.ThrowIfRefused(account, Address);
        try
        {
            return await LoginOrCreateOnceAsync(match, identify, createAccount, kind, cancellation);
        }
        catch (BackendException refused) when (refused.ErrorCode == BackendErrorCode.AccountNotFound)
        {
            failures.Failed(account, Address);
            throw;
        }
    }

    private async Task<LoginResult> LoginOrCreateOnceAsync(Expression<Func<PlayerAccount, bool>> match, Action<PlayerAccount> identify,
        bool createAccount, string kind, CancellationToken cancellation)
    {
        // Runs at most twice. A DbUpdateException on attempt 1 is swallowed and the lookup starts
        // over, now able to find the account a parallel login inserted. On attempt 2 the filter no
        // longer matches and the exception reaches the caller.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var result = await db.InWriteTransactionAsync(gate, async () =>
                {
                    var now = Now;
                    // Tracked, so that the LastLoginAt set below is saved for an existing player
                    // too.
                    var player = await db.Players.AsTracking().FirstOrDefaultAsync(match, cancellation);
                    var created = false;
                    if (player is null)
                    {
                        if (!createAccount) throw new BackendException(BackendErrorCode.AccountNotFound, "User not found");
                        player = NewPlayer(now);
                        // Sets the one identity field that match looks for. The two delegates must
                        // agree on it, or the next login would not find this account.
                        identify(player);
                        db.Players.Add(player);
                        AddStarterRecords(player.Id, now);
                        created = true;
                    }
                    player.LastLoginAt = now;
                    var tokens = sessions.Issue(db, player);
                    // One save covers the new player, the login time and whatever Issue added to
                    // the context, so a failure leaves no half-made account.
                    await db.SaveChangesAsync(cancellation);
                    return Answer(player, tokens, created);
                }, cancellation);
                log.LogInformation("Player {PlayerId} logged in with a {LoginKind} (new account: {NewlyCreated})", result.PlayFabId, kind, result.NewlyCreated);
                return result;
            }
            catch (DbUpdateException) when (attempt == 1)
            {
                // A first login with the same id created the account meanwhile: log in to that one.
            }
        }
    }

    /// <summary>
    /// Builds the player in memory only, with an empty wallet attached. The caller sets the
    /// identity fields and adds it to the context, which brings the wallet along.
    /// </summary>
    private static PlayerAccount NewPlayer(DateTime now) => new()
    {
        Id = SecretTokens.NewId(),
        EntityId = SecretTokens.NewId(),
        CreatedAt = now,
        LastLoginAt = now,
        Wallet = new Wallet { Balance = 0, UpdatedAt = now },
    };

    /// <summary>The records of an account made by a custom-id or Facebook login: cue 0 owned and in use, no chat pack.</summary>
    private void AddStarterRecords(string playerId, DateTime now)
    {
        // Called inside the creating transaction, with the same time as the player's creation.
        PlayerRecords.Set(db, null, playerId, RecordKeys.Cues, ItemList.InitialCues, isPublic: true, now);
        PlayerRecords.Set(db, null, playerId, RecordKeys.Chats, ItemList.InitialChats, isPublic: true, now);
        PlayerRecords.Set(db, null, playerId, RecordKeys.UsedCue, UsedCueRecord.Initial, isPublic: true, now);
    }

    private static LoginResult Answer(PlayerAccount player, SessionService.IssuedTokens tokens, bool newlyCreated) => new()
    {
        PlayFabId = player.Id,
        SessionTicket = tokens.SessionTicket,
        NewlyCreated = newlyCreated,
        EntityToken = tokens.EntityToken,
    };
}

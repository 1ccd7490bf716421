namespace Quorrel.Server.Accounts;

/// <summary>The login a realtime token was issued to: the player and the login's id (its ticket and entity token share it).</summary>
public sealed record RealtimeLogin(string PlayerId, string SessionId);

/// <summary>
/// Issues the token the realtime rooms and chat accept as custom authentication: signed, bound to the player
/// id and to the login it was asked with, expiring. The rooms and chat take it only while that login lasts
/// (<see cref="RealtimeLogins"/>).
/// </summary>
public sealed class RealtimeTokenIssuer(SigningKeys keys, ServerOptions options, TimeProvider clock)
{
    internal const string Purpose = "realtime";

    /// <summary>Between the player id and the login's id in the token's subject; neither holds it.</summary>
    internal const char LoginSeparator = ':';

    public string Issue(string playerId, string sessionId) =>
        SignedToken.Create(keys.RealtimeTokens, Purpose, playerId + LoginSeparator + sessionId, clock.GetUtcNow() + options.RealtimeTokenLifetime);
}

/// <summary>Checks a realtime token for the rooms and chat services.</summary>
public sealed class RealtimeTokenVerifier(SigningKeys keys, TimeProvider clock)
{
    /// <summary>The login a well-signed, unexpired token was issued to; null when it is forged, damaged, expired or bound to no login.</summary>
    public RealtimeLogin? Read(string? token)
    {
        if (SignedToken.Verify(keys.RealtimeTokens, RealtimeTokenIssuer.Purpose, token, clock.GetUtcNow()) is not { } subject) return null;
        var separator = subject.IndexOf(RealtimeTokenIssuer.LoginSeparator, StringComparison.Ordinal);
        return separator <= 0 || separator == subject.Length - 1 ? null : new RealtimeLogin(subject[..separator], subject[(separator + 1)..]);
    }

    /// <summary>The player id the token was issued to, or null when it is forged, damaged or expired.</summary>
    public string? Verify(string? token) => Read(token)?.PlayerId;

    /// <summary>Whether the token is well signed, unexpired and was issued to <paramref name="playerId"/> (its login may still have ended).</summary>
    public bool IsValidFor(string? token, string? playerId) =>
        playerId is not null && Verify(token) is { } subject && string.Equals(subject, playerId, StringComparison.Ordinal);
}

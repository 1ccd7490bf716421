namespace Quorrel.Server.Accounts;

/// <summary>
/// Issues the token the realtime rooms and chat accept as custom authentication: signed,
/// bound to the player id, expiring.
/// </summary>
public sealed class RealtimeTokenIssuer(SigningKeys keys, ServerOptions options, TimeProvider clock)
{
    internal const string Purpose = "realtime";

    public string Issue(string playerId) =>
        SignedToken.Create(keys.RealtimeTokens, Purpose, playerId, clock.GetUtcNow() + options.RealtimeTokenLifetime);
}

/// <summary>Checks a realtime token for the rooms and chat services.</summary>
public sealed class RealtimeTokenVerifier(SigningKeys keys, TimeProvider clock)
{
    /// <summary>The player id the token was issued to, or null when it is forged, damaged or expired.</summary>
    public string? Verify(string? token) =>
        SignedToken.Verify(keys.RealtimeTokens, RealtimeTokenIssuer.Purpose, token, clock.GetUtcNow());

    /// <summary>Whether the token is valid and was issued to <paramref name="playerId"/>.</summary>
    public bool IsValidFor(string? token, string? playerId) =>
        playerId is not null && Verify(token) is { } subject && string.Equals(subject, playerId, StringComparison.Ordinal);
}

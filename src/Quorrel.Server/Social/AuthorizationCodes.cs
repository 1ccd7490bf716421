using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Quorrel.Server.Social;

/// <summary>
/// The one-time codes of the sign-in page, each bound to the client, the redirect address, the PKCE challenge
/// and the chosen identity, valid for a minute. Taking a code removes it, so a replayed code finds nothing.
/// </summary>
public sealed class AuthorizationCodes(TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(60);

    public sealed record Grant(string ClientId, string RedirectUri, string Challenge, string IdentityId, DateTimeOffset Expires);

    private readonly ConcurrentDictionary<string, Grant> _codes = new(StringComparer.Ordinal);

    public string Issue(string clientId, string redirectUri, string challenge, string identityId)
    {
        foreach (var (old, grant) in _codes)
            if (grant.Expires <= clock.GetUtcNow()) _codes.TryRemove(old, out _);
        var code = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        _codes[code] = new Grant(clientId, redirectUri, challenge, identityId, clock.GetUtcNow() + Lifetime);
        return code;
    }

    /// <summary>
    /// The identity of a code that was issued to this client and redirect address, is unexpired, and whose
    /// challenge the verifier answers; null otherwise. The code is spent either way.
    /// </summary>
    public string? Redeem(string code, string clientId, string redirectUri, string verifier)
    {
        if (!_codes.TryRemove(code, out var grant)) return null;
        if (grant.Expires <= clock.GetUtcNow() || grant.ClientId != clientId || grant.RedirectUri != redirectUri) return null;
        return Pkce.Matches(verifier, grant.Challenge) ? grant.IdentityId : null;
    }
}

/// <summary>Proof key for code exchange with the S256 method.</summary>
public static class Pkce
{
    /// <summary>A verifier is 43 to 128 characters of letters, digits and "-._~".</summary>
    public static bool IsVerifier(string verifier) =>
        verifier.Length is >= 43 and <= 128 && verifier.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~');

    public static string Challenge(string verifier) => Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    public static bool Matches(string verifier, string challenge) =>
        IsVerifier(verifier) && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Challenge(verifier)), Encoding.ASCII.GetBytes(challenge));
}

/// <summary>Redirect addresses of native apps: plain http to a loopback IP literal with a port (never a name that could resolve elsewhere).</summary>
public static class LoopbackRedirect
{
    public static bool IsAllowed(string redirectUri) =>
        Uri.TryCreate(redirectUri, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttp
        && uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
        && System.Net.IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) && System.Net.IPAddress.IsLoopback(address)
        && !uri.IsDefaultPort
        && uri.UserInfo.Length == 0 && uri.Fragment.Length == 0;
}

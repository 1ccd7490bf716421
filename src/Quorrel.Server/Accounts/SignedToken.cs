using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quorrel.Server.Accounts;

/// <summary>
/// A compact signed token: "subject.expiry.signature", where the signature is HMAC-SHA256 over
/// the purpose, subject and expiry (Unix seconds). The purpose keeps tokens of one kind from
/// being accepted as another.
/// </summary>
internal static class SignedToken
{
    public static string Create(byte[] key, string purpose, string subject, DateTimeOffset expires)
    {
        var body = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(subject)) + "." + expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return body + "." + Base64Url.EncodeToString(Sign(key, purpose, body));
    }

    /// <summary>The subject of a well-signed token that has not expired; null otherwise.</summary>
    public static string? Verify(byte[] key, string purpose, string? token, DateTimeOffset now) =>
        Read(key, purpose, token) is var (subject, expiry) && now.ToUnixTimeSeconds() < expiry ? subject : null;

    /// <summary>The subject of a well-signed token whether or not it has expired; null otherwise.</summary>
    public static string? SignedSubject(byte[] key, string purpose, string? token) => Read(key, purpose, token)?.Subject;

    private static (string Subject, long Expiry)? Read(byte[] key, string purpose, string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 512) return null;
        var parts = token.Split('.');
        if (parts.Length != 3) return null;
        var body = parts[0] + "." + parts[1];
        byte[] signature;
        byte[] subject;
        try
        {
            signature = Base64Url.DecodeFromChars(parts[2]);
            subject = Base64Url.DecodeFromChars(parts[0]);
        }
        catch (FormatException)
        {
            return null;
        }
        // Only the canonical encoding counts: padding, whitespace or other spellings of the same bytes
        // would let one token be presented in many forms.
        if (!IsCanonical(parts[0], subject) || !IsCanonical(parts[2], signature)) return null;
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(key, purpose, body))) return null;
        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var expiry)
            || expiry.ToString(CultureInfo.InvariantCulture) != parts[1]) return null;
        return (Encoding.UTF8.GetString(subject), expiry);
    }

    private static bool IsCanonical(string text, byte[] decoded) =>
        string.Equals(Base64Url.EncodeToString(decoded), text, StringComparison.Ordinal);

    private static byte[] Sign(byte[] key, string purpose, string body) =>
        HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(purpose + "\n" + body));
}

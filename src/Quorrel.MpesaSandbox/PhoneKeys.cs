using System.Security.Cryptography;
using System.Text;

namespace Quorrel.MpesaSandbox;

/// <summary>
/// Each sandbox phone's page key: an HMAC of the phone number under the sandbox's own secret. A
/// phone's page lives at an address that holds its key, so the address alone proves which phone the
/// page is, and nobody who has not been given that address can read or answer the phone's prompts.
/// </summary>
public sealed class PhoneKeys
{
    private readonly byte[] _secret;

    public PhoneKeys(byte[] secret)
    {
        if (secret.Length < 32) throw new ArgumentException("A phone key secret has at least 32 bytes.", nameof(secret));
        _secret = secret;
    }

    public static PhoneKeys CreateRandom() => new(RandomNumberGenerator.GetBytes(32));

    /// <summary>The secret, for the sandbox's saved state.</summary>
    internal string SecretText => Convert.ToBase64String(_secret);

    public string For(string phone) => Base64Url(HMACSHA256.HashData(_secret, Encoding.UTF8.GetBytes(phone)));

    public bool Matches(string phone, string key) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(For(phone)), Encoding.UTF8.GetBytes(key));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

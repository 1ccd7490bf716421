using System.Security.Cryptography;
using System.Text;

namespace Quorrel.Server.Accounts;

/// <summary>Random secrets handed to clients, and the hashes under which the server keeps them.</summary>
public static class SecretTokens
{
    /// <summary>256 random bits in URL-safe base64.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>The SHA-256 of a token in hexadecimal: what the database stores instead of the token.</summary>
    public static string Hash(string token)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(token), hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>A random id of <paramref name="characters"/> (an even number) lower-case hexadecimal characters.</summary>
    public static string NewHexId(int characters) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(characters / 2));

    /// <summary>A player or entity id: 16 upper-case hexadecimal characters.</summary>
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public static string Base64Url(ReadOnlySpan<byte> bytes) => System.Buffers.Text.Base64Url.EncodeToString(bytes);
}

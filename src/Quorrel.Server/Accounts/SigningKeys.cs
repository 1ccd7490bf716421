using System.Security.Cryptography;
using System.Text;

namespace Quorrel.Server.Accounts;

/// <summary>
/// The server's signing keys. A master key is generated on first start and kept in the data
/// directory, readable by this user only; each use derives its own key from it. The realtime
/// key can instead come from configuration, so that separate room and chat processes share it.
/// </summary>
public sealed class SigningKeys
{
    public const string MasterKeyFileName = "signing.key";

    private readonly byte[] _master;

    public SigningKeys(string dataDirectory, string? configuredRealtimeKey)
    {
        _master = LoadOrCreate(Path.Combine(dataDirectory, MasterKeyFileName));
        RealtimeTokens = configuredRealtimeKey is null ? Derive("realtime-token") : DecodeConfigured(configuredRealtimeKey);
        DevelopmentFacebookTokens = Derive("development-facebook-token");
        SocialNetwork = Derive("social-network");
        // From the realtime key, which the servers of a cluster share: any of them keeps a room another made.
        InvitationRooms = HKDF.DeriveKey(HashAlgorithmName.SHA256, RealtimeTokens, 32, info: Encoding.UTF8.GetBytes("quorrel/invitation-room"));
    }

    public byte[] RealtimeTokens { get; }

    /// <summary>Seals the names of the invitations' private rooms.</summary>
    public byte[] InvitationRooms { get; }
    public byte[] DevelopmentFacebookTokens { get; }

    /// <summary>The stand-in social network's own secrets: its browser sessions, its form tokens, the keyed hashes of addresses.</summary>
    public byte[] SocialNetwork { get; }

    private byte[] Derive(string purpose) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, _master, 32, info: Encoding.UTF8.GetBytes("quorrel/" + purpose));

    private static byte[] DecodeConfigured(string base64)
    {
        byte[] key;
        try { key = Convert.FromBase64String(base64.Trim()); }
        catch (FormatException) { throw new ArgumentException("The realtime token key must be base64."); }
        if (key.Length < 32) throw new ArgumentException("The realtime token key must hold at least 32 bytes.");
        return key;
    }

    private static byte[] LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            Storage.PrivateFiles.File(path);
            return Convert.FromBase64String(File.ReadAllText(path).Trim());
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var key = RandomNumberGenerator.GetBytes(32);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var file = new FileStream(path, options);
            using var writer = new StreamWriter(file);
            writer.Write(Convert.ToBase64String(key));
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another server on the same data directory wrote it first: use that one.
            return Convert.FromBase64String(File.ReadAllText(path).Trim());
        }
        return key;
    }
}

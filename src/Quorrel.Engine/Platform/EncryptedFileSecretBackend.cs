using System.Security.Cryptography;
using System.Text.Json;

namespace Quorrel.Engine.Platform;

/// <summary>
/// Protected storage in an AES-256-GCM encrypted file, "secrets.bin" in the data directory, used when no
/// platform keyring answers. The 256-bit key is random and lives in "secrets.key" in the config directory;
/// both files are readable by the user only (mode 0600 on Unix; on Windows the profile's ACL).
/// Limits: this protects against reading the file alone (backups, copies, other users), not against
/// malware running as the same user, which can read the key file as well; a keyring tied to the login is
/// stronger, which is why it is preferred. Losing the key file makes the secrets unreadable: the file is
/// then moved aside and the store starts empty (the player logs in again).
/// File layout: "QSEC", format version, 12-byte nonce, 16-byte tag, ciphertext of a JSON object.
/// </summary>
internal sealed class EncryptedFileSecretBackend : ISecretBackend
{
    public const string SecretsFileName = "secrets.bin";
    public const string KeyFileName = "secrets.key";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly byte[] Header = [(byte)'Q', (byte)'S', (byte)'E', (byte)'C', 1];

    private readonly Dictionary<string, string> _secrets = new(StringComparer.Ordinal);
    private readonly DiagnosticLog _log;
    private readonly TimeProvider _clock;

    public EncryptedFileSecretBackend(AppPaths paths, DiagnosticLog log, TimeProvider clock)
    {
        this._log = log;
        this._clock = clock;
        SecretsPath = paths.DataFile(SecretsFileName);
        KeyPath = paths.ConfigFile(KeyFileName);
        Load();
    }

    public string Kind => "encrypted file";

    public string SecretsPath { get; }

    public string KeyPath { get; }

    public bool TrySet(string key, string secret)
    {
        var had = _secrets.TryGetValue(key, out var previous);
        _secrets[key] = secret;
        if (Persist()) return true;
        if (had) _secrets[key] = previous!;
        else _secrets.Remove(key);
        return false;
    }

    public string? Get(string key) => _secrets.GetValueOrDefault(key);

    public void Delete(string key)
    {
        if (_secrets.Remove(key)) Persist();
    }

    public void DeleteAll()
    {
        if (_secrets.Count == 0) return;
        _secrets.Clear();
        Persist();
    }

    private void Load()
    {
        AtomicFile.DiscardLeftover(SecretsPath);
        if (!File.Exists(SecretsPath)) return;
        try
        {
            var key = ReadKey() ?? throw new CryptographicException("no key");
            var plain = Decrypt(File.ReadAllBytes(SecretsPath), key);
            try
            {
                var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(plain) ?? throw new InvalidDataException();
                foreach (var (name, secret) in stored) _secrets[name] = secret;
            }
            finally
            {
                CryptographicOperations.ZeroMemory(plain);
            }
        }
        catch (Exception exception) when (exception is CryptographicException or JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Never log the exception text here: it could quote file contents.
            _secrets.Clear();
            var movedTo = CorruptFile.MoveAside(SecretsPath, _clock);
            _log.Warn(movedTo is null
                ? "Protected storage could not be read and was removed; starting empty"
                : $"Protected storage could not be read and was moved aside to {Path.GetFileName(movedTo)}; starting empty");
        }
    }

    private bool Persist()
    {
        byte[]? plain = null;
        try
        {
            var key = ReadKey() ?? CreateKey();
            plain = JsonSerializer.SerializeToUtf8Bytes(_secrets);
            AtomicFile.Write(SecretsPath, Encrypt(plain, key), userOnly: true);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or CryptographicException)
        {
            _log.Error($"Protected storage could not be written ({exception.GetType().Name})");
            return false;
        }
        finally
        {
            if (plain is not null) CryptographicOperations.ZeroMemory(plain);
        }
    }

    /// <summary>The key, or null when there is none yet. A key file of the wrong size is moved aside.</summary>
    private byte[]? ReadKey()
    {
        if (!File.Exists(KeyPath)) return null;
        var key = File.ReadAllBytes(KeyPath);
        if (key.Length == KeySize) return key;
        CorruptFile.MoveAside(KeyPath, _clock);
        _log.Warn("Protected storage key file was malformed and was moved aside");
        return null;
    }

    private byte[] CreateKey()
    {
        var key = RandomNumberGenerator.GetBytes(KeySize);
        AtomicFile.Write(KeyPath, key, userOnly: true);
        return key;
    }

    private static byte[] Encrypt(byte[] plain, byte[] key)
    {
        var file = new byte[Header.Length + NonceSize + TagSize + plain.Length];
        Header.CopyTo(file, 0);
        var nonce = file.AsSpan(Header.Length, NonceSize);
        var tag = file.AsSpan(Header.Length + NonceSize, TagSize);
        var cipher = file.AsSpan(Header.Length + NonceSize + TagSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, cipher, tag, Header);
        return file;
    }

    private static byte[] Decrypt(byte[] file, byte[] key)
    {
        if (file.Length < Header.Length + NonceSize + TagSize || !file.AsSpan(0, Header.Length).SequenceEqual(Header))
            throw new InvalidDataException("not a protected storage file");
        var nonce = file.AsSpan(Header.Length, NonceSize);
        var tag = file.AsSpan(Header.Length + NonceSize, TagSize);
        var cipher = file.AsSpan(Header.Length + NonceSize + TagSize);
        var plain = new byte[cipher.Length];
        using var aes = new AesGcm(key, TagSize);
        aes.Decrypt(nonce, cipher, tag, plain, Header);
        return plain;
    }
}

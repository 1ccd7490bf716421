using System.Text;
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Tests.Platform;

public sealed class SecureStoreTests : IDisposable
{
    private const string Secret = "Hunter2-Passw0rd!";
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    private SecureStore Open() => SecureStore.EncryptedFileOnly(_home.Paths, _home.Log, _home.Clock);

    private string SecretsPath => _home.DataFile(EncryptedFileSecretBackend.SecretsFileName);

    private string KeyPath => _home.ConfigFile(EncryptedFileSecretBackend.KeyFileName);

    [Fact]
    public void Secrets_round_trip_across_instances_and_the_file_holds_no_plain_text()
    {
        var store = Open();
        Assert.True(store.Set("email_account", "player@example.org"));
        Assert.True(store.Set("password", Secret));

        var reopened = Open();
        Assert.Equal("player@example.org", reopened.Get("email_account"));
        Assert.Equal(Secret, reopened.Get("password"));
        Assert.True(reopened.Has("password"));
        Assert.False(reopened.Has("password_backup"));
        Assert.Equal("encrypted file", reopened.StorageKind);

        var bytes = File.ReadAllBytes(SecretsPath);
        foreach (var encoding in new Encoding[] { Encoding.UTF8, Encoding.Unicode, Encoding.BigEndianUnicode })
        {
            Assert.Equal(-1, bytes.AsSpan().IndexOf(encoding.GetBytes(Secret)));
            Assert.Equal(-1, bytes.AsSpan().IndexOf(encoding.GetBytes("player@example.org")));
            Assert.Equal(-1, bytes.AsSpan().IndexOf(encoding.GetBytes("email_account")));
        }
        Assert.DoesNotContain(_home.Captured.Messages, message => message.Contains(Secret, StringComparison.Ordinal));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Both_files_are_readable_by_the_user_only()
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("Windows relies on the profile's ACL.");
        Open().Set("password", Secret);

        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(userOnly, File.GetUnixFileMode(SecretsPath));
        Assert.Equal(userOnly, File.GetUnixFileMode(KeyPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_home.Paths.DataDirectory));
    }

    [Fact]
    public void Deletions_persist()
    {
        var store = Open();
        store.Set("email_account", "player@example.org");
        store.Set("password", Secret);
        store.Delete("password");
        Assert.Null(Open().Get("password"));
        Assert.Equal("player@example.org", Open().Get("email_account"));

        store.DeleteAll();
        Assert.False(Open().Has("email_account"));
    }

    public static TheoryData<string, Func<byte[], byte[]>> Tamperings => new()
    {
        { "ciphertext bit", bytes => Flip(bytes, bytes.Length - 1) },
        { "tag bit", bytes => Flip(bytes, 5 + 12) },
        { "nonce bit", bytes => Flip(bytes, 5) },
        { "format header", bytes => Flip(bytes, 0) },
        { "truncated", bytes => bytes[..20] },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_tampered_file_gives_no_secret_is_moved_aside_and_the_store_stays_usable(string what, Func<byte[], byte[]> tamper)
    {
        Open().Set("password", Secret);
        File.WriteAllBytes(SecretsPath, tamper(File.ReadAllBytes(SecretsPath)));

        var store = Open();

        Assert.Null(store.Get("password"));
        Assert.Single(Directory.GetFiles(_home.Paths.DataDirectory, "secrets.bin.corrupt-*"));
        var warning = Assert.Single(_home.Captured.Entries, entry => entry.Level == LogLevel.Warn);
        Assert.Contains("moved aside", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(Secret, warning.Message, StringComparison.Ordinal);

        Assert.True(store.Set("password", "new secret"), what);
        Assert.Equal("new secret", Open().Get("password"));
    }

    [Fact]
    public void A_lost_key_makes_the_old_file_unreadable_but_never_crashes()
    {
        Open().Set("password", Secret);
        File.Delete(KeyPath);

        var store = Open();

        Assert.Null(store.Get("password"));
        Assert.True(store.Set("password", "again"));
        Assert.Equal("again", Open().Get("password"));
    }

    [Fact]
    public void A_malformed_key_file_is_replaced()
    {
        Open().Set("password", Secret);
        File.WriteAllBytes(KeyPath, [1, 2, 3]);

        var store = Open();

        Assert.Null(store.Get("password"));
        Assert.True(store.Set("password", "again"));
        Assert.Equal(32, File.ReadAllBytes(KeyPath).Length);
        Assert.Equal("again", Open().Get("password"));
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = bytes.ToArray();
        copy[index] ^= 0x01;
        return copy;
    }
}

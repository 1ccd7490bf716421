using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Tests.Platform;

public sealed class KeyringSecureStoreTests : IDisposable
{
    private const string Secret = "s3cr3t-for-the-keyring";
    private readonly TempHome _home = new();
    private readonly FakeSecretTool _tool = new();
    private readonly string _toolDirectory;

    public KeyringSecureStoreTests()
    {
        _toolDirectory = Path.Combine(_home.Root, "bin");
        Directory.CreateDirectory(_toolDirectory);
        File.WriteAllText(Path.Combine(_toolDirectory, KeyringSecretBackend.ToolName), "");
    }

    public void Dispose() => _home.Dispose();

    private SecureStore Open(string? dbus = "unix:path=/run/user/1000/bus", bool toolOnPath = true)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "The keyring is reached through libsecret, which Windows lacks.");
        return SecureStore.Open(_home.Paths, _home.Log, _home.Clock, _tool, name => name switch
        {
            "DBUS_SESSION_BUS_ADDRESS" => dbus,
            "PATH" => toolOnPath ? $"relative{Path.PathSeparator}{_toolDirectory}" : "/nonexistent",
            _ => null,
        });
    }

    [Fact]
    public void An_answering_keyring_keeps_the_secrets_which_travel_on_standard_input_only()
    {
        var store = Open();
        Assert.Equal("keyring", store.StorageKind);

        Assert.True(store.Set("password", Secret));
        Assert.Equal(Secret, Open().Get("password"));
        Assert.Equal(Secret, Assert.Single(_tool.Items).Value);
        Assert.DoesNotContain(_tool.CommandLines, line => line.Any(argument => argument.Contains(Secret, StringComparison.Ordinal)));
        Assert.False(File.Exists(_home.DataFile(EncryptedFileSecretBackend.SecretsFileName)));

        store.DeleteAll();
        Assert.Empty(_tool.Items);
        Assert.False(store.Has("password"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("unix:path=/run/user/1000/bus", false)]
    public void Without_a_session_bus_or_the_tool_the_encrypted_file_is_used(string? dbus, bool toolOnPath)
    {
        var store = Open(dbus, toolOnPath);

        Assert.Equal("encrypted file", store.StorageKind);
        Assert.Empty(_tool.CommandLines);
        Assert.True(store.Set("password", Secret));
        Assert.Equal(Secret, SecureStore.EncryptedFileOnly(_home.Paths, _home.Log, _home.Clock).Get("password"));
    }

    [Fact]
    public void A_keyring_that_fails_the_probe_is_not_used()
    {
        _tool.RefuseStores = true;

        Assert.Equal("encrypted file", Open().StorageKind);
    }

    [Fact]
    public void A_write_the_keyring_refuses_later_falls_back_to_the_encrypted_file()
    {
        var store = Open();
        _tool.RefuseStores = true;

        Assert.True(store.Set("password", Secret));

        Assert.Empty(_tool.Items);
        Assert.Equal(Secret, store.Get("password"));
        Assert.Equal(Secret, SecureStore.EncryptedFileOnly(_home.Paths, _home.Log, _home.Clock).Get("password"));
    }

    [Fact]
    public void A_keyring_write_removes_an_older_copy_from_the_file()
    {
        SecureStore.EncryptedFileOnly(_home.Paths, _home.Log, _home.Clock).Set("password", "old");

        Open().Set("password", Secret);

        Assert.Null(SecureStore.EncryptedFileOnly(_home.Paths, _home.Log, _home.Clock).Get("password"));
    }
}

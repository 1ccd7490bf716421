namespace Quorrel.Engine.Platform;

/// <summary>
/// Protected credential storage (e-mail address, password and the like). Uses the platform keyring when
/// one answers, else an AES-GCM encrypted file readable only by the user
/// (see <see cref="EncryptedFileSecretBackend"/> for why and its limits). Secrets are never stored in
/// clear and never logged; only key names appear in diagnostics.
/// A write the keyring refuses falls back to the encrypted file; reads look in the keyring first.
/// </summary>
public sealed class SecureStore
{
    private static readonly TimeSpan KeyringTimeout = TimeSpan.FromSeconds(5);

    private readonly IReadOnlyList<ISecretBackend> _backends;
    private readonly DiagnosticLog _log;

    internal SecureStore(IReadOnlyList<ISecretBackend> backends, DiagnosticLog log)
    {
        if (backends.Count == 0) throw new ArgumentException("At least one backend is needed.", nameof(backends));
        this._backends = backends;
        this._log = log;
    }

    /// <summary>The keyring if it answers, with the encrypted file behind it.</summary>
    public static SecureStore Open(AppPaths paths, DiagnosticLog log, TimeProvider? clock = null) =>
        Open(paths, log, clock, new SystemProcessRunner(), Environment.GetEnvironmentVariable);

    internal static SecureStore Open(AppPaths paths, DiagnosticLog log, TimeProvider? clock, IProcessRunner runner, Func<string, string?> environment)
    {
        var file = new EncryptedFileSecretBackend(paths, log, clock ?? TimeProvider.System);
        var keyring = OperatingSystem.IsWindows() ? null : KeyringSecretBackend.TryConnect(runner, environment, KeyringTimeout);
        log.Info(keyring is null ? "Protected storage: encrypted file" : "Protected storage: keyring");
        return keyring is null ? new SecureStore([file], log) : new SecureStore([keyring, file], log);
    }

    /// <summary>Only the encrypted file, never the keyring (tests, or a user who opts out of the keyring).</summary>
    public static SecureStore EncryptedFileOnly(AppPaths paths, DiagnosticLog log, TimeProvider? clock = null) =>
        new([new EncryptedFileSecretBackend(paths, log, clock ?? TimeProvider.System)], log);

    /// <summary>Where secrets are kept first: "keyring" or "encrypted file".</summary>
    public string StorageKind => _backends[0].Kind;

    /// <summary>Stores <paramref name="secret"/> under <paramref name="key"/>; false (and a log line) when nothing could keep it.</summary>
    public bool Set(string key, string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(secret);
        for (var index = 0; index < _backends.Count; index++)
        {
            if (!_backends[index].TrySet(key, secret)) continue;
            // Leave no older copy behind in a store that is read later.
            for (var later = index + 1; later < _backends.Count; later++) _backends[later].Delete(key);
            return true;
        }
        _log.Error($"Protected storage could not keep \"{key}\"");
        return false;
    }

    public string? Get(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        foreach (var backend in _backends)
        {
            var secret = backend.Get(key);
            if (secret is not null) return secret;
        }
        return null;
    }

    public bool Has(string key) => Get(key) is not null;

    public void Delete(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        foreach (var backend in _backends) backend.Delete(key);
    }

    /// <summary>Removes every secret of the game (log-out, failed e-mail login).</summary>
    public void DeleteAll()
    {
        foreach (var backend in _backends) backend.DeleteAll();
    }
}

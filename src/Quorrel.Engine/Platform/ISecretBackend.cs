namespace Quorrel.Engine.Platform;

/// <summary>One place where <see cref="SecureStore"/> can keep secrets (the platform keyring or the encrypted file).</summary>
internal interface ISecretBackend
{
    /// <summary>A short name for diagnostics, e.g. "keyring".</summary>
    string Kind { get; }

    bool TrySet(string key, string secret);

    /// <summary>The secret, or null when it is absent or cannot be read.</summary>
    string? Get(string key);

    void Delete(string key);

    void DeleteAll();
}

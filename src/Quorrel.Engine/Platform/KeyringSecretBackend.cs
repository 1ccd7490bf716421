namespace Quorrel.Engine.Platform;

/// <summary>
/// Protected storage in the desktop keyring through libsecret's "secret-tool" (Linux). Items carry the
/// attributes application=Quorrel and key=NAME. Secrets travel on standard input, never on the command
/// line, and every call is time-limited so that a keyring waiting for an unlock prompt cannot hang the game.
/// </summary>
internal sealed class KeyringSecretBackend : ISecretBackend
{
    public const string ToolName = "secret-tool";
    private const string ApplicationAttribute = "application";
    private const string KeyAttribute = "key";
    private const string ProbeKey = "__quorrel_probe__";

    private readonly IProcessRunner _runner;
    private readonly string _toolPath;
    private readonly TimeSpan _timeout;

    private KeyringSecretBackend(IProcessRunner runner, string toolPath, TimeSpan timeout)
    {
        this._runner = runner;
        this._toolPath = toolPath;
        this._timeout = timeout;
    }

    public string Kind => "keyring";

    /// <summary>
    /// Returns a backend when secret-tool is on PATH, a D-Bus session is announced and a probe item can be
    /// written and read back; otherwise null.
    /// </summary>
    public static KeyringSecretBackend? TryConnect(IProcessRunner runner, Func<string, string?> environment, TimeSpan timeout)
    {
        if (string.IsNullOrWhiteSpace(environment("DBUS_SESSION_BUS_ADDRESS"))) return null;
        var toolPath = FindOnPath(ToolName, environment("PATH"));
        if (toolPath is null) return null;

        var backend = new KeyringSecretBackend(runner, toolPath, timeout);
        var probe = Guid.NewGuid().ToString("N");
        var answers = backend.TrySet(ProbeKey, probe) && backend.Get(ProbeKey) == probe;
        backend.Delete(ProbeKey);
        return answers ? backend : null;
    }

    public bool TrySet(string key, string secret) =>
        _runner.Run(_toolPath, ["store", "--label", $"Quorrel {key}", ApplicationAttribute, AppPaths.AppFolderName, KeyAttribute, key], secret, _timeout).Succeeded;

    public string? Get(string key)
    {
        var result = _runner.Run(_toolPath, ["lookup", ApplicationAttribute, AppPaths.AppFolderName, KeyAttribute, key], null, _timeout);
        return result.Succeeded ? result.StandardOutput : null;
    }

    public void Delete(string key) =>
        _runner.Run(_toolPath, ["clear", ApplicationAttribute, AppPaths.AppFolderName, KeyAttribute, key], null, _timeout);

    public void DeleteAll() =>
        _runner.Run(_toolPath, ["clear", ApplicationAttribute, AppPaths.AppFolderName], null, _timeout);

    private static string? FindOnPath(string program, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var directory in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(directory)) continue;
            var candidate = Path.Combine(directory, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Game.Match;

namespace Quorrel.Game.Accounts;

/// <summary>
/// The account keys of the preferences, each in its store: credentials (<see cref="PrefKeys.Credentials"/>) in
/// the secure store, every other key in the plain preferences. Deleting all empties both of the account's
/// keys; what belongs to this computer rather than to an account stays (see <see cref="IsComputerKey"/>).
/// </summary>
public sealed class AccountPreferences(Preferences plain, SecureStore secure)
{
    /// <summary>The world's stores; a world set up without them (a gallery screen, a test) gets throw-away ones.</summary>
    public static AccountPreferences Of(World world)
    {
        var plain = world.Services.Get<Preferences>();
        var secure = world.Services.Get<SecureStore>();
        if (plain is null || secure is null)
        {
            var paths = AppPaths.UnderRoot(Path.Combine(Path.GetTempPath(), "quorrel-scratch-" + Guid.NewGuid().ToString("N")));
            plain ??= new Preferences(paths, world.Log);
            secure ??= SecureStore.EncryptedFileOnly(paths, world.Log);
            world.Services.Set(plain);
            world.Services.Set(secure);
        }
        return new AccountPreferences(plain, secure);
    }

    public Preferences Plain => plain;

    public bool HasKey(string key) => IsCredential(key) ? secure.Has(key) : plain.HasKey(key);

    public string GetString(string key, string defaultValue = "") =>
        IsCredential(key) ? secure.Get(key) ?? defaultValue : plain.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        if (IsCredential(key)) secure.Set(key, value);
        else plain.SetString(key, value);
    }

    public int GetInt(string key, int defaultValue = 0) => plain.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => plain.SetInt(key, value);

    public void DeleteKey(string key)
    {
        if (IsCredential(key)) secure.Delete(key);
        else plain.DeleteKey(key);
    }

    public void DeleteAll()
    {
        plain.DeleteAllExcept(IsComputerKey);
        secure.DeleteAll();
        plain.Save();
    }

    /// <summary>
    /// The keys of this computer's own, which outlive a log-out, a switch and a reset: the window's place, the
    /// player's settings and the first-time help, which is seen once here, not once per account.
    /// </summary>
    public static bool IsComputerKey(string key) =>
        key == FirstTimeHelp.SeenKey || key.StartsWith("Settings.", StringComparison.Ordinal) || key.StartsWith("Window.", StringComparison.Ordinal);

    public void Save() => plain.Save();

    private static bool IsCredential(string key) => PrefKeys.Credentials.Contains(key);
}

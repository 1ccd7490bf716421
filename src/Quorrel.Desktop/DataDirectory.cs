namespace Quorrel.Desktop;

/// <summary>
/// Where the game keeps its data (the diagnostic log among it): $QUORREL_HOME when set, else
/// $XDG_DATA_HOME/Quorrel, else ~/.local/share/Quorrel.
/// </summary>
public static class DataDirectory
{
    public const string AppFolder = "Quorrel";

    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable);

    public static string Resolve(Func<string, string?> environment)
    {
        var home = environment("QUORREL_HOME");
        if (!string.IsNullOrWhiteSpace(home)) return Path.GetFullPath(home);
        var xdg = environment("XDG_DATA_HOME");
        // Relative XDG paths are invalid by the base-directory rules and are ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var user = environment("HOME");
        if (string.IsNullOrWhiteSpace(user)) user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(user, ".local", "share", AppFolder);
    }
}

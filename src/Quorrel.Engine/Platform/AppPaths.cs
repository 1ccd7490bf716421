namespace Quorrel.Engine.Platform;

/// <summary>
/// Where the game keeps its files: the config directory (preferences, the protected-storage key) and the
/// data directory (protected storage, the log). Directories are created on demand, user-only on Unix.
/// <c>QUORREL_HOME</c> puts both under one root ("config" and "data"), for tests and a second instance.
/// </summary>
public sealed class AppPaths
{
    public const string AppFolderName = "Quorrel";
    public const string HomeVariable = "QUORREL_HOME";

    public AppPaths(string configDirectory, string dataDirectory)
    {
        ConfigDirectory = Path.GetFullPath(configDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
    }

    public string ConfigDirectory { get; }

    public string DataDirectory { get; }

    /// <summary>Both directories under one root, as <c>QUORREL_HOME</c> does.</summary>
    public static AppPaths UnderRoot(string root) =>
        new(Path.Combine(root, "config"), Path.Combine(root, "data"));

    /// <summary>The paths for the current user and operating system.</summary>
    public static AppPaths ForCurrentUser() =>
        Resolve(Environment.GetEnvironmentVariable, CurrentOs(), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Resolves the directories from environment variables and the user's home, following XDG on Linux
    /// (relative or empty XDG values are ignored, as the XDG rules require), AppData on Windows and
    /// Application Support on macOS.
    /// </summary>
    public static AppPaths Resolve(Func<string, string?> environment, HostOs os, string userHome)
    {
        var home = environment(HomeVariable);
        if (!string.IsNullOrWhiteSpace(home)) return UnderRoot(home);

        return os switch
        {
            HostOs.Windows => new(
                Path.Combine(AbsoluteOr(environment("APPDATA"), Path.Combine(userHome, "AppData", "Roaming")), AppFolderName),
                Path.Combine(AbsoluteOr(environment("LOCALAPPDATA"), Path.Combine(userHome, "AppData", "Local")), AppFolderName)),
            HostOs.MacOS => new(
                Path.Combine(userHome, "Library", "Application Support", AppFolderName),
                Path.Combine(userHome, "Library", "Application Support", AppFolderName)),
            _ => new(
                Path.Combine(AbsoluteOr(environment("XDG_CONFIG_HOME"), Path.Combine(userHome, ".config")), AppFolderName),
                Path.Combine(AbsoluteOr(environment("XDG_DATA_HOME"), Path.Combine(userHome, ".local", "share")), AppFolderName)),
        };
    }

    /// <summary>The path of a file in the config directory, creating the directory if needed.</summary>
    public string ConfigFile(string fileName) => Path.Combine(EnsureDirectory(ConfigDirectory), fileName);

    /// <summary>The path of a file in the data directory, creating the directory if needed.</summary>
    public string DataFile(string fileName) => Path.Combine(EnsureDirectory(DataDirectory), fileName);

    private static string EnsureDirectory(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private static string AbsoluteOr(string? value, string fallback) =>
        !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : fallback;

    private static HostOs CurrentOs() =>
        OperatingSystem.IsWindows() ? HostOs.Windows
        : OperatingSystem.IsMacOS() ? HostOs.MacOS
        : HostOs.Linux;
}

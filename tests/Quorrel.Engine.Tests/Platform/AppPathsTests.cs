/*
 * Checks where configuration and data directories are placed on each platform and when they are
 * created. The path rules are tested as a table of cases, with the environment, the platform and
 * the home directory passed in, so they do not depend on the machine running them. The creation
 * test uses a temporary home on disk.
 */
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Tests.Platform;

public sealed class AppPathsTests
{
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "home", "ada");

    /// <summary>
    /// The string array is a flat list of name and value pairs. Relative or empty XDG values fall
    /// back to the defaults, and QUORREL_HOME takes precedence over XDG_CONFIG_HOME.
    /// </summary>
    public static TheoryData<HostOs, string[], string, string> Cases => new()
    {
        { HostOs.Linux, [], Path.Combine(Home, ".config", "Quorrel"), Path.Combine(Home, ".local", "share", "Quorrel") },
        { HostOs.Linux, ["XDG_CONFIG_HOME", "/xdg/config", "XDG_DATA_HOME", "/xdg/data"], "/xdg/config/Quorrel", "/xdg/data/Quorrel" },
        { HostOs.Linux, ["XDG_CONFIG_HOME", "relative/config", "XDG_DATA_HOME", ""], Path.Combine(Home, ".config", "Quorrel"), Path.Combine(Home, ".local", "share", "Quorrel") },
        { HostOs.MacOS, [], Path.Combine(Home, "Library", "Application Support", "Quorrel"), Path.Combine(Home, "Library", "Application Support", "Quorrel") },
        { HostOs.Windows, ["APPDATA", "/w/Roaming", "LOCALAPPDATA", "/w/Local"], "/w/Roaming/Quorrel", "/w/Local/Quorrel" },
        { HostOs.Linux, ["QUORREL_HOME", "/games/second", "XDG_CONFIG_HOME", "/xdg/config"], "/games/second/config", "/games/second/data" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Directories_follow_the_platform_conventions(HostOs os, string[] variables, string config, string data)
    {
        // Needs an even number of strings, since a lone name would have no second element to read.
        var environment = variables.Chunk(2).ToDictionary(pair => pair[0], pair => pair[1]);

        var paths = AppPaths.Resolve(name => environment.GetValueOrDefault(name), os, Home);

        // Expected paths are made absolute so that rooted ones like "/w/Local" take the running
        // system's form.
        Assert.Equal(Path.GetFullPath(config), paths.ConfigDirectory);
        Assert.Equal(Path.GetFullPath(data), paths.DataDirectory);
    }

    [Fact]
    public void Directories_are_created_on_first_use_only()
    {
        using var home = new TempHome();
        Assert.False(Directory.Exists(home.Paths.ConfigDirectory));

        // Asking for a file path creates the configuration directory but leaves the data directory
        // alone.
        var file = home.Paths.ConfigFile("prefs.json");

        Assert.Equal(Path.Combine(home.Paths.ConfigDirectory, "prefs.json"), file);
        Assert.True(Directory.Exists(home.Paths.ConfigDirectory));
        Assert.False(Directory.Exists(home.Paths.DataDirectory));
    }
}

/*
 * Checks which variable decides the data folder, feeding the resolver from a dictionary so the
 * machine's real environment plays no part.
 */
namespace Quorrel.Desktop.Tests;

public class DataDirectoryTests
{
    /// <summary>
    /// An empty QUORREL_HOME counts as unset, and a blank or relative XDG_DATA_HOME falls through
    /// to HOME. QUORREL_HOME is used as given, without an added Quorrel folder.
    /// </summary>
    [Theory]
    [InlineData("/games/q", "/xdg", "/home/ann", "/games/q")]
    [InlineData(null, "/xdg/data", "/home/ann", "/xdg/data/Quorrel")]
    [InlineData("", "/xdg/data", "/home/ann", "/xdg/data/Quorrel")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/Quorrel")]
    [InlineData(null, "relative/data", "/home/ann", "/home/ann/.local/share/Quorrel")]
    [InlineData(null, "  ", "/home/ann", "/home/ann/.local/share/Quorrel")]
    public void Quorrel_home_overrides_then_xdg_data_home_then_the_home_folder(string? quorrelHome, string? xdgDataHome, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["QUORREL_HOME"] = quorrelHome, ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        Assert.Equal(expected, DataDirectory.Resolve(name => environment.GetValueOrDefault(name)));
    }
}

using System.Text;
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    private Preferences Open() => new(_home.Paths, _home.Log, _home.Clock);

    [Fact]
    public void Saved_values_survive_a_restart_with_their_types()
    {
        var prefs = Open();
        prefs.SetString("LoggedType", "Guest");
        prefs.SetString("GuestPlayerName", "Gäst \"042\" ✓");
        prefs.SetInt("account_reset", 1);
        prefs.SetInt("big", int.MinValue);
        prefs.SetFloat("volume", 0.1f);
        prefs.SetFloat("whole", 2f);
        prefs.SetFloat("odd", float.NaN);
        Assert.True(prefs.Save());

        var reopened = Open();
        Assert.Equal("Guest", reopened.GetString("LoggedType"));
        Assert.Equal("Gäst \"042\" ✓", reopened.GetString("GuestPlayerName"));
        Assert.Equal(1, reopened.GetInt("account_reset"));
        Assert.Equal(int.MinValue, reopened.GetInt("big"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.Equal(2f, reopened.GetFloat("whole"));
        Assert.True(float.IsNaN(reopened.GetFloat("odd")));

        // An int stays an int and a whole float stays a float: asking for another type gives the default.
        Assert.Equal(7f, reopened.GetFloat("account_reset", 7f));
        Assert.Equal("none", reopened.GetString("account_reset", "none"));
        Assert.Equal(-1, reopened.GetInt("whole", -1));
        Assert.Equal("", reopened.GetString("missing"));
        Assert.Equal(5, reopened.GetInt("missing", 5));
    }

    [Fact]
    public void Changes_without_save_are_lost_and_deletions_persist_once_saved()
    {
        var prefs = Open();
        prefs.SetString("unique_identifier", "c0ffee");
        prefs.SetString("LoggedType", "EmailAccount");
        prefs.Save();

        prefs.SetInt("unsaved", 3);
        prefs.DeleteKey("LoggedType");
        Assert.False(prefs.HasKey("LoggedType"));

        var afterCrash = Open();
        Assert.False(afterCrash.HasKey("unsaved"));
        Assert.True(afterCrash.HasKey("LoggedType"));

        afterCrash.DeleteAll();
        Assert.False(afterCrash.HasKey("unique_identifier"));
        afterCrash.Save();
        Assert.False(Open().HasKey("unique_identifier"));
    }

    [Fact]
    public void A_temp_file_left_by_an_interrupted_save_is_ignored_and_the_last_saved_data_kept()
    {
        var prefs = Open();
        prefs.SetString("LoggedType", "Facebook");
        prefs.Save();
        var tempPath = prefs.FilePath + ".tmp";
        File.WriteAllText(tempPath, "{\"version\":1,\"values\":{\"LoggedType\":{\"type\":\"str");

        var reopened = Open();

        Assert.Equal("Facebook", reopened.GetString("LoggedType"));
        Assert.False(File.Exists(tempPath));
        Assert.Empty(_home.Captured.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"values\":{\"LoggedType\":{\"type\":\"string\",\"va")]
    [InlineData("\u0000\u0000\u0000garbage")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"values\":{\"n\":{\"type\":\"int\",\"value\":1.5}}}")]
    [InlineData("{\"version\":1,\"values\":{\"n\":{\"type\":\"int\",\"value\":\"1\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"n\":{\"type\":\"blob\",\"value\":1}}}")]
    public void A_corrupt_file_is_moved_aside_with_a_log_line_and_the_store_starts_empty(string contents)
    {
        var path = _home.ConfigFile(Preferences.FileName);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(contents));

        var prefs = Open();

        Assert.False(prefs.HasKey("LoggedType"));
        Assert.False(prefs.HasKey("n"));
        Assert.False(File.Exists(path));
        var movedAside = Assert.Single(Directory.GetFiles(_home.Paths.ConfigDirectory, "prefs.json.corrupt-*"));
        Assert.Equal(contents, File.ReadAllText(movedAside));
        Assert.Contains(_home.Captured.Entries, entry => entry.Level == LogLevel.Warn && entry.Message.Contains("moved aside", StringComparison.Ordinal));

        prefs.SetInt("account_reset", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, Open().GetInt("account_reset"));
    }

    [Fact]
    public void Two_corruptions_at_the_same_instant_keep_both_copies()
    {
        var path = _home.ConfigFile(Preferences.FileName);
        File.WriteAllText(path, "first");
        Open();
        File.WriteAllText(path, "second");
        Open();

        var copies = Directory.GetFiles(_home.Paths.ConfigDirectory, "prefs.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], copies);
    }

    [Fact]
    public void A_save_that_cannot_write_reports_failure_and_keeps_the_old_file()
    {
        var prefs = Open();
        prefs.SetString("LoggedType", "Guest");
        prefs.Save();
        Directory.CreateDirectory(prefs.FilePath + ".tmp"); // blocks the temp file

        prefs.SetString("LoggedType", "Facebook");
        Assert.False(prefs.Save());
        Assert.Contains(_home.Captured.Entries, entry => entry.Level == LogLevel.Error);

        Directory.Delete(prefs.FilePath + ".tmp");
        Assert.Equal("Guest", Open().GetString("LoggedType"));
    }
}

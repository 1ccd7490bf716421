/*
 * Checks SettingsStore on top of real Preferences in a temporary home: first-start defaults,
 * saving, change events and the correction of bad values. xUnit builds a new instance of the class
 * for each test case, so a case begins with its own empty TempHome, which Dispose removes.
 * OpenPreferences makes a fresh Preferences over the same paths, so calling it twice in one test
 * plays a restart of the program.
 */
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    private Preferences OpenPreferences() => new(_home.Paths, _home.Log, _home.Clock);

    [Fact]
    public void A_first_start_has_the_defaults_and_a_change_is_saved_announced_and_read_back()
    {
        var store = new SettingsStore(OpenPreferences());
        Assert.Equal(new PlayerSettings { Volume = 1, Muted = false, FullScreen = false, FrameRateCap = 60, VSync = false, AimSensitivity = 1 }, store.Current);

        var announced = new List<PlayerSettings>();
        store.Changed += announced.Add;
        store.Update(s => s with { Volume = 0.4f, Muted = true, FullScreen = true, FrameRateCap = 30, VSync = true, AimSensitivity = 1.5f });
        store.Update(store.Current); // no change: no new version, no event

        Assert.Equal(1, store.Version);
        // Muted wins over the 0.4 volume, so EffectiveVolume is 0; Single also proves that the
        // second Update raised no event.
        Assert.Equal(0f, Assert.Single(announced).EffectiveVolume);
        // Saved at once, not only at the next pause: a new process reads it from the file.
        var reread = new SettingsStore(OpenPreferences()).Current;
        Assert.Equal(store.Current, reread);
        Assert.Equal((0.4f, true, 30, 1.5f), (reread.Volume, reread.FullScreen, reread.FrameRateCap, reread.AimSensitivity));
    }

    /// <summary>
    /// Finite values go to the nearest limit (500 becomes 240, 0 becomes 15), while NaN and
    /// infinity become 1 instead of a limit.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 500, 9f, 1f, 240, 4f)]
    [InlineData(-0.2f, 0, 0f, 0f, 15, 0.25f)]
    [InlineData(float.NaN, 60, float.PositiveInfinity, 1f, 60, 1f)]
    public void Values_out_of_range_are_brought_into_range(float volume, int cap, float sensitivity, float expectedVolume, int expectedCap, float expectedSensitivity)
    {
        var store = new SettingsStore(OpenPreferences());
        store.Update(new PlayerSettings { Volume = volume, FrameRateCap = cap, AimSensitivity = sensitivity });
        Assert.Equal((expectedVolume, expectedCap, expectedSensitivity), (store.Current.Volume, store.Current.FrameRateCap, store.Current.AimSensitivity));
    }

    [Fact]
    public void Stored_values_of_another_type_or_out_of_range_read_as_sensible_settings()
    {
        var prefs = OpenPreferences();
        // Text under a number's key reads as the default 1, whereas a stored int 1 still counts as
        // true for Muted.
        prefs.SetString("Settings.Volume", "loud");
        prefs.SetInt("Settings.FrameRateCap", 100000);
        prefs.SetInt("Settings.Muted", 1);
        var settings = new SettingsStore(prefs).Current;
        Assert.Equal((1f, 240, true), (settings.Volume, settings.FrameRateCap, settings.Muted));
    }
}

namespace Quorrel.Engine.Platform;

/// <summary>
/// Keeps the <see cref="PlayerSettings"/> in the preferences: read once when created (missing keys take the
/// defaults), written and saved at every change. Whoever applies the settings (the window host, the audio)
/// either listens to <see cref="Changed"/> or compares <see cref="Version"/> with the one it applied last.
/// Used from the main thread only.
/// </summary>
public sealed class SettingsStore
{
    private const string VolumeKey = "Settings.Volume";
    private const string MutedKey = "Settings.Muted";
    private const string FullScreenKey = "Settings.FullScreen";
    private const string FrameRateCapKey = "Settings.FrameRateCap";
    private const string VSyncKey = "Settings.VSync";
    private const string AimSensitivityKey = "Settings.AimSensitivity";

    private readonly Preferences _preferences;

    public SettingsStore(Preferences preferences)
    {
        _preferences = preferences;
        var defaults = new PlayerSettings();
        Current = new PlayerSettings
        {
            Volume = preferences.GetFloat(VolumeKey, defaults.Volume),
            Muted = preferences.GetInt(MutedKey, defaults.Muted ? 1 : 0) != 0,
            FullScreen = preferences.GetInt(FullScreenKey, defaults.FullScreen ? 1 : 0) != 0,
            FrameRateCap = preferences.GetInt(FrameRateCapKey, defaults.FrameRateCap),
            VSync = preferences.GetInt(VSyncKey, defaults.VSync ? 1 : 0) != 0,
            AimSensitivity = preferences.GetFloat(AimSensitivityKey, defaults.AimSensitivity),
        }.Normalised();
    }

    public PlayerSettings Current { get; private set; }

    /// <summary>Goes up by one at every change that took effect.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after a change, with the new settings.</summary>
    public event Action<PlayerSettings>? Changed;

    /// <summary>Takes new settings (brought into range); does nothing when they equal the current ones.</summary>
    public void Update(PlayerSettings settings)
    {
        var next = settings.Normalised();
        if (next == Current) return;
        Current = next;
        _preferences.SetFloat(VolumeKey, next.Volume);
        _preferences.SetInt(MutedKey, next.Muted ? 1 : 0);
        _preferences.SetInt(FullScreenKey, next.FullScreen ? 1 : 0);
        _preferences.SetInt(FrameRateCapKey, next.FrameRateCap);
        _preferences.SetInt(VSyncKey, next.VSync ? 1 : 0);
        _preferences.SetFloat(AimSensitivityKey, next.AimSensitivity);
        // A settings change is rare and deliberate: it should survive even a crash right after it.
        _preferences.Save();
        Version++;
        Changed?.Invoke(next);
    }

    /// <summary>Changes some settings: <c>store.Update(s => s with { Muted = true })</c>.</summary>
    public void Update(Func<PlayerSettings, PlayerSettings> change) => Update(change(Current));
}

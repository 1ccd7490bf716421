namespace Quorrel.Engine.Platform;

/// <summary>
/// The player's settings: sound, display and aiming. A record, so a change is a new value given to
/// <see cref="SettingsStore.Update(PlayerSettings)"/>; out-of-range values are brought into range there.
/// </summary>
public sealed record PlayerSettings
{
    public const float MinAimSensitivity = 0.25f;
    public const float MaxAimSensitivity = 4f;
    public const int MinFrameRateCap = 15;
    public const int MaxFrameRateCap = 240;

    /// <summary>Master volume from 0 (silent) to 1 (full).</summary>
    public float Volume { get; init; } = 1f;

    public bool Muted { get; init; }

    /// <summary>The window covers its monitor (borderless, at the desktop's resolution).</summary>
    public bool FullScreen { get; init; }

    /// <summary>Frames per second the window is held to (input is read once a frame).</summary>
    public int FrameRateCap { get; init; } = 60;

    /// <summary>Waits for the display's vertical sync before showing a frame.</summary>
    public bool VSync { get; init; }

    /// <summary>How far the cue turns for a pointer movement: 1 is the game's own tuning.</summary>
    public float AimSensitivity { get; init; } = 1f;

    /// <summary>The volume the audio output plays at: nothing while muted.</summary>
    public float EffectiveVolume => Muted ? 0f : Volume;

    /// <summary>The same settings with every value inside its range (a non-number becomes the default).</summary>
    public PlayerSettings Normalised()
    {
        var defaults = new PlayerSettings();
        return this with
        {
            Volume = float.IsFinite(Volume) ? Math.Clamp(Volume, 0f, 1f) : defaults.Volume,
            FrameRateCap = Math.Clamp(FrameRateCap, MinFrameRateCap, MaxFrameRateCap),
            AimSensitivity = float.IsFinite(AimSensitivity) ? Math.Clamp(AimSensitivity, MinAimSensitivity, MaxAimSensitivity) : defaults.AimSensitivity,
        };
    }
}

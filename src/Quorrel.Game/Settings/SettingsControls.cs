using System.Globalization;

namespace Quorrel.Game.Settings;

/// <summary>
/// What the settings buttons do and how their labels read, shared by the table's settings panel and the
/// main menu's settings dialog so that both change and show the player's settings the same way.
/// </summary>
public static class SettingsControls
{
    public const float VolumeStep = 0.1f;
    public const float SensitivityStep = 0.25f;

    public static void VolumeDown(IGameSettings s) => s.Volume = Step(s.Volume, -VolumeStep);
    public static void VolumeUp(IGameSettings s) => s.Volume = Step(s.Volume, VolumeStep);
    public static void ToggleMute(IGameSettings s) => s.Muted = !s.Muted;
    public static void ToggleFullScreen(IGameSettings s) => s.FullScreen = !s.FullScreen;
    public static void ToggleVerticalSync(IGameSettings s) => s.VerticalSync = !s.VerticalSync;
    public static void SensitivityDown(IGameSettings s) => s.AimSensitivity = Step(s.AimSensitivity, -SensitivityStep);
    public static void SensitivityUp(IGameSettings s) => s.AimSensitivity = Step(s.AimSensitivity, SensitivityStep);

    /// <summary>The next frame-rate cap in the offered list (after the last: the first).</summary>
    public static void NextFrameRate(IGameSettings s)
    {
        var caps = GameSettings.FrameRateCaps;
        var i = Array.IndexOf(caps, s.FrameRateCap);
        s.FrameRateCap = caps[(i + 1) % caps.Length];
    }

    /// <summary>Rounded to the step so that repeated presses land on round values.</summary>
    private static float Step(float value, float step) => MathF.Round((value + step) / MathF.Abs(step)) * MathF.Abs(step);

    public static string VolumeText(IGameSettings s) => "Volume " + MathF.Round(s.Volume * 100).ToString(CultureInfo.InvariantCulture) + "%";
    public static string MuteText(IGameSettings s) => s.Muted ? "Sound: off" : "Sound: on";
    public static string FullScreenText(IGameSettings s) => s.FullScreen ? "Full screen: on" : "Full screen: off";
    public static string FrameRateText(IGameSettings s) => "Frame rate: " + (s.FrameRateCap == 0 ? "no cap" : s.FrameRateCap.ToString(CultureInfo.InvariantCulture));
    public static string VerticalSyncText(IGameSettings s) => s.VerticalSync ? "Vertical sync: on" : "Vertical sync: off";
    public static string SensitivityText(IGameSettings s) => "Aim sensitivity " + s.AimSensitivity.ToString("0.00", CultureInfo.InvariantCulture) + "×";
}

using System.Globalization;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Settings;

namespace Quorrel.Game.Match;

/// <summary>
/// The settings panel of the in-game menu: sound volume and mute, full screen, frame-rate cap, vertical
/// sync and aim sensitivity. Each button changes one value of the world's <see cref="IGameSettings"/> at
/// once; the labels show the values as they are.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const float VolumeStep = 0.1f;
    public const float SensitivityStep = 0.25f;

    public TextMesh? volumeText;
    public TextMesh? muteText;
    public TextMesh? fullScreenText;
    public TextMesh? frameRateText;
    public TextMesh? verticalSyncText;
    public TextMesh? sensitivityText;

    private IGameSettings Settings => GameSettings.Of(World);

    protected override void OnEnable()
    {
        Settings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => Settings.Changed -= Refresh;

    public void Close() => GameObject.SetActive(false);

    public void VolumeDown() => Settings.Volume = Step(Settings.Volume, -VolumeStep);
    public void VolumeUp() => Settings.Volume = Step(Settings.Volume, VolumeStep);
    public void ToggleMute() => Settings.Muted = !Settings.Muted;
    public void ToggleFullScreen() => Settings.FullScreen = !Settings.FullScreen;
    public void ToggleVerticalSync() => Settings.VerticalSync = !Settings.VerticalSync;
    public void SensitivityDown() => Settings.AimSensitivity = Step(Settings.AimSensitivity, -SensitivityStep);
    public void SensitivityUp() => Settings.AimSensitivity = Step(Settings.AimSensitivity, SensitivityStep);

    /// <summary>The next frame-rate cap in the offered list (after the last: the first).</summary>
    public void NextFrameRate()
    {
        var caps = GameSettings.FrameRateCaps;
        var i = Array.IndexOf(caps, Settings.FrameRateCap);
        Settings.FrameRateCap = caps[(i + 1) % caps.Length];
    }

    /// <summary>Rounded to the step so that repeated presses land on round values.</summary>
    private static float Step(float value, float step) => MathF.Round((value + step) / MathF.Abs(step)) * MathF.Abs(step);

    public void Refresh()
    {
        var s = Settings;
        if (volumeText is not null) volumeText.Text = "Volume " + MathF.Round(s.Volume * 100).ToString(CultureInfo.InvariantCulture) + "%";
        if (muteText is not null) muteText.Text = s.Muted ? "Sound: off" : "Sound: on";
        if (fullScreenText is not null) fullScreenText.Text = s.FullScreen ? "Full screen: on" : "Full screen: off";
        if (frameRateText is not null) frameRateText.Text = "Frame rate: " + (s.FrameRateCap == 0 ? "no cap" : s.FrameRateCap.ToString(CultureInfo.InvariantCulture));
        if (verticalSyncText is not null) verticalSyncText.Text = s.VerticalSync ? "Vertical sync: on" : "Vertical sync: off";
        if (sensitivityText is not null) sensitivityText.Text = "Aim sensitivity " + s.AimSensitivity.ToString("0.00", CultureInfo.InvariantCulture) + "×";
    }
}

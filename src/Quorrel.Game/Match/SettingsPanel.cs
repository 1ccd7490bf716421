/*
 * Connects the panel's buttons and labels to the world's game settings, leaving both the changes
 * and the label texts to SettingsControls. A button method changes only the setting; the labels
 * follow when the settings raise Changed, which runs Refresh. That subscription lasts from
 * OnEnable to OnDisable.
 */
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
    public const float VolumeStep = SettingsControls.VolumeStep;
    public const float SensitivityStep = SettingsControls.SensitivityStep;

    public TextMesh? volumeText;
    public TextMesh? muteText;
    public TextMesh? fullScreenText;
    public TextMesh? frameRateText;
    public TextMesh? verticalSyncText;
    public TextMesh? sensitivityText;

    /// <summary>
    /// Looked up on each use, so OnDisable detaches from the right object only if the world still
    /// gives the one OnEnable subscribed to.
    /// </summary>
    private IGameSettings Settings => GameSettings.Of(World);

    protected override void OnEnable()
    {
        Settings.Changed += Refresh;
        // Changes made while the panel was disabled did not reach Refresh, so the labels are
        // brought up to date on opening.
        Refresh();
    }

    protected override void OnDisable() => Settings.Changed -= Refresh;

    public void Close() => GameObject.SetActive(false);

    public void VolumeDown() => SettingsControls.VolumeDown(Settings);
    public void VolumeUp() => SettingsControls.VolumeUp(Settings);
    public void ToggleMute() => SettingsControls.ToggleMute(Settings);
    public void ToggleFullScreen() => SettingsControls.ToggleFullScreen(Settings);
    public void ToggleVerticalSync() => SettingsControls.ToggleVerticalSync(Settings);
    public void SensitivityDown() => SettingsControls.SensitivityDown(Settings);
    public void SensitivityUp() => SettingsControls.SensitivityUp(Settings);
    public void NextFrameRate() => SettingsControls.NextFrameRate(Settings);

    /// <summary>
    /// Rewrites the labels from the current values whichever setting changed; a label left unset is
    /// skipped.
    /// </summary>
    public void Refresh()
    {
        var s = Settings;
        if (volumeText is not null) volumeText.Text = SettingsControls.VolumeText(s);
        if (muteText is not null) muteText.Text = SettingsControls.MuteText(s);
        if (fullScreenText is not null) fullScreenText.Text = SettingsControls.FullScreenText(s);
        if (frameRateText is not null) frameRateText.Text = SettingsControls.FrameRateText(s);
        if (verticalSyncText is not null) verticalSyncText.Text = SettingsControls.VerticalSyncText(s);
        if (sensitivityText is not null) sensitivityText.Text = SettingsControls.SensitivityText(s);
    }
}

using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Presentation;
using Quorrel.Game.Settings;

namespace Quorrel.Game.Menu;

/// <summary>
/// The main menu's settings: the same settings as the table's settings panel (volume and mute, full
/// screen, frame-rate cap, vertical sync, aim sensitivity), changed through <see cref="SettingsControls"/>
/// and shown as they are after every change, whoever made it.
/// </summary>
public sealed class MenuSettingsDialog : Behaviour
{
    public const string LayerName = "SettingsDialog";

    private readonly List<(Text Label, Func<IGameSettings, string> Read)> _labels = new();

    private IGameSettings Settings => GameSettings.Of(World);

    /// <summary>Builds the dialog, hidden, on its own layer of the menu.</summary>
    public static MenuSettingsDialog Build(World world)
    {
        var layer = MenuUi.Layer(world, LayerName, 66);
        var (panel, keys) = MenuUi.Dialog(layer, "Settings", "Settings", new Vector2(900, 820));
        var dialog = layer.GameObject.AddComponent<MenuSettingsDialog>();
        var top = -130f;

        void Row(string name, Func<IGameSettings, string> read, (string Label, Action<IGameSettings> Act)[] buttons)
        {
            var label = Ui.Text(panel, "", Theme.FontSize, Theme.TextPrimary, TextAlign.Left, name: name + "Text")
                .At(Anchor.Top, new Vector2(-170, top), new Vector2(420, 60));
            dialog._labels.Add((label, read));
            // One wide button sits where a pair of small ones would, centred under both.
            var x = buttons.Length == 1 ? 205f : 150f;
            foreach (var (text, act) in buttons)
            {
                Ui.Button(panel, text, () => act(dialog.Settings), new Vector2(text.Length > 3 ? 190 : 90, 64), ButtonStyle.Secondary,
                    name + "Button" + (buttons.Length > 1 ? text : ""), Theme.SmallFontSize).At(Anchor.Top, new Vector2(x, top));
                x += text.Length > 3 ? 210 : 110;
            }
            top -= 80;
        }

        Row("SettingsVolume", SettingsControls.VolumeText, [("−", SettingsControls.VolumeDown), ("+", SettingsControls.VolumeUp)]);
        Row("SettingsMute", SettingsControls.MuteText, [("Change", SettingsControls.ToggleMute)]);
        Row("SettingsFullScreen", SettingsControls.FullScreenText, [("Change", SettingsControls.ToggleFullScreen)]);
        Row("SettingsFrameRate", SettingsControls.FrameRateText, [("Next", SettingsControls.NextFrameRate)]);
        Row("SettingsVerticalSync", SettingsControls.VerticalSyncText, [("Change", SettingsControls.ToggleVerticalSync)]);
        Row("SettingsSensitivity", SettingsControls.SensitivityText, [("−", SettingsControls.SensitivityDown), ("+", SettingsControls.SensitivityUp)]);

        MenuUi.FooterButton(panel, "Close", dialog.Close, "SettingsClose", FooterPlace.Middle, ButtonStyle.Secondary);
        keys.Close = dialog.Close;
        keys.Confirm = dialog.Close;
        return dialog;
    }

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        Settings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => Settings.Changed -= Refresh;

    public void Refresh()
    {
        var settings = Settings;
        foreach (var (label, read) in _labels) label.Value = read(settings);
    }
}

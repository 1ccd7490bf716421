using System.Numerics;

namespace Quorrel.Engine.UI;

/// <summary>
/// The game's one look: deep felt greens and dark slates for surfaces, a warm gold accent, off-white text,
/// soft shadows and rounded corners. Widgets take these as their defaults; the <see cref="Ui"/> factory
/// builds them with it.
/// </summary>
public static class Theme
{
    // ---- palette ----
    /// <summary>Table felt, for large backgrounds.</summary>
    public static readonly Color Felt = Color.FromHex("#1E6A47");
    /// <summary>The felt in shadow: screen backgrounds behind menus.</summary>
    public static readonly Color FeltDeep = Color.FromHex("#0E3B28");
    /// <summary>Dark slate: the background of dialogs and the HUD.</summary>
    public static readonly Color Slate = Color.FromHex("#1A242C");
    /// <summary>The usual panel surface.</summary>
    public static readonly Color Surface = Color.FromHex("#26343DF5");
    /// <summary>A raised surface on a panel: secondary buttons, input fields, list rows.</summary>
    public static readonly Color SurfaceRaised = Color.FromHex("#344651");
    public static readonly Color Gold = Color.FromHex("#E3B14B");
    public static readonly Color GoldLight = Color.FromHex("#F5D27E");
    public static readonly Color GoldDark = Color.FromHex("#A8791F");
    public static readonly Color TextPrimary = Color.FromHex("#F5F0E4");
    public static readonly Color TextMuted = Color.FromHex("#A7B3AD");
    /// <summary>Text on gold surfaces.</summary>
    public static readonly Color TextOnGold = Color.FromHex("#2B1F08");
    public static readonly Color Danger = Color.FromHex("#D5554E");
    public static readonly Color Success = Color.FromHex("#4DB26A");
    public static readonly Color Shadow = new(0, 0, 0, 0.45f);
    /// <summary>The dimming behind a modal dialog.</summary>
    public static readonly Color Backdrop = new(0, 0, 0, 0.6f);
    /// <summary>Selected text in input fields.</summary>
    public static readonly Color Selection = Color.FromHex("#E3B14B66");

    // ---- widget looks: multipliers on a widget's colour ----
    public static readonly Color NormalTint = Color.White;
    public static readonly Color HoverTint = new(1.12f, 1.12f, 1.12f);
    public static readonly Color PressedTint = new(0.8f, 0.8f, 0.8f);
    public static readonly Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.7f);

    // ---- sizes in canvas units ----
    public const float CornerRadius = 18f;
    public const float SmallCornerRadius = 10f;
    public const float ShadowSize = 22f;
    public static readonly Vector2 ShadowOffset = new(0, -6);
    public const float OutlineWidth = 3f;
    public const float Padding = 24f;
    public const float Spacing = 16f;

    public const float SmallFontSize = 24f;
    public const float FontSize = 32f;
    public const float LargeFontSize = 44f;
    public const float TitleFontSize = 64f;

    public static readonly Vector2 ButtonSize = new(360, 88);
    public static readonly Vector2 InputFieldSize = new(560, 80);
    public const float ToggleBoxSize = 48f;
    public const float ListRowHeight = 96f;

    /// <summary>Seconds of one caret blink (shown, then hidden, each half).</summary>
    public const float CaretBlinkPeriod = 1.06f;
    public const float CaretWidth = 3f;
}

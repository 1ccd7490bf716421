namespace Quorrel.Engine.UI;

/// <summary>The looks of the factory's buttons.</summary>
public enum ButtonStyle
{
    /// <summary>Gold with dark text: the main action of a screen.</summary>
    Primary,
    /// <summary>Raised slate with a gold outline: other actions.</summary>
    Secondary,
    /// <summary>Red: leaving, cancelling, giving up.</summary>
    Danger,
}

namespace Quorrel.Game.Settings;

/// <summary>
/// The player's settings as the game reads and changes them. The host keeps them (in the preferences) and
/// applies what concerns the window and the sound; the game's settings panel edits them and the table reads
/// the aim sensitivity. <see cref="Changed"/> is raised after any value changes.
/// </summary>
public interface IGameSettings
{
    /// <summary>Sound volume, 0 (silent) to 1 (full).</summary>
    float Volume { get; set; }

    bool Muted { get; set; }

    bool FullScreen { get; set; }

    /// <summary>Frames per second the window draws at most; 0 draws as fast as it can.</summary>
    int FrameRateCap { get; set; }

    bool VerticalSync { get; set; }

    /// <summary>How far a drag turns the cue, as a multiple of the standard rate (0.25 to 4).</summary>
    float AimSensitivity { get; set; }

    event Action? Changed;
}

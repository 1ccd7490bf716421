namespace Quorrel.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "Quorrel";

    /// <summary>
    /// A fixed size for the window. When null, a player's session (<see cref="RememberPlacement"/>) fits the
    /// monitor it opens on (16:9, about 80%) and other runs open at 1280×720 where that fits.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }

    /// <summary>
    /// Opens where the player left the window last time and keeps its size and position in the
    /// preferences (a player's session; measured and scripted runs neither read nor change it).
    /// </summary>
    public bool RememberPlacement { get; init; }

    /// <summary>
    /// Runs the loop as fast as it can, without the player's frame-rate cap (measurements run unpaced);
    /// otherwise the loop is held to the cap.
    /// </summary>
    public bool Unpaced { get; init; }

    /// <summary>Waits for vertical sync whatever the player's settings say.</summary>
    public bool VSync { get; init; }

    /// <summary>Opens the sound device (else the game is silent).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Raylib's information lines go to the engine log too.</summary>
    public bool VerboseLog { get; init; }
}

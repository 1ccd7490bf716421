namespace Quorrel.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "Quorrel";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Frames per second the loop is held to; 0 runs as fast as it can (measurements).</summary>
    public int TargetFrameRate { get; init; } = 60;

    public bool VSync { get; init; }

    /// <summary>Asks for 4× multisampling; drivers without it give a plain framebuffer.</summary>
    public bool Multisampling { get; init; } = true;

    /// <summary>Opens the sound device (else the game is silent).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Raylib's information lines go to the engine log too.</summary>
    public bool VerboseLog { get; init; }
}

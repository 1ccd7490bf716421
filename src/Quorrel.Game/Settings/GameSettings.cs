using Quorrel.Engine;

namespace Quorrel.Game.Settings;

/// <summary>Finds the settings the host registered with the world, or registers in-memory defaults.</summary>
public static class GameSettings
{
    public const float MinAimSensitivity = 0.25f;
    public const float MaxAimSensitivity = 4f;

    /// <summary>The frame-rate caps the settings panel offers, in order (0: no cap).</summary>
    public static readonly int[] FrameRateCaps = { 30, 60, 120, 144, 0 };

    public static IGameSettings Of(World world)
    {
        var settings = world.Services.Get<IGameSettings>();
        if (settings is not null) return settings;
        settings = new InMemoryGameSettings();
        world.Services.Set(settings);
        return settings;
    }
}

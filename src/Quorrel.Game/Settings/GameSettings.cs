using Quorrel.Engine;
using Quorrel.Engine.Platform;

namespace Quorrel.Game.Settings;

/// <summary>
/// Finds the settings the host registered with the world: the game's own view of them, else the host's
/// store (kept in the preferences) seen through <see cref="StoredGameSettings"/>, else in-memory defaults
/// (tests, the gallery).
/// </summary>
public static class GameSettings
{
    public const float MinAimSensitivity = PlayerSettings.MinAimSensitivity;
    public const float MaxAimSensitivity = PlayerSettings.MaxAimSensitivity;

    /// <summary>The frame-rate caps the settings panel offers, in order (the host keeps a cap between 15 and 240).</summary>
    public static readonly int[] FrameRateCaps = { 30, 60, 120, 144, 240 };

    public static IGameSettings Of(World world)
    {
        var settings = world.Services.Get<IGameSettings>();
        if (settings is not null) return settings;
        settings = world.Services.Get<Quorrel.Engine.Platform.SettingsStore>() is { } store
            ? new StoredGameSettings(store)
            : new InMemoryGameSettings();
        world.Services.Set(settings);
        return settings;
    }
}

using Quorrel.Engine.Platform;

namespace Quorrel.Game.Settings;

/// <summary>
/// The game's view of the settings the host keeps in the preferences (<see cref="SettingsStore"/>): every
/// change goes through the store, which brings it into range, saves it, and lets the window apply it.
/// </summary>
public sealed class StoredGameSettings : IGameSettings
{
    private readonly SettingsStore _store;

    public StoredGameSettings(SettingsStore store)
    {
        _store = store;
        _store.Changed += _ => Changed?.Invoke();
    }

    public float Volume
    {
        get => _store.Current.Volume;
        set => _store.Update(s => s with { Volume = value });
    }

    public bool Muted
    {
        get => _store.Current.Muted;
        set => _store.Update(s => s with { Muted = value });
    }

    public bool FullScreen
    {
        get => _store.Current.FullScreen;
        set => _store.Update(s => s with { FullScreen = value });
    }

    public int FrameRateCap
    {
        get => _store.Current.FrameRateCap;
        set => _store.Update(s => s with { FrameRateCap = value });
    }

    public bool VerticalSync
    {
        get => _store.Current.VSync;
        set => _store.Update(s => s with { VSync = value });
    }

    public float AimSensitivity
    {
        get => _store.Current.AimSensitivity;
        set => _store.Update(s => s with { AimSensitivity = value });
    }

    public event Action? Changed;
}

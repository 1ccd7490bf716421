/*
 * Holds each setting in its own field; setters with a range clamp first, then every setter passes
 * through Set, which stores the value and raises Changed.
 */
namespace Quorrel.Game.Settings;

/// <summary>Settings kept only in memory: the defaults for tests, the gallery and a host that stores none.</summary>
public sealed class InMemoryGameSettings : IGameSettings
{
    private float _volume = 0.8f;
    private bool _muted;
    private bool _fullScreen;
    private int _frameRateCap = 60;
    private bool _verticalSync;
    private float _aimSensitivity = 1f;

    public float Volume { get => _volume; set => Set(ref _volume, Math.Clamp(value, 0f, 1f)); }
    public bool Muted { get => _muted; set => Set(ref _muted, value); }
    public bool FullScreen { get => _fullScreen; set => Set(ref _fullScreen, value); }
    public int FrameRateCap { get => _frameRateCap; set => Set(ref _frameRateCap, Math.Max(0, value)); }
    public bool VerticalSync { get => _verticalSync; set => Set(ref _verticalSync, value); }
    public float AimSensitivity { get => _aimSensitivity; set => Set(ref _aimSensitivity, Math.Clamp(value, GameSettings.MinAimSensitivity, GameSettings.MaxAimSensitivity)); }

    public event Action? Changed;

    /// <summary>
    /// An equal value returns early, so setting Volume to 1.1 when it is already 1 is clamped to 1
    /// and raises nothing. The field is written before the event, so handlers read the new value.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed?.Invoke();
    }
}

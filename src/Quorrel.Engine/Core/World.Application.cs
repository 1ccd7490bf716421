namespace Quorrel.Engine;

/// <summary>The application's pause and quit, told to every active behaviour.</summary>
public sealed partial class World
{
    /// <summary>The window was minimised (paused) or restored; scripts hear it through OnApplicationPause.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        using var current = Enter();
        IsPaused = paused;
        foreach (var b in _behaviours.ToArray())
            if (b.IsActiveAndEnabled) SafeCall(b, () => b.OnApplicationPause(paused));
        PauseChanged?.Invoke(paused);
    }

    public void Quit()
    {
        if (QuitRequested) return;
        using var current = Enter();
        QuitRequested = true;
        foreach (var b in _behaviours.ToArray())
            if (b.IsActiveAndEnabled) SafeCall(b, () => b.OnApplicationQuit());
    }
}

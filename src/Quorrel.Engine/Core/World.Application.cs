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

    /// <summary>
    /// Asked when the player closes the window. A handler that answers false keeps the game running: it asks
    /// the player first, and calls <see cref="Quit"/> once they confirm.
    /// </summary>
    public event Func<bool>? WantsToQuit;

    /// <summary>The player closed the window: the game quits unless a <see cref="WantsToQuit"/> handler holds it. Answers whether it quit.</summary>
    public bool RequestClose()
    {
        using var current = Enter();
        if (WantsToQuit is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList().Cast<Func<bool>>())
            {
                bool mayQuit;
                try { mayQuit = handler(); }
                catch (Exception ex)
                {
                    // A broken handler must not keep the player from closing the game.
                    ReportError("A handler of the window's close failed", ex);
                    mayQuit = true;
                }
                if (!mayQuit) return false;
            }
        }
        Quit();
        return true;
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

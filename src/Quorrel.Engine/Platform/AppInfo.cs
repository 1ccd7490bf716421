using System.Reflection;

namespace Quorrel.Engine.Platform;

/// <summary>
/// Facts and notices about the running application: its version, its data directory, a quit request,
/// and pause/resume, which the window backend reports when the window is minimised and restored and the
/// engine forwards to the scene scripts. Notices are raised on the thread that reports them (the main thread).
/// </summary>
public sealed class AppInfo
{
    public AppInfo(AppPaths paths, Assembly? versionSource = null)
    {
        Paths = paths;
        Version = ReadVersion(versionSource ?? Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly);
    }

    public AppPaths Paths { get; }

    /// <summary>The product version (informational version without build metadata), e.g. "0.1.0".</summary>
    public string Version { get; }

    public string DataDirectory => Paths.DataDirectory;

    public bool IsQuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Raised once, on the first <see cref="RequestQuit"/>.</summary>
    public event Action? QuitRequested;

    public event Action? Paused;

    public event Action? Resumed;

    /// <summary>Asks the host to end the main loop after the current frame.</summary>
    public void RequestQuit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }

    /// <summary>The application went to the background; repeated reports are ignored.</summary>
    public void NotifyPaused()
    {
        if (IsPaused) return;
        IsPaused = true;
        Paused?.Invoke();
    }

    /// <summary>The application came back to the foreground; ignored when it was not paused.</summary>
    public void NotifyResumed()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Resumed?.Invoke();
    }

    private static string ReadVersion(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return assembly.GetName().Version?.ToString() ?? "0.0.0";
        var metadata = informational.IndexOf('+', StringComparison.Ordinal);
        return metadata < 0 ? informational : informational[..metadata];
    }
}

using Quorrel.Engine;
using Quorrel.Engine.Platform;

namespace Quorrel.Desktop;

/// <summary>
/// The platform services of one game process: paths, the diagnostic log and its destinations,
/// preferences, protected storage, the URL opener and the application info, registered with the world.
/// </summary>
public sealed class GameServices : IDisposable
{
    private readonly FileLogSink? _logFile;

    public GameServices(World world, bool logOn, bool useKeyring)
    {
        Paths = AppPaths.ForCurrentUser();
        Log = world.Log;
        Log.Enabled = logOn;
        if (logOn)
        {
            Log.AddSink(new StandardErrorLogSink());
            _logFile = FileLogSink.InDataDirectory(Paths);
            Log.AddSink(_logFile);
        }
        else
        {
            Log.AddSink(new ErrorsToStandardError(), evenWhenOff: true);
        }
        Quorrel.Engine.Platform.Log.Current = Log;

        Preferences = new Preferences(Paths, Log);
        Settings = new SettingsStore(Preferences);
        SecureStore = useKeyring ? SecureStore.Open(Paths, Log) : SecureStore.EncryptedFileOnly(Paths, Log);
        AppInfo = new AppInfo(Paths);
        // The game's Quit ends the world's loop: the host closes the window and the process ends as on a window close.
        AppInfo.QuitRequested += world.Quit;
        world.Services.Set(Paths);
        world.Services.Set(Preferences);
        world.Services.Set(Settings);
        world.Services.Set(SecureStore);
        world.Services.Set(AppInfo);
        world.Services.Set<IUrlOpener>(new DesktopUrlOpener(Log));
        world.Services.Set<IClipboard>(new MemoryClipboard());
    }

    public AppPaths Paths { get; }
    public DiagnosticLog Log { get; }
    public Preferences Preferences { get; }
    public SettingsStore Settings { get; }
    public SecureStore SecureStore { get; }
    public AppInfo AppInfo { get; }

    /// <summary>Writes what must survive the process (called on pause and at the end).</summary>
    public void Save() => Preferences.Save();

    public void Dispose()
    {
        Save();
        _logFile?.Dispose();
    }
}

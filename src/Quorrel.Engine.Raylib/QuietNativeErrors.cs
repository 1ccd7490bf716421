using System.Runtime.InteropServices;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Silences the process's native standard error for a moment. The sound libraries under Raylib print
/// their own complaints there while probing for a device that is not present; the outcome is logged by us
/// instead. Does nothing outside Linux or when the descriptors cannot be switched.
/// </summary>
internal sealed partial class QuietNativeErrors : IDisposable
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;
    private readonly int _saved = -1;

    public QuietNativeErrors()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Console.Error.Flush();
            var devNull = Open("/dev/null", WriteOnly);
            if (devNull < 0) return;
            _saved = Dup(StandardError);
            if (_saved >= 0 && Dup2(devNull, StandardError) < 0)
            {
                Close(_saved);
                _saved = -1;
            }
            Close(devNull);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        Dup2(_saved, StandardError);
        Close(_saved);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

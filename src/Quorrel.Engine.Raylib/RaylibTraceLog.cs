using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorrel.Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Sends Raylib's own messages (window, GL, audio) into the engine log instead of standard output: its
/// information lines only when <see cref="Verbose"/> is on, its warnings and errors always.
/// </summary>
public static unsafe class RaylibTraceLog
{
    private static DiagnosticLog? _log;

    public static bool Verbose { get; private set; }

    public static void Install(DiagnosticLog log, bool verbose)
    {
        _log = log;
        Verbose = verbose;
        Rl.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Rl.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var log = _log;
            if (log is null) return;
            var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal: log.Error(message); break;
                case TraceLogLevel.Warning: log.Warn(message); break;
                default: log.Info(message); break;
            }
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}

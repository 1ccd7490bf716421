using System.Runtime.InteropServices;

namespace Quorrel.Game.Opponent;

/// <summary>
/// Puts a search thread below the frame loop, so that the frame, the drawing and the game's server win any core
/// they share with the search. On Linux a thread's .NET priority changes nothing, so the thread raises its own
/// nice value (every thread has its own there, and raising it needs no rights); elsewhere it goes below normal.
/// </summary>
internal static class SearchPriority
{
    /// <summary>
    /// A search thread's nice value: against a thread at 0 it gets about a tenth of a shared core, and it still
    /// takes every core nothing else wants.
    /// </summary>
    public const int Nice = 10;

    private const int PriorityOfProcess = 0;

    public static void LowerCurrentThread()
    {
        if (!OperatingSystem.IsLinux())
        {
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
            return;
        }
        try
        {
            // With a thread id, PRIO_PROCESS names that thread alone.
            _ = SetPriority(PriorityOfProcess, GetThreadId(), Nice);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without them: the search runs at the frame's priority.
        }
    }

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int priority);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetThreadId();
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// Asks an X window to close as a window manager does when its close button is pressed: a WM_DELETE_WINDOW
/// client message (Xvfb runs no window manager, and xdotool sends none).
/// </summary>
internal static partial class X11Close
{
    private const int ClientMessage = 33;

    /// <summary>The X window ids xdotool finds for <paramref name="searchArguments"/> (for example "--pid", "1234").</summary>
    public static IReadOnlyList<ulong> FindWindows(params string[] searchArguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("search");
        foreach (var a in searchArguments) start.ArgumentList.Add(a);
        using var search = Process.Start(start)!;
        var output = search.StandardOutput.ReadToEnd();
        search.WaitForExit();
        return [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(ulong.Parse)];
    }

    public static void Request(ulong window)
    {
        var display = XOpenDisplay(null);
        if (display == 0) throw new InvalidOperationException("No X display to send the close to.");
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            // XClientMessageEvent inside the 192-byte XEvent union (LP64 layout).
            var e = new byte[192];
            BitConverter.TryWriteBytes(e.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(e.AsSpan(32), window);
            BitConverter.TryWriteBytes(e.AsSpan(40), protocols);
            BitConverter.TryWriteBytes(e.AsSpan(48), 32);
            BitConverter.TryWriteBytes(e.AsSpan(56), delete);
            if (XSendEvent(display, window, 0, 0, e) == 0) throw new InvalidOperationException("The close could not be sent.");
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, ulong window, int propagate, long eventMask, byte[] e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}

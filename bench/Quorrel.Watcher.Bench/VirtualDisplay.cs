using System.Diagnostics;
using System.Globalization;

namespace Quorrel.Watcher.Bench;

/// <summary>
/// An X virtual frame buffer of its own for one game. Each game gets one, so each window is the only one on its
/// display and keeps the focus: on a shared display the window opened last takes it, and a window without focus
/// draws at most 10 frames a second, which would make the two games' CPU incomparable.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public VirtualDisplay()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server picks a free display and writes its number to standard output once it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x900x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        _server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLine();
        if (!int.TryParse(line, CultureInfo.InvariantCulture, out var number))
            throw new InvalidOperationException($"Xvfb gave no display number ('{line}')");
        Name = ":" + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5_000);
        }
        catch (InvalidOperationException)
        {
            // It had already gone.
        }
        _server.Dispose();
    }
}

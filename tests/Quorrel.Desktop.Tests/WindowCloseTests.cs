/*
 * Sends a real window two close requests to check that the game's answer decides each. The
 * WantsToQuit handler counts the questions and answers from a local flag, X11Close sends the
 * requests, and RunFor pumps frames so that the host can notice them. The flag must change before
 * the second request goes out.
 */
using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.Engine.Raylib;

namespace Quorrel.Desktop.Tests;

/// <summary>The window's close button, pressed as a window manager reports it: the game may hold the close to ask first.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowCloseTests
{
    [Fact]
    public void A_held_close_is_asked_once_and_keeps_the_window_and_the_next_one_closes_it()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: the window tests need an X display (run them under xvfb-run).");
        Assert.SkipUnless(File.Exists("/usr/bin/xdotool"), "xdotool finds the window (Debian package xdotool).");
        var title = "Quorrel close " + Guid.NewGuid().ToString("N")[..8];
        var world = new World();
        var asked = 0;
        var hold = true;
        world.WantsToQuit += () =>
        {
            asked++;
            return !hold;
        };
        using var host = new DesktopHost(world, new WindowSettings { Width = 640, Height = 360, Audio = false, Title = title });
        host.RunFrames(3);
        var window = Assert.Single(X11Close.FindWindows("--sync", "--name", title));

        X11Close.Request(window);
        RunFor(host, TimeSpan.FromSeconds(0.5));
        // Half a second of frames follows the one request, so a count of 1 also shows that a held
        // close is not asked again on later frames.
        Assert.Equal(1, asked);
        Assert.False(host.IsClosed);
        Assert.False(world.QuitRequested);

        hold = false;
        X11Close.Request(window);
        RunFor(host, TimeSpan.FromSeconds(0.5));
        Assert.Equal(2, asked);
        Assert.True(host.IsClosed && world.QuitRequested);
    }

    private static void RunFor(DesktopHost host, TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        // Stops early once Frame answers false.
        while (clock.Elapsed < time && host.Frame()) { }
    }
}

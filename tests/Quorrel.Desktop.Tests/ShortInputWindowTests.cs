using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Engine.Raylib;
using Quorrel.Engine.UI;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// Keys, typing and clicks shorter than a frame, sent to a real window by xdotool: each reaches the game,
/// in the order it came.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShortInputWindowTests
{
    /// <summary>Counts what the scripts see of the keys and buttons, frame by frame.</summary>
    private sealed class InputProbe : Behaviour
    {
        public int DownPresses;
        public int SecondaryPresses;
        public int SecondaryReleases;

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Down)) DownPresses++;
            if (Input.GetMouseButtonDown(1)) SecondaryPresses++;
            if (Input.GetMouseButtonUp(1)) SecondaryReleases++;
        }
    }

    [Fact]
    public void Key_taps_typing_with_a_quick_backspace_and_right_clicks_within_a_frame_all_arrive()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: the window tests need an X display (run them under xvfb-run).");
        Assert.SkipUnless(File.Exists("/usr/bin/xdotool"), "xdotool sends the window its keys and clicks (Debian package xdotool).");
        var title = "Quorrel input " + Guid.NewGuid().ToString("N")[..8];
        var world = new World();
        var canvas = Ui.CreateCanvas(world);
        var field = Ui.InputField(canvas, "Name");
        var probe = world.CreateObject("Probe").AddComponent<InputProbe>();

        using var host = new DesktopHost(world, new WindowSettings { Width = 640, Height = 360, Audio = false, Title = title });
        host.RunFrames(3);
        field.Focus();
        host.RunFrames(2);
        // Sent to the window itself, so no other window on the display can take them. Typing 12 ms a key,
        // then a BackSpace 12 ms after the last one, let go at once; then five Down taps let go at once and
        // five right clicks let go 8 ms after they went down (a frame lasts 16.7 ms), 50 ms apart.
        string Times(int count, string command) => string.Join(" sleep 0.05 ", Enumerable.Repeat(command, count));
        var commands = "key --window %1 --delay 12 a b x sleep 0.012 key --window %1 --delay 0 BackSpace sleep 0.012 key --window %1 c sleep 0.05 "
            + Times(5, "key --window %1 --delay 0 Down") + " sleep 0.05 "
            + Times(5, "mousedown --window %1 3 sleep 0.008 mouseup --window %1 3");
        using var xdotool = Process.Start("bash", ["-c", $"xdotool search --sync --name '{title}' {commands}"]);
        var limit = Stopwatch.StartNew();
        while (!xdotool.HasExited && limit.Elapsed < TimeSpan.FromSeconds(20)) host.Frame();
        Assert.Equal(0, xdotool.ExitCode);
        host.RunFrames(10);

        Assert.Equal(("abc", 5, 5, 5), (field.Text, probe.DownPresses, probe.SecondaryPresses, probe.SecondaryReleases));
    }
}

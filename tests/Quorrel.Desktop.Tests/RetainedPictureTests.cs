using System.Numerics;
using Quorrel.Desktop.Scripting;
using Quorrel.Engine;
using Quorrel.Engine.Raylib;
using Quorrel.Game.Scenes;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// The window redraws only what changed into the picture it keeps: at every moment of a match that picture
/// must equal the same frame drawn whole from nothing, and a frame in which only the clock moved must redraw
/// a small part of the window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RetainedPictureTests
{
    [Fact]
    public void The_kept_picture_equals_a_whole_redraw_through_a_match()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: the window tests need an X display (run them under xvfb-run).");
        // Each "screenshot" step compares the kept picture with a whole redraw of the frame it shows.
        var script = ScriptParser.Parse("""
            { "table": 0, "steps": [
              { "wait": { "frames": 30 } },
              { "screenshot": "still table" },
              { "wait": { "seconds": 1.5 } },
              { "screenshot": "running clock" },
              { "aim": 30 }, { "wait": { "frames": 2 } },
              { "aim": 150 }, { "wait": { "frames": 2 } },
              { "screenshot": "cue turned by the keys" },
              { "move": { "world": [-3.2, -0.3] } }, { "press": {} },
              { "move": { "world": [-3.0, 0.4] } }, { "wait": { "frames": 2 } },
              { "move": { "world": [-2.0, 0.9] } }, { "wait": { "frames": 2 } },
              { "screenshot": "cue following the pointer" },
              { "release": {} },
              { "place": { "ball": 0, "x": -3.2, "y": -0.6465 } }, { "aim": 0 },
              { "stroke": { "power": 25 } },
              { "wait": { "seconds": 0.3 } },
              { "screenshot": "balls breaking" },
              { "wait": { "seconds": 1 } },
              { "screenshot": "balls rolling" },
              { "wait": "settled" },
              { "wait": { "frames": 30 } },
              { "screenshot": "balls at rest" },
              { "click": "MenuButton" },
              { "wait": { "frames": 30 } },
              { "screenshot": "menu open" },
              { "click": "SettingsButton" },
              { "wait": { "frames": 30 } },
              { "screenshot": "settings over the menu" }
            ] }
            """);
        var world = new World();
        // A small window: the comparison holds at any size, and the test shares the machine with the others.
        using var host = new DesktopHost(world, new WindowSettings { Width = 960, Height = 540, Audio = false });
        var checking = new ComparingHost(new WindowScriptHost(host), host);
        OfflineMatch.Start(world, script.Table);

        new ScriptRunner(checking, TextWriter.Null, TextWriter.Null).Run(script);

        Assert.Equal(9, checking.Results.Count);
        var wrong = checking.Results.Where(r => r.Differing > 0).Select(r => $"{r.Name}: {r.Differing} pixels differ within {r.Where}").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // While only the clock drains, a drawn frame redraws the clocks' boxes, not the table.
        var clock = checking.Results.Single(r => r.Name == "running clock");
        Assert.True(clock.RedrawnShare < 0.05, $"a clock frame redrew {clock.RedrawnShare:P1} of the window");
    }

    private sealed record Comparison(string Name, int Differing, string Where, double RedrawnShare);

    /// <summary>Plays the script in the window; its screenshots compare the kept picture with a whole redraw.</summary>
    private sealed class ComparingHost(WindowScriptHost inner, DesktopHost host) : IScriptHost
    {
        private double _lastClockFrameShare = 1;

        public List<Comparison> Results { get; } = [];
        public World World => inner.World;
        public double FrameSeconds => inner.FrameSeconds;

        public void Frame()
        {
            var drawn = host.DrawnFrames;
            inner.Frame();
            if (host.DrawnFrames > drawn && host.Renderer.LastRedrawnPixels > 0)
                _lastClockFrameShare = host.Renderer.LastRedrawnPixels / (double)(host.World.Screen.Width * host.World.Screen.Height);
        }

        public void PointerMoveWorld(Vector3 world) => inner.PointerMoveWorld(world);
        public void PointerMoveCanvas(Vector2 canvas) => inner.PointerMoveCanvas(canvas);
        public void PointerDown() => inner.PointerDown();
        public void PointerUp() => inner.PointerUp();
        public void Key(Quorrel.Engine.Input.Key key, bool shift, bool ctrl) => inner.Key(key, shift, ctrl);
        public void Type(string text) => inner.Type(text);
        public bool CanScreenshot => true;

        public void Screenshot(string path)
        {
            var kept = host.CapturePicture();
            var whole = host.CaptureWholeRedraw();
            Assert.Equal((kept.Width, kept.Height), (whole.Width, whole.Height));
            var (count, x0, y0, x1, y1) = (0, int.MaxValue, int.MaxValue, -1, -1);
            for (var y = 0; y < kept.Height; y++)
                for (var x = 0; x < kept.Width; x++)
                {
                    var i = (y * kept.Width + x) * 4;
                    if (kept.Pixels.AsSpan(i, 3).SequenceEqual(whole.Pixels.AsSpan(i, 3))) continue;
                    count++;
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                }
            Results.Add(new Comparison(path, count, $"({x0}, {y0})–({x1}, {y1})", _lastClockFrameShare));
        }
    }
}

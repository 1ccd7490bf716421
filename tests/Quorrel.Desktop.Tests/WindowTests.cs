/*
 * Judges the drawn game by its pixels. Most tests start the executable through RunExecutable,
 * check its exit code, then load the screenshots it wrote and count colours in the whole picture
 * or in fixed regions; scripted runs also read the JSON dumps from the standard output. The last
 * test builds a small world in this process and samples single pixels at computed places. The
 * colour limits are loose on purpose of shape, not exact images, and the regions hold only for the
 * window size the test expects. Files go to a folder that Dispose deletes.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Raylib;
using Quorrel.Engine.Rendering;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// The real window under a display (Xvfb in CI): the executable's screenshot of the first scene, and the
/// renderer's letterboxing, panels and balls drawn by a host in this process.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so each test gets a folder of its own and cannot
    /// read a screenshot left by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorrel-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The skip is thrown as an exception, so a test calls this first, before it starts a process
    /// or opens a window.
    /// </summary>
    private static void SkipWithoutDisplay() =>
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: the window tests need an X display (run them under xvfb-run).");

    [Fact]
    public async Task Executable_opens_on_the_splash_with_the_rack_and_the_title()
    {
        SkipWithoutDisplay();
        var path = Path.Combine(_folder, "shots", "first.png");

        var (exitCode, output, errors) = await RunExecutable("--screenshot", path, "--frames", "20");

        // The exit code comes before the file: a run that failed then reports its own error text
        // instead of a missing screenshot.
        Assert.True(exitCode == 0, $"exit {exitCode}: {errors}");
        Assert.Contains("Screenshot written", output);
        var shot = Screenshot.Load(path);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The deep felt behind everything, the racked balls' bright yellow, the gold title.
        Assert.True(shot.Share(p => p.G > p.R * 2 && p.G > 40 && p.G < 90) > 0.5, "the felt background is missing");
        Assert.True(shot.Count(p => p.R > 200 && p.G > 150 && p.B < 90) > 60, "no bright yellow ball");
        // The gold is #E3B14B, which is (227, 177, 75). With these limits red may be 208 to 246,
        // green 158 to 196 and blue 51 to 99, which leaves room for blended edges.
        Assert.True(shot.Count(p => Math.Abs(p.R - 0xE3) < 20 && Math.Abs(p.G - 0xB1) < 20 && Math.Abs(p.B - 0x4B) < 25) > 3000, "no gold title");
    }

    [Fact]
    public async Task The_front_door_screens_open_in_the_window_and_look_their_part()
    {
        SkipWithoutDisplay();
        var names = new[] { "login.splash", "login.dialog", "login.register", "menu.main", "menu.tables", "shop.cues", "shop.chats" };
        // Each screen is a run of its own, one after the other, so the name in the messages tells
        // which one failed.
        foreach (var name in names)
        {
            var file = Path.Combine(_folder, "front", name + ".png");
            var (exitCode, _, errors) = await RunExecutable("--open", name, "--screenshot", file, "--frames", "10");
            Assert.True(exitCode == 0, $"{name}: exit {exitCode}: {errors}");
            var shot = Screenshot.Load(file);
            // A screen that opened but drew only its background has few colours; text, shading and
            // blended edges bring the count up.
            Assert.True(shot.DistinctColours() > 300, $"{name} is nearly flat");
            // Gold is the accent of every front-door screen: titles, primary buttons, outlines.
            var gold = shot.Count(p => Math.Abs(p.R - 0xE3) < 25 && Math.Abs(p.G - 0xB1) < 25 && Math.Abs(p.B - 0x4B) < 30);
            Assert.True(gold > 1500, $"{name}: only {gold} gold pixels");
        }
        // The dialogs lie on dark panels over the felt.
        var register = Screenshot.Load(Path.Combine(_folder, "front", "login.register.png"));
        Assert.True(register.Share(p => p.R < 50 && p.G < 60 && p.B < 70) > 0.3, "the registration dialog's panel is missing");
    }

    [Fact]
    public async Task Bench_frames_against_the_computer_measure_the_table_with_and_without_its_search()
    {
        SkipWithoutDisplay();

        var (exitCode, output, errors) = await RunExecutable("--bench-frames", "20", "--vs-computer", "easy");

        Assert.True(exitCode == 0, $"exit {exitCode}: {errors}");
        // The dot does not match a line break in these patterns, so the parts of each one must
        // stand on a single line of the output.
        Assert.Matches(@"the easy search: \d+ candidates on \d+ of \d+ cores", output);
        Assert.Matches(@"reference: 20 frames, .*longest frame [0-9.]+ ms .*collections \d+/\d+/\d+", output);
        // The frame count is left open here, unlike the fixed 20 of the reference, but the number
        // of searches must begin with 1 to 9: a run in which the computer never searched fails.
        Assert.Matches(@"searching: \d+ frames, .*longest frame [0-9.]+ ms .*; [1-9]\d* searches", output);
    }

    [Fact]
    public async Task Demo_writes_a_screenshot_of_the_table_and_the_toolkit_side_panel()
    {
        SkipWithoutDisplay();
        var path = Path.Combine(_folder, "shots", "demo.png");

        var (exitCode, output, errors) = await RunExecutable("--demo", "--screenshot", path, "--frames", "20");

        Assert.True(exitCode == 0, $"exit {exitCode}: {errors}");
        Assert.Contains("Screenshot written", output);
        var shot = Screenshot.Load(path);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 2000, "the screenshot is nearly flat");
        // Green must lead red and blue by a ratio as well as pass 80, so light grey or white
        // pixels do not count as felt: (200, 200, 200) fails, (40, 100, 60) passes.
        var felt = shot.Share(p => p.G > 80 && p.G > p.R * 1.6 && p.G > p.B * 1.3);
        Assert.True(felt > 0.25, $"felt green covers {felt:P1}");
        // The side panel right of the table: the theme's dark surface, light labels on it, gold on the buttons and title.
        var side = shot.Region(930, 20, 330, 680);
        // The cast keeps the fraction; whole-number division would give 0 for any share below 1.
        // The region has 330 × 680 = 224,400 pixels, so the 0.3 below asks for more than 67,320 of
        // them.
        var surface = side.Count(p => Math.Abs(p.R - 0x26) < 10 && Math.Abs(p.G - 0x34) < 10 && Math.Abs(p.B - 0x3D) < 10) / (double)side.Count;
        Assert.True(surface > 0.3, $"the side panel's surface covers {surface:P1} of its place");
        var light = side.Count(p => p.R > 225 && p.G > 220 && p.B > 200);
        Assert.True(light > 400, $"only {light} pixels of light text on the side panel");
        var gold = side.Count(p => Math.Abs(p.R - 0xE3) < 20 && Math.Abs(p.G - 0xB1) < 20 && Math.Abs(p.B - 0x4B) < 25);
        Assert.True(gold > 4000, $"only {gold} gold pixels on the side panel");
    }

    [Fact]
    public async Task Gallery_screens_open_alone_and_show_their_scene()
    {
        SkipWithoutDisplay();
        // Only loads a file, so it must be called after the loop has run the screens.
        Screenshot Open(string name) => Screenshot.Load(Path.Combine(_folder, "gallery", name + ".png"));
        foreach (var name in new[] { "table.won", "table.menu", "table.spin" })
        {
            var (exitCode, _, errors) = await RunExecutable("--open", name, "--screenshot", Path.Combine(_folder, "gallery", name + ".png"), "--frames", "20");
            Assert.True(exitCode == 0, $"{name}: exit {exitCode}: {errors}");
        }
        var (won, menu, spin) = (Open("table.won"), Open("table.menu"), Open("table.spin"));
        // The won table serves as the measure of undimmed felt for the menu and the spin view, so
        // its own share is checked first; the comparisons below would mean little against a
        // picture without felt.
        var brightFelt = (Screenshot s) => s.Share(p => p.G > 100 && p.G > p.R * 1.6);
        Assert.True(brightFelt(won) > 0.25, "no felt under the banner");
        // The open menu takes the pointer and dims the table a little; the table stays in sight.
        var dimFelt = (Screenshot s) => s.Share(p => p.G > 50 && p.G > p.R * 1.6);
        // Two limits tell a dimmed table from a missing one. A felt pixel dimmed to (40, 80, 50)
        // passes the limit of 50 but not that of 100, so it counts as dim felt and not as bright
        // felt.
        Assert.True(dimFelt(menu) > 0.25 && brightFelt(menu) < brightFelt(won) * 0.5, "the menu does not show over a dimmed table");
        // The win banner's gold in the middle of the table, the menu's gold and red buttons there (as the menus' own).
        var gold = won.Region(430, 310, 420, 80).Count(p => p.R > 200 && p.G > 150 && p.B < 110);
        Assert.True(gold > 4000, $"only {gold} gold pixels where the win banner shows");
        var middle = menu.Region(540, 290, 200, 110);
        Assert.True(middle.Count(p => p.R > 200 && p.G > 150 && p.B < 110) > 1500, "no gold Resume button in the menu");
        // No pixel counts as both gold and red: gold needs green above 150, and 1.8 times that is
        // over 270, more than red can reach.
        Assert.True(middle.Count(p => p.R > 180 && p.R > p.G * 1.8) > 1500, "no red Leave button in the menu");
        // The spin view darkens the table behind it.
        Assert.True(brightFelt(spin) < brightFelt(won) * 0.6, "the spin view did not open over the table");
    }

    [Fact]
    public async Task Executable_lists_the_gallery_and_refuses_an_unknown_screen()
    {
        // There is no display check in this test: both runs are expected to answer with text and
        // an exit code, without a window.
        var (listed, output, _) = await RunExecutable("--open", "list");
        Assert.Equal(0, listed);
        Assert.Contains("table.ball-in-hand", output);
        Assert.Contains("toolkit.demo", output);

        var (refused, _, errors) = await RunExecutable("--open", "table.nowhere");
        // The same exit code as for a bad option, so a caller can tell a refused command line from
        // a run that succeeded.
        Assert.Equal(2, refused);
        Assert.Contains("no gallery screen is named 'table.nowhere'", errors);
    }

    [Fact]
    public async Task A_scripted_match_in_the_window_shows_a_foul_an_aim_the_spin_view_and_a_break()
    {
        SkipWithoutDisplay();
        string Shot(string name) => Path.Combine(_folder, "match", name + ".png");
        var script = Path.Combine(_folder, "match.json");
        // The script is written straight into this folder, and writing a file does not create its
        // folder.
        Directory.CreateDirectory(_folder);
        // The first shot scratches into the top-right corner: an invalid break, announced in the bubble.
        // Then the next player aims, opens the spin view, and breaks the rack.
        await File.WriteAllTextAsync(script, $$"""
            { "table": 0, "steps": [
              { "wait": { "seconds": 6.5 } },
              { "place": { "ball": 0, "x": 4.7, "y": 1.3 } },
              { "aim": 45 },
              { "stroke": { "power": 6 } },
              { "wait": "settled" },
              { "wait": { "seconds": 0.5 } },
              { "dump": "foul" },
              { "screenshot": {{Json(Shot("foul"))}} },
              { "place": { "ball": 0, "x": -3.2, "y": -0.6465 } },
              { "aim": 1 },
              { "wait": { "frames": 5 } },
              { "screenshot": {{Json(Shot("aim"))}} },
              { "click": "CueSpinIcon" },
              { "wait": { "seconds": 0.6 } },
              { "screenshot": {{Json(Shot("spin"))}} },
              { "click": "SpinMarkerBig" },
              { "wait": { "seconds": 4 } },
              { "stroke": { "power": 50 } },
              { "wait": { "seconds": 0.4 } },
              { "screenshot": {{Json(Shot("break"))}} }
            ] }
            """, TestContext.Current.CancellationToken);

        // The waits given in seconds add up to 12 (6.5 + 0.5 + 0.6 + 4 + 0.4), and the settling of
        // the first shot comes on top; all of it must fit in the time limit of RunExecutable.
        var (exitCode, output, errors) = await RunExecutable("--script", script);

        Assert.True(exitCode == 0, $"exit {exitCode}: {errors}");
        // The script has one dump step, and Single throws if the standard output holds any other
        // line that is not empty.
        using var dump = System.Text.Json.JsonDocument.Parse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Single());
        Assert.Equal("Invalid Strike", dump.RootElement.GetProperty("state").GetProperty("bubble").GetString());
        // The order of the names fixes the indexes used below: 0 foul, 1 aim, 2 spin, 3 break. The
        // spin view is left out of the felt check because it darkens the table.
        var shots = new[] { "foul", "aim", "spin", "break" }.Select(n => Screenshot.Load(Shot(n))).ToArray();
        foreach (var shot in shots) Assert.True(shot.DistinctColours() > 2000, "a screenshot is nearly flat");
        foreach (var shot in new[] { shots[0], shots[1], shots[3] })
            Assert.True(shot.Share(p => p.G > 60 && p.G > p.R * 1.4 && p.G > p.B * 1.2) > 0.15, "no felt in a screenshot");
        // The open spin view darkens the table behind it: far less bright felt than while aiming.
        var brightFelt = (Screenshot s) => s.Share(p => p.G > 100 && p.G > p.R * 1.6);
        Assert.True(brightFelt(shots[2]) < brightFelt(shots[1]) * 0.6, "the spin view did not open over the table");
    }

    [Fact]
    public async Task In_the_window_the_cue_ball_in_hand_stays_out_of_the_pockets_follows_a_fast_drag_and_the_menu_stops_the_clock()
    {
        SkipWithoutDisplay();
        string Shot(string name) => Path.Combine(_folder, "table", name + ".png");
        var script = Path.Combine(_folder, "table.json");
        Directory.CreateDirectory(_folder);
        // The cue ball in hand starts at (-3.9, -0.6465): dragged past the top-left corner pocket, then picked up
        // by a press that reaches the window 0.6 (about 50 pixels) beyond it, then the menu is opened for 3 s.
        await File.WriteAllTextAsync(script, $$"""
            { "table": 0, "steps": [
              { "wait": { "seconds": 0.5 } },
              { "screenshot": {{Json(Shot("start"))}} },
              { "move": { "world": [-3.9, -0.6465] } },
              { "press": {} },
              { "move": { "world": [-4.6, 0.4] } },
              { "move": { "world": [-5.2, 1.5] } },
              { "move": { "world": [-6.2, 2.6] } },
              { "wait": { "frames": 10 } },
              { "release": {} },
              { "wait": { "frames": 30 } },
              { "dump": "corner" },
              { "place": { "ball": 0, "x": -4.0, "y": -1.5 } },
              { "move": { "world": [-4.0, -1.5] } },
              { "press": { "world": [-4.0, -0.9] } },
              { "move": { "world": [-3.9, -0.3] } },
              { "move": { "world": [-3.6, 0.3] } },
              { "dump": "fast" },
              { "release": {} },
              { "click": "MenuButton" },
              { "wait": { "frames": 30 } },
              { "screenshot": {{Json(Shot("menu-open"))}} },
              { "wait": { "seconds": 3 } },
              { "screenshot": {{Json(Shot("menu-later"))}} }
            ] }
            """, TestContext.Current.CancellationToken);

        var (exitCode, output, errors) = await RunExecutable("--script", script);

        Assert.True(exitCode == 0, $"exit {exitCode}: {errors}");
        // Each dump is one line and they come in script order, so 0 is "corner" and 1 is "fast".
        var dumps = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToArray();
        var (corner, fast) = (CueBall(dumps[0]), CueBall(dumps[1]));
        Assert.True(corner.OnTable && corner.Active, "the cue ball dropped into the corner pocket");
        // The top-left pocket's capture circle: radius 0.4 around (-5.298, 1.938).
        Assert.True(Math.Sqrt(Math.Pow(corner.X + 5.298, 2) + Math.Pow(corner.Y - 1.938, 2)) >= 0.4, $"the cue ball lies in the pocket's circle at ({corner.X}, {corner.Y})");
        // This dump was taken 30 frames after the release, so letting go of the ball must not end
        // the ball in hand.
        Assert.True(dumps[0].GetProperty("state").GetProperty("hasCueInHand").GetBoolean());
        // The ball must end at the pointer's last place, (-3.6, 0.3). Had it kept the 0.6 between
        // itself and the press, it would lie at y = -0.3 and fail. The dump comes before the
        // release, with the button still down.
        Assert.True(Math.Abs(fast.X + 3.6) < 0.02 && Math.Abs(fast.Y - 0.3) < 0.02, $"the fast drag left the cue ball at ({fast.X}, {fast.Y})");

        // Left of the power slider, where the cue lay across the margin, only the background shows.
        var start = Screenshot.Load(Shot("start"));
        // Looks for light, warm pixels, with red well above blue, in a strip of 40 × 22. The
        // background has none of them, so the check below allows not even one.
        var cueThere = start.Region(0, 412, 40, 22).Count(p => p.R > 150 && p.R > p.B + 40 && p.G > 110);
        Assert.True(cueThere == 0, $"{cueThere} pixels of the cue show left of the power slider");

        // The open menu stops the clock: the first player's clock ring is the same three seconds later.
        var (open, later) = (Screenshot.Load(Shot("menu-open")), Screenshot.Load(Shot("menu-later")));
        // Pairs the pixels of both pictures by position, which works because the two regions have
        // the same size. Of the 12,100 pairs, up to 19 may differ.
        var ring = open.Region(20, 10, 110, 110).Zip(later.Region(20, 10, 110, 110)).Count(p => p.First != p.Second);
        Assert.True(ring < 20, $"{ring} pixels of the clock ring changed while the menu was open");
    }

    /// <summary>
    /// Ball 0 is the cue ball, the same number the scripts give to "place". A dump without one of
    /// these properties throws here, which fails the test.
    /// </summary>
    private static (double X, double Y, bool OnTable, bool Active) CueBall(System.Text.Json.JsonElement dump)
    {
        var ball = dump.GetProperty("state").GetProperty("balls")[0];
        return (ball.GetProperty("x").GetDouble(), ball.GetProperty("y").GetDouble(), ball.GetProperty("onTable").GetBoolean(), ball.GetProperty("active").GetBoolean());
    }

    /// <summary>
    /// Adds the quotes and escapes what JSON needs, such as the backslashes of a Windows path, so
    /// the scripts insert the result without quotes of their own.
    /// </summary>
    private static string Json(string value) => System.Text.Json.JsonSerializer.Serialize(value);

    [Fact]
    public async Task Executable_refuses_a_bad_option_with_the_usage()
    {
        var (exitCode, _, errors) = await RunExecutable("--frames", "none");

        Assert.Equal(2, exitCode);
        Assert.Contains("Option --frames needs a whole number above 0, not 'none'.", errors);
        Assert.Contains("Usage: Quorrel", errors);
    }

    [Fact]
    public void Host_letterboxes_the_view_and_draws_panels_and_lit_balls()
    {
        SkipWithoutDisplay();
        var world = new World();
        var capture = new MemoryLogSink();
        // Added before the host exists, so that errors logged while the window opens are caught
        // too.
        world.Log.AddSink(capture, evenWhenOff: true);
        // 1000×700 is taller than 16:9: bars above and below.
        using (var host = new DesktopHost(world, new WindowSettings { Width = 1000, Height = 700, Audio = false }))
        {
            var cameraObject = world.CreateObject("Camera");
            cameraObject.Transform.Position = new Vector3(0, 0, -10);
            var camera = cameraObject.AddComponent<Camera>();
            camera.BackgroundColor = Color.FromHex("#206040");
            var ball = world.CreateObject("Ball");
            // Far enough left to stay clear of the panel: the ball covers about columns 191 to 359
            // of the picture.
            ball.Transform.Position = new Vector3(-4, 0, 0);
            var ballRenderer = ball.AddComponent<BallRenderer>();
            ballRenderer.Radius = 1.5f;
            ballRenderer.Color = Color.FromHex("#E03030");
            world.AddUiLayer(new PanelLayer());

            // RunFrames answers how many frames it ran; fewer than 2 would mean that the host
            // stopped early.
            Assert.Equal(2, host.RunFrames(2));
            Assert.Same(host.Fonts, world.TextMeasurer);
            Assert.True(world.TextMeasurer.Measure("Quorrel", 40) > 100);
            host.TakeScreenshot(Path.Combine(_folder, "host.png"));
        }
        // Checked after the host is disposed, so errors logged while it closes count as well.
        Assert.DoesNotContain(capture.Entries, l => l.Level == LogLevel.Error);

        var shot = Screenshot.Load(Path.Combine(_folder, "host.png"));
        Assert.Equal((1000, 700), (shot.Width, shot.Height));
        // Viewport 1000×562.5 centred: bars of about 69 pixels at the top and bottom.
        AssertNear(shot.At(500, 20), (5, 5, 6), 8);
        // The view ends at 68.75 + 562.5 = 631.25, so row 680 lies in the lower bar.
        AssertNear(shot.At(500, 680), (5, 5, 6), 8);
        // Below the upper bar and left of the ball, where only the camera's background colour can
        // show.
        AssertNear(shot.At(40, 120), (0x20, 0x60, 0x40), 6);
        // The panel in the middle of the canvas, its soft shadow below it darker than the background.
        AssertNear(shot.At(700, 350), (0x30, 0x50, 0xC0), 6);
        // The panel is 200 canvas units high, about 104 pixels here, so it ends near row 402; row
        // 422 is below it, where the shadow falls.
        var shadow = shot.At(700, 350 + 60 + 12);
        Assert.True(shadow.G < 0x60 - 10, $"no shadow under the panel: {shadow}");
        // The ball: red, lit from the upper left (brighter there than on the lower right), round.
        var ballCentre = (X: 500 - 4 * 500 / 8.888f, Y: 350f);
        // The view is 2 × 8.888 world units wide and fills 1000 pixels, about 56 pixels a unit.
        // The ball at x = -4 is therefore centred near column 275, and its radius of 1.5 is about
        // 84 pixels.
        var radius = 1.5f * 1000 / (2 * 8.888f);
        // 0.45 of the radius along both axes is about 0.64 from the centre, and 0.6 is about 0.85,
        // so both samples lie on the ball.
        var upperLeft = shot.At((int)(ballCentre.X - radius * 0.45f), (int)(ballCentre.Y - radius * 0.45f));
        var lowerRight = shot.At((int)(ballCentre.X + radius * 0.6f), (int)(ballCentre.Y + radius * 0.6f));
        Assert.True(upperLeft.R > 150 && upperLeft.R > upperLeft.G * 2, $"ball is not red: {upperLeft}");
        Assert.True(upperLeft.R > lowerRight.R + 40, $"ball is not lit: {upperLeft} vs {lowerRight}");
        // 0.75 along both axes is about 1.06 radii from the centre: outside a circle but inside
        // the square around it, so a ball drawn as a square would fail here.
        AssertNear(shot.At((int)(ballCentre.X + radius * 0.75f), (int)(ballCentre.Y - radius * 0.75f)), (0x20, 0x60, 0x40), 6);
    }

    /// <summary>
    /// The tolerance is for each channel and includes its limit: a green of 0x60 (96) with 6
    /// accepts 90 to 102.
    /// </summary>
    private static void AssertNear((int R, int G, int B) actual, (int R, int G, int B) expected, int tolerance) =>
        Assert.True(Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance,
            $"colour {actual} is not near {expected}");

    /// <summary>A 400×120 blue panel with a shadow in the middle of the canvas.</summary>
    private sealed class PanelLayer : IUiLayer
    {
        public int SortOrder => 0;
        public bool IsVisible => true;

        /// <summary>
        /// The rectangle is 400 × 200 canvas units around (1360, 540), which covers the picture's
        /// pixel (700, 350) that the test samples. The shadow's offset of -20 moves it down, to
        /// where the test looks for darker pixels.
        /// </summary>
        public void EmitUi(DrawList list) =>
            list.Ui.Add(new UiRectCommand(new Rect(1160, 440, 400, 200), Color.FromHex("#3050C0"), 30, 40, new Vector2(0, -20), Color.Black.WithAlpha(0.8f), 0, Color.Clear));
    }

    /// <summary>
    /// Hands the test's own folder to the game process and gives each run 90 seconds.
    /// </summary>
    private Task<(int ExitCode, string Output, string Errors)> RunExecutable(params string[] args) =>
        GameProcess.RunAsync(_folder, args, TimeSpan.FromSeconds(90));

    public void Dispose()
    {
        // A test that was skipped or wrote nothing may have no folder, and deleting a missing one
        // throws.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}

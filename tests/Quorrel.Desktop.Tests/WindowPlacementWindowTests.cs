using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Raylib;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// The real window's size, place and full screen: the keys that toggle it, the settings that keep it, and
/// the whole HUD on a 4:3 screen (a virtual display of its own).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlacementWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorrel-placement-" + Guid.NewGuid().ToString("N"));

    private static void SkipWithoutDisplay() =>
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: the window tests need an X display (run them under xvfb-run).");

    [Fact]
    public void F11_and_Alt_Enter_toggle_full_screen_and_the_window_comes_back_to_where_it_was()
    {
        SkipWithoutDisplay();
        var world = new World();
        var preferences = new Preferences(AppPaths.UnderRoot(_folder), world.Log);
        var settings = new SettingsStore(preferences);
        world.Services.Set(preferences);
        world.Services.Set(settings);
        var next = new InputFrame();
        PixelRect windowed;
        using (var host = new DesktopHost(world, new WindowSettings { Audio = false, RememberPlacement = true }))
        {
            host.InputSource = () => { var frame = next; next = new InputFrame(); return frame; };
            host.RunFrames(2);
            windowed = new PixelRect(0, 0, world.Screen.Width, world.Screen.Height);
            Assert.False(host.IsFullScreen);

            next.KeysPressed.Add(Key.F11);
            host.RunFrames(3);
            Assert.True(host.IsFullScreen);
            Assert.True(settings.Current.FullScreen, "full screen is not kept in the settings");
            Assert.True(world.Screen.Width > windowed.Width && world.Screen.Height > windowed.Height, $"full screen is {world.Screen.Width}x{world.Screen.Height}");

            next.KeysHeld.Add(Key.LeftAlt);
            next.KeysPressed.Add(Key.Enter);
            host.RunFrames(3);
            Assert.False(host.IsFullScreen);
            Assert.False(settings.Current.FullScreen);
            Assert.Equal((windowed.Width, windowed.Height), (world.Screen.Width, world.Screen.Height));

            // The settings panel turning it on is applied by the host on its next frame.
            settings.Update(s => s with { FullScreen = true });
            host.RunFrames(2);
            Assert.True(host.IsFullScreen);
            settings.Update(s => s with { FullScreen = false });
            host.RunFrames(2);
        }
        // The windowed size is what the next start finds.
        Assert.Equal((windowed.Width, windowed.Height), WindowPlacement.Load(preferences) is { } saved ? (saved.Width, saved.Height) : (0, 0));
    }

    [Fact]
    public async Task On_a_1024_by_768_screen_the_window_fits_and_full_screen_shows_the_whole_hud()
    {
        SkipWithoutDisplay();
        Assert.SkipWhen(!File.Exists("/usr/bin/xvfb-run"), "xvfb-run is not installed.");
        var windowed = Path.Combine(_folder, "windowed.png");
        var fullScreen = Path.Combine(_folder, "fullscreen.png");

        var first = await RunOn1024x768(Path.Combine(_folder, "first"), windowed);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Errors}");
        var shot = Screenshot.Load(windowed);
        Assert.True(shot.Width <= 1024 && shot.Height <= 768, $"the window is {shot.Width}x{shot.Height}, larger than the screen");
        Assert.Equal(16 / 9.0, shot.Width / (double)shot.Height, 2);

        // Full screen kept from an earlier session: the whole 4:3 screen, the 16:9 picture letterboxed in it.
        var home = Path.Combine(_folder, "full");
        Directory.CreateDirectory(Path.Combine(home, "config"));
        await File.WriteAllTextAsync(Path.Combine(home, "config", "prefs.json"),
            """{"version":1,"values":{"Settings.FullScreen":{"type":"int","value":1}}}""", TestContext.Current.CancellationToken);
        var full = await RunOn1024x768(home, fullScreen);
        Assert.True(full.ExitCode == 0, $"exit {full.ExitCode}: {full.Errors}");
        shot = Screenshot.Load(fullScreen);
        Assert.Equal((1024, 768), (shot.Width, shot.Height));
        // 1024×576 in the middle: bars of 96 rows above and below.
        Assert.True(shot.Region(0, 0, 1024, 90).All(p => p.R < 12 && p.G < 12 && p.B < 12), "no bar above the picture");
        Assert.True(shot.Region(0, 678, 1024, 90).All(p => p.R < 12 && p.G < 12 && p.B < 12), "no bar below the picture");
        // Right edge of the HUD: Player 2's panel (light name text on it), the menu button and the spin ball.
        bool Light((int R, int G, int B) p) => p.R > 200 && p.G > 200 && p.B > 200;
        // Player 2 waits for the break, so their plate is dimmed: their name is grey on the dark panel.
        bool Grey((int R, int G, int B) p) => p.R > 85 && p.G > 85 && p.B > 85 && Math.Max(p.R, p.B) - Math.Min(p.R, p.B) < 20;
        var name = shot.Region(820, 115, 200, 40).Count(Grey);
        var menu = shot.Region(945, 215, 50, 40).Count(Light);
        var spin = shot.Region(930, 560, 80, 80).Count(Light);
        Assert.True(name > 15 && menu > 30 && spin > 500, $"light pixels: Player 2's name {name}, the menu button {menu}, the spin ball {spin}");
    }

    private static async Task<(int ExitCode, string Errors)> RunOn1024x768(string home, string screenshot)
    {
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1024x768x24", "dotnet", "exec", Path.Combine(AppContext.BaseDirectory, "Quorrel.dll"), "--open", "table.break", "--screenshot", screenshot, "--frames", "20" })
            start.ArgumentList.Add(a);
        start.Environment["QUORREL_HOME"] = home;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(timeout.Token);
        await output;
        return (process.ExitCode, await errors);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}

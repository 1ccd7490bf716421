using Quorrel.Desktop.Scripting;
using Quorrel.Engine;
using Quorrel.Engine.Raylib;
using Quorrel.Game.Gallery;
using Quorrel.Game.Gallery.Toolkit;
using Quorrel.Game.Scenes;

namespace Quorrel.Desktop;

/// <summary>
/// The game in the window. Everything that touches Raylib lives behind this class, so the headless path of
/// <see cref="GameProgram"/> never loads the window binding or its native library.
/// </summary>
internal static class WindowProgram
{
    public static async Task<int> RunAsync(DesktopOptions options, ScriptParser.Script? script)
    {
        // A player's session gets the keyring and the embedded server; measured and scripted runs do not need them.
        var interactive = options.FramesToRun is null && options.BenchFrames is null && script is null;
        var world = new World();
        using var services = new GameServices(world, options.Log, useKeyring: interactive);
        world.PauseChanged += paused => { if (paused) services.Save(); };
        // The backend client's address: the dedicated server asked for, or the game's own once it answers.
        await using var server = EmbeddedServer.Connect(world, services.Paths, options.ServerUrl,
            (interactive || ScriptScenes.NeedsServer(script)) && options.OpenScene is null,
            options.HostOnNetwork ? EmbeddedServer.Sharing.Host : interactive || options.SharedServer ? EmbeddedServer.Sharing.Shared : EmbeddedServer.Sharing.Private);

        var benchmark = options.BenchFrames is not null;
        DesktopHost host;
        try
        {
            host = new DesktopHost(world, new WindowSettings
            {
                // The busy scene's frames run flat out; the table while the computer thinks is paced as in a session.
                Unpaced = benchmark && options.VsComputer is null,
                RememberPlacement = interactive,
                VSync = options.VSync,
                VerboseLog = options.Log,
            });
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"Quorrel: {ex.Message}");
            return 1;
        }

        using (host)
        {
            world.Services.Set<Quorrel.Engine.Platform.IClipboard>(new ClipboardBridge(host.Clipboard));
            if (benchmark && options.VsComputer is { } thinking)
            {
                ComputerThinksBenchmark.Run(host, thinking, options.BenchFrames!.Value, Console.Out);
                return 0;
            }
            if (benchmark)
            {
                BusyScene.Build(world);
                WindowBenchmark.Run(host, options.BenchFrames!.Value, Console.Out);
                return 0;
            }

            // Only a player's own session shows the first-time help; scripts, screenshots and the gallery never do.
            if (interactive && options.OpenScene is null) world.Services.Set(new Quorrel.Game.Match.FirstTimeHelp(services.Preferences));
            if (options.OpenScene is { } name) SceneGallery.Standard.Open(world, name);
            else if (options.VsComputer is { } level) Quorrel.Game.Opponent.ComputerMatch.Start(world, level, script?.Table ?? 0, options.Seed);
            else if (script is null) GameScenes.StartAtLogin(world);
            else ScriptScenes.Start(world, script);

            if (script is not null)
            {
                var code = GameProgram.RunScript(new WindowScriptHost(host), script);
                if (code != 0) return code;
            }
            if (options.FramesToRun is { } frames)
            {
                host.RunFrames(frames);
                return options.ScreenshotPath is { } path ? Screenshot(host, path) : 0;
            }
            if (script is null) host.Run();
            return 0;
        }
    }

    private static int Screenshot(DesktopHost host, string path)
    {
        if (host.IsClosed) return 0;
        try
        {
            host.TakeScreenshot(path);
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine($"Quorrel: {ex.Message}");
            return 1;
        }
        Console.WriteLine($"Screenshot written to {Path.GetFullPath(path)}");
        return 0;
    }
}

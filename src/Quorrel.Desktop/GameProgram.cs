using Quorrel.Desktop.Scripting;
using Quorrel.Engine;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Raylib;
using Quorrel.Game.Gallery;
using Quorrel.Game.Gallery.Toolkit;
using Quorrel.Game.Scenes;
using Quorrel.Services.Backend;

namespace Quorrel.Desktop;

/// <summary>
/// The executable: reads the options, sets up the platform services, starts the game's own server
/// (unless told to use another) and runs the game in the window, or plays a script headless.
/// </summary>
public static class GameProgram
{
    public static async Task<int> RunAsync(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (OptionsException ex)
        {
            Console.Error.WriteLine($"Quorrel: {ex.Message}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.ListScenes)
        {
            foreach (var entry in SceneGallery.Standard.Entries) Console.WriteLine($"{entry.Name,-22}{entry.Description}");
            return 0;
        }
        if (options.OpenScene is { } opened && SceneGallery.Standard.Find(opened) is null)
        {
            Console.Error.WriteLine($"Quorrel: no gallery screen is named '{opened}'; --list-scenes prints the names.");
            return 2;
        }

        ScriptParser.Script? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = ScriptParser.Parse(await File.ReadAllTextAsync(scriptPath));
            }
            catch (Exception ex) when (ex is ScriptException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Quorrel: {scriptPath}: {ex.Message}");
                return 2;
            }
        }

        if (options.Headless) return RunHeadless(options, script!);

        // A player's session gets the keyring and the embedded server; measured and scripted runs do not need them.
        var interactive = options.FramesToRun is null && options.BenchFrames is null && script is null;
        var world = new World();
        using var services = new GameServices(world, options.Log, useKeyring: interactive);
        world.PauseChanged += paused => { if (paused) services.Save(); };
        // The backend client's address: the dedicated server asked for, or the game's own once it answers.
        void UseServer(Uri address) => world.Services.Set(new BackendClientSettings { BaseAddress = address });
        if (options.ServerUrl is { } dedicated) UseServer(dedicated);
        await using var server = interactive && options.ServerUrl is null && options.OpenScene is null
            ? EmbeddedServer.Start(services.Paths, world.Log, address => world.SyncContext.Post(_ => UseServer(address), null))
            : null;

        var benchmark = options.BenchFrames is not null;
        DesktopHost host;
        try
        {
            host = new DesktopHost(world, new WindowSettings
            {
                TargetFrameRate = benchmark ? 0 : 60,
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
            if (benchmark)
            {
                BusyScene.Build(world);
                WindowBenchmark.Run(host, options.BenchFrames!.Value, Console.Out);
                return 0;
            }

            if (options.OpenScene is { } name) SceneGallery.Standard.Open(world, name);
            else
            {
                // Only a player's own session shows the first-time help; scripts and screenshots never do.
                if (interactive) world.Services.Set(new Quorrel.Game.Match.FirstTimeHelp(services.Preferences));
                OfflineMatch.Start(world, script?.Table ?? 0);
            }

            if (script is not null)
            {
                var code = RunScript(new WindowScriptHost(host), script);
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

    private static int RunHeadless(DesktopOptions options, ScriptParser.Script script)
    {
        var headless = new HeadlessHost();
        using var services = new GameServices(headless.World, options.Log, useKeyring: false);
        OfflineMatch.Start(headless.World, script.Table);
        return RunScript(new HeadlessScriptHost(headless), script);
    }

    private static int RunScript(IScriptHost host, ScriptParser.Script script)
    {
        try
        {
            new ScriptRunner(host, Console.Out, Console.Error).Run(script);
            return 0;
        }
        catch (ScriptException ex)
        {
            Console.Error.WriteLine($"Quorrel: {ex.Message}");
            return 2;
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

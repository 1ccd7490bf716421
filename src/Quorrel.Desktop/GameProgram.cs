using Quorrel.Desktop.Scripting;
using Quorrel.Engine.Headless;
using Quorrel.Game.Gallery;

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
            foreach (var line in SceneGallery.Standard.Listing()) Console.WriteLine(line);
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
                // Read on the calling thread: the window and the world must stay on the process's main thread.
                script = ScriptParser.Parse(File.ReadAllText(scriptPath));
            }
            catch (Exception ex) when (ex is ScriptException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Quorrel: {scriptPath}: {ex.Message}");
                return 2;
            }
        }

        if (options.SelfPlay is { } seats)
        {
            new Quorrel.Game.Opponent.SelfPlay(seats.Player1, seats.Player2, options.Seed).Run(options.Matches ?? 10, Console.Out, Console.Error);
            return 0;
        }
        if (options.Headless) return await RunHeadless(options, script!);

        // The window path is a method of its own class: compiling this method must not load the window binding.
        return await WindowProgram.RunAsync(options, script);
    }

    /// <summary>Plays the script on a virtual clock; everything before the final dispose runs on the calling thread.</summary>
    private static async Task<int> RunHeadless(DesktopOptions options, ScriptParser.Script script)
    {
        var headless = new HeadlessHost();
        using var services = new GameServices(headless.World, options.Log, useKeyring: false);
        // A private server of its own: --host and --shared-server are for a player's session.
        await using var server = EmbeddedServer.Connect(headless.World, services.Paths, options.ServerUrl, ScriptScenes.NeedsServer(script),
            EmbeddedServer.Sharing.Private);
        ScriptScenes.Start(headless.World, script);
        return RunScript(new HeadlessScriptHost(headless), script);
    }

    internal static int RunScript(IScriptHost host, ScriptParser.Script script)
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
}

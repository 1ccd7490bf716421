/*
 * Turns the command line into one immutable options record, or throws OptionsException with a
 * message meant for the user. Parse walks the arguments once, and small helpers fetch and convert
 * the values; each recognised option replaces the record with a changed copy. Only when all
 * arguments are read does it check which options may go together, so their order on the command
 * line does not matter for those checks. Nothing here opens a file, contacts a server or looks up
 * a screen: values are checked for form alone.
 */
namespace Quorrel.Desktop;

/// <summary>The command line of the executable.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Applied by FramesToRun when a screenshot is asked for without --frames. The usage text
    /// repeats the number, so change both together.
    /// </summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>
    /// Written by hand apart from the switch in Parse, so an option added or renamed there has to
    /// be changed here too.
    /// </summary>
    public const string Usage = """
        Usage: Quorrel [options]

          --screenshot FILE   render the frames, write the window to FILE (.png) and exit
          --frames N          render N frames and exit (with --screenshot: frames before the shot, default 60)
          --bench-frames N    measure N frames of a busy scene in the window, print the frame times and exit;
                              with --vs-computer LEVEL: N frames of the table, then N while the computer at LEVEL
                              searches it again and again
          --script FILE       play the JSON script FILE (steps: place, press, move, release, click, aim, stroke,
                              wait, dump, screenshot); dumps go to standard output as JSON lines
          --headless          with --script: run without a window, on a virtual clock
          --server URL        use the game server at URL instead of starting one inside the game
          --host              host the game's server for other computers: listen on the local network
                              (port 5080 or the next free one) and print its address
          --shared-server     scripted runs: use the game server shared on this computer (port 5080 or the
                              next free one), starting it when none answers, as a player's session does
          --open NAME         open one screen of the gallery on its own with sample state
                              (--open list or --list-scenes prints the names)
          --list-scenes       print the gallery's screens with what each shows, and exit
          --demo              the same as --open toolkit.demo
          --vs-computer LEVEL play against the computer (easy, medium or hard) as player 2
          --self-play A:B     headless: computer at level A against computer at level B (e.g. hard:easy),
                              --matches N of them (default 10, --seed S), and print the results
          --log               write the diagnostic log to standard error and to quorrel.log in the data directory
          --vsync             wait for the display's vertical sync
          --help              show this help
        """;

    /// <summary>
    /// Does not cut parsing short: a bad option beside --help still throws.
    /// </summary>
    public bool Help { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Null means the option was not given, which Parse and FramesToRun both rely on; a default
    /// value here would make --bench-frames clash every time.
    /// </summary>
    public int? Frames { get; init; }
    public int? BenchFrames { get; init; }
    public bool Log { get; init; }
    public bool VSync { get; init; }
    public bool Headless { get; init; }
    public string? ScriptPath { get; init; }
    public Uri? ServerUrl { get; init; }
    /// <summary>Host the embedded server on the local network.</summary>
    public bool HostOnNetwork { get; init; }
    /// <summary>A scripted run uses the computer's shared server, as a player's session does.</summary>
    public bool SharedServer { get; init; }
    /// <summary>The gallery entry to open instead of the game.</summary>
    public string? OpenScene { get; init; }
    /// <summary>
    /// Set by --list-scenes and also by --open list, which leaves OpenScene null.
    /// </summary>
    public bool ListScenes { get; init; }
    /// <summary>The computer's level in seat 2, for a match against it.</summary>
    public Quorrel.Game.Opponent.ComputerLevel? VsComputer { get; init; }
    /// <summary>Levels of seats 1 and 2 for headless computer-against-computer matches.</summary>
    public (Quorrel.Game.Opponent.ComputerLevel Player1, Quorrel.Game.Opponent.ComputerLevel Player2)? SelfPlay { get; init; }
    /// <summary>
    /// Stays null unless --matches is given, so that Parse can refuse it without --self-play; the
    /// default of 10 in the usage text is not filled in here.
    /// </summary>
    public int? Matches { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>The gallery entry <c>--demo</c> opens.</summary>
    public const string DemoScene = "toolkit.demo";

    /// <summary>Frames to render before exiting, or null to run until the window is closed.</summary>
    public int? FramesToRun => Frames ?? (ScreenshotPath is null ? null : DefaultScreenshotFrames);

    /// <summary>Reads the arguments; throws <see cref="OptionsException"/> with a message for the user on bad input.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        // Holds the names after -h has become --help, so "-h --help" counts as a repeat.
        var seen = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg == "-h" ? "--help" : arg;
            // Names starting with "--" are recorded before the switch, so a repeat is reported
            // even when the option itself is unknown. Values never reach this test, because Value
            // has already stepped past them.
            if (name.StartsWith("--") && !seen.Add(name)) throw new OptionsException($"Option {name} is given more than once.");
            // Arms that take a value pass i by reference, and Value moves it on. For "--frames 30
            // --log", i goes from 0 to 1 while reading 30, and the loop then continues at 2 with
            // --log.
            options = name switch
            {
                "--help" => options with { Help = true },
                "--log" => options with { Log = true },
                "--vsync" => options with { VSync = true },
                "--screenshot" => options with { ScreenshotPath = ScreenshotFile(Value(args, ref i, name)) },
                "--frames" => options with { Frames = PositiveCount(Value(args, ref i, name), name) },
                "--bench-frames" => options with { BenchFrames = PositiveCount(Value(args, ref i, name), name) },
                "--headless" => options with { Headless = true },
                "--script" => options with { ScriptPath = Value(args, ref i, name) },
                "--server" => options with { ServerUrl = ServerAddress(Value(args, ref i, name)) },
                "--host" => options with { HostOnNetwork = true },
                "--shared-server" => options with { SharedServer = true },
                "--open" => Open(options, Value(args, ref i, name)),
                "--list-scenes" => options with { ListScenes = true },
                "--demo" => Open(options, DemoScene),
                "--vs-computer" => options with { VsComputer = Level(Value(args, ref i, name)) },
                "--self-play" => options with { SelfPlay = LevelPair(Value(args, ref i, name)) },
                "--matches" => options with { Matches = PositiveCount(Value(args, ref i, name), name) },
                "--seed" => options with { Seed = PositiveCount(Value(args, ref i, name), name) },
                _ => throw new OptionsException(arg.StartsWith('-') ? $"Unknown option {arg}." : $"Unexpected argument '{arg}'."),
            };
        }
        // The measured run sets its own frame count, so neither option that FramesToRun draws on
        // may be given with it.
        if (options.BenchFrames is not null && (options.ScreenshotPath is not null || options.Frames is not null))
            throw new OptionsException("--bench-frames cannot be combined with --screenshot or --frames.");
        if (options.Headless && options.ScriptPath is null)
            throw new OptionsException("--headless runs a script: give it --script FILE.");
        // OpenScene is also set by --demo, so that is refused here as well, while --open list
        // passes because it only sets ListScenes.
        if (options.Headless && options.OpenScene is not null)
            throw new OptionsException("--headless plays a script on the game: it cannot --open a gallery screen.");
        if (options.BenchFrames is not null && options.OpenScene is not null)
            throw new OptionsException("--bench-frames measures its own busy scene: it cannot --open another.");
        // --frames is not refused here: a headless run may carry it.
        if (options.Headless && (options.ScreenshotPath is not null || options.BenchFrames is not null))
            throw new OptionsException("--headless has no window for --screenshot or --bench-frames.");
        if (options.Matches is not null && options.SelfPlay is null)
            throw new OptionsException("--matches counts the matches of --self-play A:B.");
        if (options.SelfPlay is not null && options.VsComputer is not null)
            throw new OptionsException("--self-play seats two computers: it cannot take --vs-computer as well.");
        return options;
    }

    /// <summary>
    /// Converts one level name, for --vs-computer and for each half of --self-play, so both report
    /// a bad level in the same words.
    /// </summary>
    private static Quorrel.Game.Opponent.ComputerLevel Level(string value) =>
        Quorrel.Game.Opponent.ComputerLevels.TryParse(value, out var level) ? level
            : throw new OptionsException($"The computer plays easy, medium or hard, not '{value}'.");

    /// <summary>
    /// The part before the colon plays seat 1 and the other seat 2: "hard:easy" gives (hard, easy).
    /// "hard" splits into one part and "easy:hard:easy" into three, and both are refused; an empty
    /// half, as in "hard:", is left for Level to judge.
    /// </summary>
    private static (Quorrel.Game.Opponent.ComputerLevel, Quorrel.Game.Opponent.ComputerLevel) LevelPair(string value)
    {
        var parts = value.Split(':');
        if (parts.Length != 2) throw new OptionsException($"Option --self-play needs two levels as A:B (for example hard:easy), not '{value}'.");
        return (Level(parts[0]), Level(parts[1]));
    }

    /// <summary>"list" asks for the names; anything else names the screen (checked against the gallery later).</summary>
    private static DesktopOptions Open(DesktopOptions options, string value)
    {
        // Tested before the clash below, so --demo together with --open list is accepted and sets
        // both properties. The match is case-sensitive: "List" is taken as a screen name.
        if (value == "list") return options with { ListScenes = true };
        // Parse already refuses a repeated --open or --demo, so a scene set by now comes from the
        // other of the two, in either order.
        if (options.OpenScene is not null) throw new OptionsException("--demo opens a gallery screen itself: give --open or --demo, not both.");
        return options with { OpenScene = value };
    }

    /// <summary>
    /// Returns the argument after the option and leaves i on it. An argument starting with "--"
    /// counts as the next option, so "--script --log" reports a missing value instead of taking
    /// "--log" as the file. A single dash gets through: "--frames -5" reaches PositiveCount, which
    /// refuses it.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--")) throw new OptionsException($"Option {name} needs a value.");
        return args[++i];
    }

    private static int PositiveCount(string value, string name)
    {
        // NumberStyles.None admits digits only, so "+5", " 5" and "1,000" fail, as does a number
        // above int.MaxValue such as 3000000000. Zero parses and is caught by the second test.
        if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new OptionsException($"Option {name} needs a whole number above 0, not '{value}'.");
        return n;
    }

    private static Uri ServerAddress(string value)
    {
        // Being absolute is not enough: "localhost:5080" parses as an address whose scheme is
        // "localhost", and the scheme test is what refuses it.
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new OptionsException($"Option --server needs an http or https address, not '{value}'.");
        return uri;
    }

    private static string ScreenshotFile(string value)
    {
        // Blank names get their own message here; otherwise they would fail the ending test below
        // with a less helpful one.
        if (value.Trim().Length == 0) throw new OptionsException("Option --screenshot needs a file name.");
        // Upper or lower case does not matter, so "shot.PNG" passes. The value is tested and
        // returned untrimmed, so "shot.png " with a trailing space is refused.
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new OptionsException($"The screenshot is written as PNG: '{value}' should end in .png.");
        return value;
    }
}

/// <summary>A command line the program cannot run with; the message is for the user.</summary>
public sealed class OptionsException(string message) : Exception(message);

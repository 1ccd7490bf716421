using Quorrel.Desktop;
using Quorrel.Desktop.StandIn;
using Quorrel.Engine;
using Quorrel.Engine.Raylib;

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

var world = new World();
using var log = options.Log ? DiagnosticLog.Open(DataDirectory.Resolve()) : null;
world.Log.AddSink(log is null ? new ErrorsToStandardError() : log);
if (log?.FilePath is not null) world.Log.Info($"Diagnostic log: {log.FilePath}");

var benchmark = options.BenchFrames is not null;
var settings = new WindowSettings
{
    TargetFrameRate = benchmark ? 0 : 60,
    VSync = options.VSync,
    VerboseLog = options.Log,
};

DesktopHost host;
try
{
    host = new DesktopHost(world, settings);
}
catch (InvalidOperationException ex)
{
    Console.Error.WriteLine($"Quorrel: {ex.Message}");
    return 1;
}

using (host)
{
    if (benchmark)
    {
        BusyScene.Build(world);
        WindowBenchmark.Run(host, options.BenchFrames!.Value, Console.Out);
        return 0;
    }

    StandInScene.Build(world);
    if (options.FramesToRun is not { } frames)
    {
        host.Run();
        return 0;
    }
    host.RunFrames(frames);
    if (options.ScreenshotPath is { } path && !host.IsClosed)
    {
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
    }
    return 0;
}

/*
 * Times a given number of frames on a host whose scene is already built, then writes the mean and
 * 95th percentile to the given writer. Each frame yields a pair of samples: the elapsed time
 * around Frame and the host's own LastFrameWork, which leaves out the buffer swap.
 */
using System.Diagnostics;
using Quorrel.Engine.Raylib;
using Quorrel.Engine.Rendering;

namespace Quorrel.Desktop;

/// <summary>
/// Measures frames of the busy scene in the window with no frame-rate cap: the frame's own work (input,
/// world step, draw list, submission) and the whole frame including the buffer swap.
/// </summary>
public static class WindowBenchmark
{
    /// <summary>
    /// Run before timing starts, so that first-use costs stay out of the samples.
    /// </summary>
    private const int WarmUpFrames = 60;

    public static void Run(DesktopHost host, int frames, TextWriter output)
    {
        host.RunFrames(WarmUpFrames);
        var drawnBefore = host.DrawnFrames;
        var work = new List<double>(frames);
        var whole = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var start = clock.Elapsed;
            // The window was closed or the world quit; the report then covers the frames completed
            // so far.
            if (!host.Frame()) break;
            whole.Add((clock.Elapsed - start).TotalMilliseconds);
            work.Add(host.LastFrameWork.TotalMilliseconds);
        }
        // Built once after timing, only to count the commands of the final state.
        var list = new DrawList();
        host.World.BuildDrawList(list);
        output.WriteLine($"Window frame benchmark: {whole.Count} frames at {host.World.Screen.Width}x{host.World.Screen.Height}, " +
                         $"{host.World.Objects.Count} objects, {list.World.Count} world and {list.Ui.Count} UI commands, " +
                         $"{host.DrawnFrames - drawnBefore} drawn");
        output.WriteLine($"  frame work (input, step, draw list, submit): mean {Mean(work):F3} ms, p95 {Percentile(work, 0.95):F3} ms");
        output.WriteLine($"  whole frame (with buffer swap):             mean {Mean(whole):F3} ms, p95 {Percentile(whole, 0.95):F3} ms");
    }

    /// <summary>
    /// Average throws on an empty list, which occurs when no frame completed.
    /// </summary>
    private static double Mean(List<double> values) => values.Count == 0 ? 0 : values.Average();

    /// <summary>
    /// Nearest-rank percentile, a measured value without interpolation: for 50 samples and 0.95,
    /// 47.5 rounds up to 48, which is index 47. The clamp keeps extreme shares inside the array.
    /// </summary>
    private static double Percentile(List<double> values, double share)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}

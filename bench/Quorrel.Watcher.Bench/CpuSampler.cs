using System.Globalization;

namespace Quorrel.Watcher.Bench;

/// <summary>
/// Samples the CPU time of processes (user and system, all threads, from /proc) every few milliseconds with the
/// wall-clock time of each sample, so that a process's CPU over any stretch of its log can be read afterwards.
/// </summary>
public sealed class CpuSampler : IDisposable
{
    private static readonly double TicksPerSecond = ClockTicks();

    private readonly Dictionary<int, List<(DateTime Time, double Seconds)>> _samples = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;

    public CpuSampler(params int[] processes)
    {
        foreach (var pid in processes) _samples[pid] = [];
        _thread = new Thread(Run) { IsBackground = true, Name = "cpu sampler" };
        _thread.Start();
    }

    /// <summary>The process's CPU over [<paramref name="from"/>, <paramref name="to"/>] as a percentage of one core.</summary>
    public double Percent(int pid, DateTime from, DateTime to)
    {
        List<(DateTime Time, double Seconds)> samples;
        lock (_samples) samples = [.. _samples[pid]];
        if (to <= from || samples.Count < 2) return double.NaN;
        return (At(samples, to) - At(samples, from)) / (to - from).TotalSeconds * 100;
    }

    /// <summary>CPU seconds at <paramref name="time"/>, between the samples around it.</summary>
    private static double At(List<(DateTime Time, double Seconds)> samples, DateTime time)
    {
        if (time <= samples[0].Time) return samples[0].Seconds;
        for (var i = 1; i < samples.Count; i++)
        {
            if (samples[i].Time < time) continue;
            var (a, b) = (samples[i - 1], samples[i]);
            var share = (time - a.Time).TotalSeconds / Math.Max(1e-9, (b.Time - a.Time).TotalSeconds);
            return a.Seconds + share * (b.Seconds - a.Seconds);
        }
        return samples[^1].Seconds;
    }

    private void Run()
    {
        while (!_stop.IsCancellationRequested)
        {
            lock (_samples)
            {
                foreach (var (pid, list) in _samples)
                    if (Read(pid) is { } seconds) list.Add((DateTime.UtcNow, seconds));
            }
            Thread.Sleep(5);
        }
    }

    private static double? Read(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The fields after the command's name (which may hold spaces) start at its closing parenthesis: utime
            // and stime are the 14th and 15th fields of the line, the 12th and 13th after it.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The kernel's clock ticks per second for process times (USER_HZ).</summary>
    private static double ClockTicks()
    {
        using var getconf = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("getconf", "CLK_TCK") { RedirectStandardOutput = true })!;
        var answer = getconf.StandardOutput.ReadToEnd().Trim();
        getconf.WaitForExit();
        return double.TryParse(answer, CultureInfo.InvariantCulture, out var ticks) && ticks > 0 ? ticks : 100;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join();
        _stop.Dispose();
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Quorrel.Sim;

/// <summary>
/// The measuring command: simulates the strongest break to rest a number of times and reports simulated seconds
/// per wall second and contacts per wall second.
/// </summary>
public static class BreakBenchmark
{
    public static void Run(int runs, TextWriter output)
    {
        var input = BreakScenario.Create();
        // Warm up until the JIT has settled on optimised code.
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed.TotalSeconds < 2) Simulation.Run(input);
        double simulated = 0;
        long contacts = 0;
        long steps = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++)
        {
            var result = Simulation.Run(input);
            simulated += result.Time;
            contacts += result.Contacts;
            steps += result.Steps;
        }
        double wall = clock.Elapsed.TotalSeconds;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "break to rest: {0} runs, {1:F3} s simulated each, {2} contacts each", runs, simulated / runs, contacts / runs));
        output.WriteLine(string.Format(c, "wall time: {0:F4} s per break, {1:F2} µs per step", wall / runs, wall / steps * 1e6));
        output.WriteLine(string.Format(c, "simulated seconds per wall second: {0:F0}", simulated / wall));
        output.WriteLine(string.Format(c, "contacts per wall second: {0:F0}", contacts / wall));
    }
}

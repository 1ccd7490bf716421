/*
 * Tests how SearchThreads.For shares out a loop: the caller and its helper threads work side by
 * side, each index runs once, and a body's exception reaches the caller. The first test makes its
 * indices wait for one another to prove the overlap. The second counts runs and simulators, then
 * fails a body and loops again on the same threads.
 */
using System.Globalization;
using Quorrel.Game.Opponent;

namespace Quorrel.Game.Tests.Opponent;

public class SearchThreadsTests
{
    [Fact]
    public void ALoopRunsOnTheCallerAndOnHelpersAtOnceNeverOnThePoolAndBelowTheFramesPriority()
    {
        var threads = new SearchThreads(3);
        var everyone = new CountdownEvent(3);
        var caller = Environment.CurrentManagedThreadId;
        var seen = new List<(int Id, bool Pool, int? Nice)>();
        threads.For(3, (_, _) =>
        {
            // The nice value is that of the thread which asks, so it must be read here, inside the
            // body.
            lock (seen) seen.Add((Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread, NiceOfThisThread()));
            // Each index waits for the other two: three workers hold them at the same time, or the wait runs out.
            everyone.Signal();
            Assert.True(everyone.Wait(TimeSpan.FromSeconds(20)), "the loop's indices did not run at the same time");
        });

        Assert.Equal(3, seen.Select(s => s.Id).Distinct().Count());
        var helpers = seen.Where(s => s.Id != caller).ToList();
        // Three thread ids, of which two are not the caller's, mean that the caller took an index
        // itself.
        Assert.Equal(2, helpers.Count);
        Assert.All(helpers, h => Assert.False(h.Pool));
        if (OperatingSystem.IsLinux()) Assert.All(helpers, h => Assert.Equal(SearchPriority.Nice, h.Nice));
    }

    [Fact]
    public void EveryIndexRunsOnceWithAtMostEveryCoreButOneAndABodysFailureReachesTheCaller()
    {
        var threads = new SearchThreads(Environment.ProcessorCount + 4);
        Assert.Equal(SearchThreads.MostWorkers, threads.Workers);

        var runs = new int[5000];
        var simulators = new HashSet<ShotSimulator>();
        threads.For(runs.Length, (i, simulator) =>
        {
            Interlocked.Increment(ref runs[i]);
            lock (simulators) simulators.Add(simulator);
        });
        Assert.All(runs, r => Assert.Equal(1, r));
        Assert.InRange(simulators.Count, 1, SearchThreads.MostWorkers);

        // Throws wants this exact type, so the failure must not arrive wrapped in an
        // AggregateException.
        var failure = Assert.Throws<InvalidOperationException>(() => threads.For(100, (i, _) =>
        {
            if (i == 42) throw new InvalidOperationException("index 42");
        }));
        Assert.Equal("index 42", failure.Message);
        // The threads go on serving loops after a failure.
        var after = 0;
        threads.For(10, (_, _) => Interlocked.Increment(ref after));
        Assert.Equal(10, after);
    }

    /// <summary>The calling thread's nice value, from /proc (field 19 of its stat line), or null off Linux.</summary>
    private static int? NiceOfThisThread()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var stat = File.ReadAllText("/proc/thread-self/stat");
        // The command name before the last ')' may hold spaces, so the split starts two characters
        // after it, at field 3; field 19 is therefore index 16.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[16], CultureInfo.InvariantCulture);
    }
}

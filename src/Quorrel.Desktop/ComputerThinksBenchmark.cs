using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorrel.Engine.Raylib;
using Quorrel.Game.Opponent;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Desktop;

/// <summary>
/// Frames in the window while the computer thinks. An offline match on a mid-game table, paced at the player's
/// frame-rate cap as in a session: the reference, frames of the table as it is, takes turns in blocks with as
/// many frames while the computer searches that table with the cue ball in hand (its heaviest search) again
/// and again, on the search's own threads as at its turn. For both it prints the frame times (from one frame's start to the
/// next's), the longest frame, the frames over 20 and 33 ms, the frames' own work, and the garbage collections
/// with their pauses, so a long frame can be told to come from the collector or from the cores.
/// </summary>
public static class ComputerThinksBenchmark
{
    private const int WarmUpFrames = 120;

    /// <summary>Balls 0 (the cue ball) to 15 spread over the cloth, no groups yet.</summary>
    private static readonly Vector2[] Layout =
    [
        new(-2.0f, -1.1f),
        new(2.9f, 0.9f), new(-3.9f, 1.3f), new(0.6f, -0.1f), new(4.3f, -2.5f), new(-1.2f, -2.6f),
        new(3.6f, -1.2f), new(-4.6f, -2.2f), new(1.9f, -1.6f), new(-0.6f, 1.1f), new(4.3f, -0.3f),
        new(-2.8f, 0.2f), new(2.3f, -2.85f), new(0.0f, -1.9f), new(-4.1f, -0.7f), new(2.0f, 0.5f),
    ];

    public static void Run(DesktopHost host, ComputerLevel level, int frames, TextWriter output)
    {
        // A turn clock long enough that no phase sees it run out.
        OfflineMatch.Start(host.World, 0, gm =>
        {
            gm.ballsStriked = true;
            gm.playerTime = 3600;
        });
        host.RunFrames(2);
        var driver = new MatchDriver(host.World);
        for (var n = 0; n < Layout.Length; n++) driver.PlaceBall(n, Layout[n].X, Layout[n].Y);
        host.RunFrames(WarmUpFrames);

        var table = SceneTable.Read(GameManager.Of(host.World)) with { CueBallInHand = true };
        var search = new ShotSearch(LevelProfile.For(level));
        var candidates = search.Decide(table, 1).CandidatesSimulated;

        // The two phases alternate in blocks, so both see the machine's other work alike.
        var reference = new Phase(frames);
        var searching = new Phase(frames);
        var block = Math.Max(1, frames / Blocks);
        var frameClock = new FrameClock(host);
        var seed = 1;
        for (var done = 0; done < frames; done += block)
        {
            var count = Math.Min(block, frames - done);
            Measure(frameClock, count, reference, null, ref seed);
            Measure(frameClock, count, searching, s => search.DecideAsync(table, s), ref seed);
        }

        output.WriteLine($"Frames on the table while the computer thinks: {host.World.Screen.Width}x{host.World.Screen.Height}, " +
                         $"{host.AppliedSettings.FrameRateCap} frames a second at most, {frames} frames each in {Blocks} blocks taking turns; " +
                         $"the {ComputerLevels.Name(level)} search: {candidates} candidates on {search.MaxDegreeOfParallelism} of {Environment.ProcessorCount} cores");
        output.WriteLine("  " + reference.Line("reference"));
        output.WriteLine("  " + searching.Line("searching"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  longest frame, searching / reference: {searching.Longest / reference.Longest:F2}; p99: {searching.Percentile(0.99) / reference.Percentile(0.99):F2}"));
    }

    private const int Blocks = 10;

    /// <summary>
    /// <paramref name="count"/> frames of the table into <paramref name="phase"/>; with <paramref name="think"/> a
    /// new search starts whenever the last has ended, and the frames go on until the last one has.
    /// </summary>
    private static void Measure(FrameClock clock, int count, Phase phase, Func<int, Task<ShotDecision>>? think, ref int seed)
    {
        var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var pauseBefore = GC.GetTotalPauseDuration();
        Task<ShotDecision>? pending = null;
        for (var i = 0; i < count || pending is { IsCompleted: false }; i++)
        {
            if (think is not null && i < count && pending is not { IsCompleted: false })
            {
                if (pending is not null) phase.Searched(pending.Result);
                pending = think(seed++);
            }
            if (!clock.Frame(phase)) break;
        }
        if (pending is not null) phase.Searched(pending.GetAwaiter().GetResult());
        phase.Collected(GC.CollectionCount(0) - gcBefore.Item1, GC.CollectionCount(1) - gcBefore.Item2, GC.CollectionCount(2) - gcBefore.Item3,
            GC.GetTotalPauseDuration() - pauseBefore);
    }

    /// <summary>Runs frames and gives each the time from its start to the next frame's start.</summary>
    private sealed class FrameClock(DesktopHost host)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private TimeSpan _last;

        public bool Frame(Phase phase)
        {
            if (_last == TimeSpan.Zero) _last = _clock.Elapsed;
            var drawnBefore = host.DrawnFrames;
            if (!host.Frame()) return false;
            var now = _clock.Elapsed;
            phase.Frame((now - _last).TotalMilliseconds, host.LastFrameWork.TotalMilliseconds, host.DrawnFrames > drawnBefore);
            _last = now;
            return true;
        }
    }

    private sealed class Phase(int frames)
    {
        private readonly List<double> _times = new(frames);
        private readonly List<double> _work = new(frames);
        private double _longestUndrawn;
        private int _drawn;
        private int _searches;
        private double _searchMilliseconds;
        private (int Gen0, int Gen1, int Gen2) _collections;
        private TimeSpan _gcPause;

        public double Longest => _times.Count == 0 ? 0 : _times.Max();

        public void Frame(double milliseconds, double workMilliseconds, bool drawn)
        {
            _times.Add(milliseconds);
            _work.Add(workMilliseconds);
            if (drawn) _drawn++;
            else _longestUndrawn = Math.Max(_longestUndrawn, milliseconds);
        }

        public void Searched(ShotDecision decision)
        {
            _searches++;
            _searchMilliseconds += decision.Elapsed.TotalMilliseconds;
        }

        public void Collected(int gen0, int gen1, int gen2, TimeSpan pause)
        {
            _collections = (_collections.Gen0 + gen0, _collections.Gen1 + gen1, _collections.Gen2 + gen2);
            _gcPause += pause;
        }

        public double Percentile(double share) => Percentile(_times, share);

        public string Line(string name)
        {
            var searches = _searches == 0 ? "" : $"; {_searches} searches, {_searchMilliseconds / _searches:F1} ms each";
            return string.Create(CultureInfo.InvariantCulture,
                $"{name}: {_times.Count} frames, {_drawn} drawn; frame p50 {Percentile(0.5):F1} ms, p95 {Percentile(0.95):F1} ms, " +
                $"p99 {Percentile(0.99):F1} ms, longest frame {Longest:F1} ms (not drawn {_longestUndrawn:F1} ms); " +
                $"{_times.Count(t => t > 20)} over 20 ms, {_times.Count(t => t > 33)} over 33 ms; " +
                $"work p99 {Percentile(_work, 0.99):F1} ms, max {(_work.Count == 0 ? 0 : _work.Max()):F1} ms; " +
                $"collections {_collections.Gen0}/{_collections.Gen1}/{_collections.Gen2}, paused {_gcPause.TotalMilliseconds:F1} ms{searches}");
        }

        private static double Percentile(List<double> values, double share)
        {
            if (values.Count == 0) return 0;
            var sorted = values.Order().ToArray();
            return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }
}

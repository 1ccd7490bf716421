using System.Diagnostics;
using Quorrel.Engine.Headless;
using Quorrel.Game.Shot;
using Quorrel.Game.State;

namespace Quorrel.Game.Opponent;

/// <summary>One computer-against-computer match: who won (0 when it hit the shot limit) and how each seat played.</summary>
public sealed record SelfPlayMatch(int Index, int Winner, int Shots, SeatStats Player1, SeatStats Player2);

/// <summary>How one seat played a match.</summary>
/// <param name="Shots">Shots taken, the break included.</param>
/// <param name="OpenTableShots">Shots after the break with the groups still open.</param>
/// <param name="OpenTablePots">Those of them that potted a legal ball and kept the turn.</param>
/// <param name="TurnsKept">Shots after which the same seat shot again (or won).</param>
public sealed record SeatStats(int Shots, int OpenTableShots, int OpenTablePots, int TurnsKept, int Candidates, double SearchSeconds, double ThinkingSeconds);

/// <summary>
/// Plays computer against computer in the game scene on the headless host's virtual clock, through the same
/// scene, controls and rules as a match in the window. Each match has its own world and game record; they
/// run one after the other, and each search uses every core but one.
/// </summary>
public sealed class SelfPlay(ComputerLevel player1, ComputerLevel player2, int seed = 1)
{
    /// <summary>A match that has not ended after this many shots is counted as undecided.</summary>
    public int ShotLimit { get; init; } = 150;
    public int SearchCores { get; init; } = ShotSearch.MostWorkers;

    public SelfPlayMatch Play(int index)
    {
        var host = new HeadlessHost();
        var seats = new ComputerSeats(player1, player2, SeedMix.Of(seed, index), SearchOnWorkerThread: false) { SearchCores = SearchCores };
        ComputerMatch.Start(host.World, seats);
        host.Frames(2);
        var gm = GameManager.Of(host.World);
        var stats = new MutableStats[] { new(), new(), new() };
        var shooter = 0;
        var wasMoving = false;
        var openBefore = false;
        var shots = 0;
        var winner = 0;
        var frame = 0;
        // A generous bound on frames: a shot, its thinking and its roll take well under 30 simulated seconds.
        var frameLimit = ShotLimit * 60 * 30;
        while (frame++ < frameLimit)
        {
            host.Frames(1);
            var cue = gm.cueController;
            if (cue is null) break;
            var moving = cue.ballsInMovement;
            if (moving && !wasMoving)
            {
                shooter = gm.offlinePlayerTurn;
                openBefore = gm.ballsStriked && !gm.playersHaveTypes;
                var s = stats[shooter];
                s.Shots++;
                if (openBefore) s.OpenTableShots++;
                shots++;
            }
            if (!moving && wasMoving)
            {
                var s = stats[shooter];
                var kept = gm.iWon && !gm.iLost || !gm.iLost && !gm.iWon && gm.offlinePlayerTurn == shooter;
                if (gm.iWon || gm.iLost) winner = gm.iLost && !gm.iWon ? 3 - shooter : shooter;
                if (kept) s.TurnsKept++;
                if (kept && openBefore) s.OpenTablePots++;
                if (winner != 0 || shots >= ShotLimit) break;
            }
            wasMoving = moving;
        }
        foreach (var o in ComputerMatch.Opponents(host.World))
        {
            var s = stats[o.seat];
            s.Candidates = o.Decisions.Sum(d => d.CandidatesSimulated);
            s.SearchSeconds = o.Decisions.Sum(d => d.Elapsed.TotalSeconds);
            s.ThinkingSeconds = o.ThinkingTimes.Sum();
        }
        return new SelfPlayMatch(index, winner, shots, stats[1].Freeze(), stats[2].Freeze());
    }

    /// <summary>
    /// Plays <paramref name="matches"/> matches, writing one line each and a summary to <paramref name="output"/>:
    /// the same seed writes the same text every time. The wall-clock figures (the run's time, the search speed)
    /// go to <paramref name="timings"/> (by default <paramref name="output"/> too).
    /// </summary>
    public IReadOnlyList<SelfPlayMatch> Run(int matches, TextWriter output, TextWriter? timings = null)
    {
        var results = new List<SelfPlayMatch>();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < matches; i++)
        {
            var m = Play(i);
            results.Add(m);
            output.WriteLine(FormattableString.Invariant(
                $"match {i + 1}: {(m.Winner == 0 ? "undecided" : "player " + m.Winner + " (" + ComputerLevels.Name(m.Winner == 1 ? player1 : player2) + ") won")} after {m.Shots} shots"));
        }
        WriteSummary(results, output, timings ?? output, clock.Elapsed);
        return results;
    }

    private void WriteSummary(List<SelfPlayMatch> results, TextWriter output, TextWriter timings, TimeSpan elapsed)
    {
        var n = Math.Max(1, results.Count);
        var wins1 = results.Count(m => m.Winner == 1);
        var wins2 = results.Count(m => m.Winner == 2);
        timings.WriteLine(FormattableString.Invariant($"{results.Count} matches in {elapsed.TotalSeconds:F1} s"));
        output.WriteLine(FormattableString.Invariant($"player 1 ({ComputerLevels.Name(player1)}) won {wins1} ({100.0 * wins1 / n:F0}%), player 2 ({ComputerLevels.Name(player2)}) won {wins2} ({100.0 * wins2 / n:F0}%), undecided {results.Count - wins1 - wins2}"));
        foreach (var (seat, level) in new[] { (1, player1), (2, player2) })
        {
            var s = results.Select(m => seat == 1 ? m.Player1 : m.Player2).ToList();
            var shots = s.Sum(x => x.Shots);
            var open = s.Sum(x => x.OpenTableShots);
            var pots = s.Sum(x => x.OpenTablePots);
            var kept = s.Sum(x => x.TurnsKept);
            var candidates = s.Sum(x => x.Candidates);
            var search = s.Sum(x => x.SearchSeconds);
            var thinking = s.Sum(x => x.ThinkingSeconds);
            output.WriteLine(FormattableString.Invariant(
                $"player {seat} ({ComputerLevels.Name(level)}): {shots} shots, turn kept after {Share(kept, shots)}, legal pot from an open table {pots}/{open} ({Share(pots, open)}), {candidates} candidates simulated, thinking {thinking / Math.Max(1, shots):F2} s per shot on the game clock"));
            timings.WriteLine(FormattableString.Invariant(
                $"player {seat} ({ComputerLevels.Name(level)}): search {1000 * search / Math.Max(1, shots):F0} ms per shot ({candidates / Math.Max(1e-9, search):F0} candidates/s)"));
        }
    }

    private static string Share(int part, int whole) => whole == 0 ? "-" : FormattableString.Invariant($"{100.0 * part / whole:F0}%");

    private sealed class MutableStats
    {
        public int Shots, OpenTableShots, OpenTablePots, TurnsKept, Candidates;
        public double SearchSeconds, ThinkingSeconds;
        public SeatStats Freeze() => new(Shots, OpenTableShots, OpenTablePots, TurnsKept, Candidates, SearchSeconds, ThinkingSeconds);
    }
}

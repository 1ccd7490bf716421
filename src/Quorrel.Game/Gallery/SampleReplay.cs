/*
 * Plays a whole match between two computer players and returns it as replay rows. Play keeps the
 * table in a few locals (balls, shooter, who has solids, break played, cue ball in hand) and, for
 * each shot, lets the search plan, turns the plan into a force and strike point, runs it and
 * records the verdict. The state after a verdict feeds the next shot, until the match is over or
 * the shot limit is reached. Match holds one such result for the gallery's replay entries.
 */
using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Contracts.Replays;
using Quorrel.Game.Opponent;
using Quorrel.Game.Replays;
using Quorrel.Table;

namespace Quorrel.Game.Gallery;

/// <summary>
/// A sample match for the replay screen without a server: two computer players of the easy level play from a fixed
/// rack, each stroke judged as the server's referee judges it (the shot runner and the rules, the fouled cue ball
/// re-spotted), and logged as the server logs it. The same seed makes the same match.
/// </summary>
public static class SampleReplay
{
    /// <summary>
    /// Players are numbered from 1 because 0 stands for nobody, both in solidsPlayer and in a
    /// verdict's NextPlayer.
    /// </summary>
    public const int Breaker = 1;
    public const int Guest = 2;

    private static readonly Lazy<ReplayMatch> Shared = new(() => Play(table: 5, seed: 3, maxShots: 40));

    /// <summary>The gallery's match (made once per process).</summary>
    public static ReplayMatch Match => Shared.Value;

    /// <summary>
    /// Row 0 is the rack and row n is shot n, so 40 shots give at most 41 rows; callers such as
    /// ReplayScreens index rows by shot number.
    /// </summary>
    public static ReplayMatch Play(int table, int seed, int maxShots)
    {
        var search = new ShotSearch(LevelProfile.For(ComputerLevel.Easy)) { MaxDegreeOfParallelism = 2 };
        var runner = new ShotRunner();
        var variant = TableVariant.ForTable(table);
        var rack = Rack.Build(TableGeometry.RackApex, StandardTable.BallDiameter, new Random(seed));
        // The index is the ball's number, with the cue ball at 0, and null means the ball is off
        // the table.
        var balls = new Vector2?[16];
        balls[0] = new Vector2(TableGeometry.CueBallStart.X, TableGeometry.CueBallStart.Y);
        for (var n = 1; n <= 15; n++) balls[n] = new Vector2(rack[n - 1].X, rack[n - 1].Y);
        var (shooter, solidsPlayer, breakPlayed, inHand) = (Breaker, 0, false, true);

        var rows = new List<ReplayRow> { new(0, null, null, null, Table(VerdictKind.Rack, 0, shooter, shooter, balls, false, false, 0, true)) };
        int? winner = null;
        for (var number = 1; number <= maxShots; number++)
        {
            var other = shooter == Breaker ? Guest : Breaker;
            // False as well while the groups are open, so it means something only together with
            // GroupsAssigned.
            var own = solidsPlayer == shooter;
            var table0 = new TableState
            {
                Balls = (Vector2?[])balls.Clone(),
                Variant = variant,
                BreakPlayed = breakPlayed,
                GroupsAssigned = solidsPlayer != 0,
                ShooterHasSolids = own,
                SolidsPotted = Off(balls, 1, 7),
                StripesPotted = Off(balls, 9, 15),
                CueBallInHand = inHand,
            };
            // Each shot gets a search seed of its own that can be repeated: with seed 3, shot 1
            // uses 3001 and shot 40 uses 3040.
            var plan = search.Decide(table0, seed * 1000 + number).Plan;
            var mustCall = number > 1 && variant.MustCallPocket(table0.OwnGroupCleared);
            // The break never needs a call. When one is needed, the planned pocket is forced into
            // 1 to 6; otherwise the row stores null and the runner is given 0.
            int? called = mustCall ? Math.Clamp(plan.Pocket, 1, 6) : null;
            Vector2? placement = null;
            if (inHand)
            {
                // A planned spot that is missing or not allowed falls back to where the cue ball
                // already lies. The spot used is recorded, so the replay can place the ball before
                // the stroke.
                placement = plan.CuePlacement is { } p && CueBallPlacement.Allowed(p, breakPlayed, balls) ? p : balls[0];
                balls[0] = placement;
            }
            var cue = new Vector3(balls[0]!.Value, TableGeometry.BallZ);
            var direction = ShotStroke.Direction(new Vector3(plan.Direction, 0));
            var force = ShotStroke.Impulse(direction, plan.Power, 0);
            var point = ShotStroke.StrikePoint(cue, ShotSpin.MarkerOffset(ShotSpin.ClampMarker(new Vector2(plan.SpinX, plan.SpinY))), direction);
            // Cloned again because table0 was copied before the placement and still has the cue
            // ball at its old spot.
            var played = table0 with { Balls = (Vector2?[])balls.Clone(), CalledPocket = called ?? 0 };
            var result = runner.Run(played, new ImpulseStroke(force, point));
            var outcome = result.Outcome;

            var after = (Vector2?[])result.Balls.Clone();
            // After the final shot the cue ball stays as the run left it, since nobody plays on.
            if (!outcome.MatchOver && outcome.CueBallSpot != CueBallSpot.Unmoved)
                after[0] = CueBallRespot.Find(outcome.CueBallSpot == CueBallSpot.TableCentre, after);
            // Stored as the player who has solids, whoever made the choice: if player 2 takes
            // stripes, player 1 is written here.
            if (outcome.Groups.ShooterTakes is { } taken) solidsPlayer = taken == BallGroup.Solids ? shooter : other;
            var next = outcome.MatchOver ? 0 : outcome.ShooterContinues ? shooter : other;
            // The group fields describe the table after the shot but from the view of the player
            // who shot, not of NextPlayer.
            var verdict = new ShotVerdict
            {
                Kind = VerdictKind.Shot,
                ShotNumber = number,
                Shooter = shooter,
                NextPlayer = next,
                Result = outcome.Result switch
                {
                    MatchResult.ShooterWon => VerdictResult.ShooterWon,
                    MatchResult.ShooterLost => VerdictResult.ShooterLost,
                    _ => VerdictResult.Playing,
                },
                Foul = outcome.Foul,
                FoulText = outcome.FoulText,
                BreakPlayed = outcome.BreakPlayed,
                InvalidBreak = outcome.InvalidBreak,
                GroupTaken = outcome.Groups.ShooterTakes switch
                {
                    BallGroup.Solids => VerdictGroupTaken.Solids,
                    BallGroup.Stripes => VerdictGroupTaken.Stripes,
                    _ => VerdictGroupTaken.None,
                },
                GroupsAssigned = solidsPlayer != 0,
                ShooterHasSolids = solidsPlayer == shooter,
                CueBallSpot = outcome.CueBallSpot switch
                {
                    CueBallSpot.BreakArea => VerdictCueBallSpot.BreakArea,
                    CueBallSpot.TableCentre => VerdictCueBallSpot.TableCentre,
                    _ => VerdictCueBallSpot.Unmoved,
                },
                CueBallInHand = outcome.CueBallInHand,
                Balls = after,
            };
            rows.Add(new ReplayRow(number, new ReplayStroke(force, point), placement, called, verdict));
            if (outcome.MatchOver)
            {
                var won = outcome.Result == MatchResult.ShooterWon ? shooter : other;
                // The replay wants an index into the names below, so player 1 becomes 0 and player
                // 2 becomes 1. Leaving the loop here also keeps next, which is 0 now, from
                // becoming the shooter.
                winner = won == Breaker ? 0 : 1;
                break;
            }
            // A copy: the next placement must not move the cue ball of this verdict.
            (balls, breakPlayed, inHand, shooter) = ((Vector2?[])after.Clone(), outcome.BreakPlayed, outcome.CueBallInHand, next);
        }
        var ended = new DateTime(2027, 1, 2, 19, 40, 0, DateTimeKind.Utc);
        // A null winner means the shot limit ended the match first, and it is then labelled
        // abandoned.
        return new ReplayMatch("sample", table, ["Ava Marlowe", "Kofi Mensah"], winner, winner is null ? "abandoned" : "decided", ended, ended.AddDays(90), rows);
    }

    /// <summary>
    /// Clones the balls so that later placements in the caller's array leave this verdict
    /// unchanged.
    /// </summary>
    private static ShotVerdict Table(VerdictKind kind, int number, int shooter, int next, Vector2?[] balls, bool breakPlayed, bool groups, int solidsPlayer, bool inHand) => new()
    {
        Kind = kind,
        ShotNumber = number,
        Shooter = shooter,
        NextPlayer = next,
        BreakPlayed = breakPlayed,
        GroupsAssigned = groups,
        ShooterHasSolids = solidsPlayer == shooter,
        CueBallInHand = inHand,
        Balls = (Vector2?[])balls.Clone(),
    };

    /// <summary>
    /// Counts potted balls with both ends included: 1 to 7 for solids, 9 to 15 for stripes, leaving
    /// out the 8.
    /// </summary>
    private static int Off(Vector2?[] balls, int from, int to)
    {
        var count = 0;
        for (var n = from; n <= to; n++)
            if (balls[n] is null) count++;
        return count;
    }
}

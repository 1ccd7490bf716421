using System.Numerics;
using Quorrel.Game.Opponent;
using Quorrel.Game.Shot;
using Quorrel.Table;

namespace Quorrel.Game.Tests.Online;

/// <summary>
/// Plays an online match between two headless games to a real end the server's referee decides: the winner misses
/// on purpose (a soft stroke that touches nothing, so the loser gets the cue ball in hand), and the loser breaks or
/// pots the black too early. Every stroke is checked first with the table library's shot runner on the shooter's
/// table, which plays it as the game and the server do.
/// </summary>
internal static class RefereedPlay
{
    /// <summary>
    /// Plays until the verdict ends the match with <paramref name="loser"/> potting the black; <paramref name="played"/>
    /// runs once each shot has been played out on both tables, before the next stroke.
    /// </summary>
    public static void UntilLoses(TwoGames games, Seat loser, Seat winner, int maxShots = 30, Action? played = null)
    {
        for (var shot = 0; shot < maxShots; shot++)
        {
            var mover = WaitForMover(games, loser, winner);
            if (mover is null) return;
            if (shot > 0) played?.Invoke();
            if (mover == winner) MissOnPurpose(mover);
            else if (!TryPotTheBlack(mover)) HitTheRack(mover);
        }
        Assert.Fail($"the match did not end in {maxShots} shots");
    }

    /// <summary>Whether the match is over on both tables.</summary>
    public static bool Decided(Seat a, Seat b) =>
        a.Read(() => a.Gm.iWon || a.Gm.iLost || a.Gm.cueController?.youWonMessage?.ActiveSelf == true) &&
        b.Read(() => b.Gm.iWon || b.Gm.iLost || b.Gm.cueController?.youWonMessage?.ActiveSelf == true);

    /// <summary>The seat whose turn it is once the last shot has been played out on both tables; null once the match is over.</summary>
    private static Seat? WaitForMover(TwoGames games, Seat a, Seat b)
    {
        Seat? mover = null;
        games.Until(() =>
        {
            if (Decided(a, b)) return true;
            mover = Ready(a) && Watching(b) ? a : Ready(b) && Watching(a) ? b : null;
            return mover is not null;
        }, "the next turn", 60);
        if (mover is null) return null;
        // The turn's announcement (event 12 or 9) goes out a moment after the balls rest.
        games.Run(1);
        return Decided(a, b) ? null : mover;
    }

    private static bool Ready(Seat seat) => seat.Read(() =>
    {
        var cc = seat.Gm.cueController;
        return cc is not null && cc.isServer && seat.Driver.ShotSettled && !cc.shotMyTurnDone && seat.Gm.calledPocket && !seat.Gm.stopTimer;
    });

    private static bool Watching(Seat seat) => seat.Read(() =>
    {
        var cc = seat.Gm.cueController;
        return cc is not null && !cc.isServer && !cc.startMovement && !cc.opponentShotStart;
    });

    /// <summary>A soft stroke in a direction where the cue ball touches nothing: a foul that hands the cue ball over.</summary>
    private static void MissOnPurpose(Seat seat)
    {
        for (var degrees = 0f; degrees < 360; degrees += 7.5f)
        {
            if (TryStroke(seat, degrees, 2, r => !r.Record.TouchedObjectBall && !r.CueBallPotted)) return;
        }
        Assert.Fail($"{seat.Name} found no stroke that touches nothing");
    }

    /// <summary>Full power at the rack's apex side: the break, or any hard stroke.</summary>
    private static void HitTheRack(Seat seat)
    {
        var table = seat.Read(() => SceneTable.Read(seat.Gm));
        var cue = table.Balls[0]!.Value;
        var target = Enumerable.Range(1, 15).Where(n => table.Balls[n] is not null).Select(n => table.Balls[n]!.Value)
            .OrderBy(p => Vector2.Distance(p, cue)).First();
        var degrees = MathF.Atan2(target.Y - cue.Y, target.X - cue.X) * 180f / MathF.PI;
        seat.Do(() =>
        {
            seat.Driver.AimAt(degrees);
            seat.Driver.Stroke(50);
        });
    }

    /// <summary>With the cue ball in hand or from where it lies: a ghost-ball stroke that pots the black.</summary>
    private static bool TryPotTheBlack(Seat seat)
    {
        var table = seat.Read(() => SceneTable.Read(seat.Gm));
        if (table.Balls[8] is not { } black) return false;
        var runner = new ShotRunner();
        for (var pocket = 1; pocket <= 6; pocket++)
        {
            var p = TableGeometry.Pockets[pocket];
            var into = Vector2.Normalize(new Vector2(p.X, p.Y) - black);
            var ghost = black - into * 2 * TableGeometry.BallRadius;
            var spots = table.CueBallInHand
                ? new[] { 0.6f, 1.0f, 1.5f }.Select(back => (Vector2?)(ghost - into * back))
                : [null];
            foreach (var spot in spots)
            {
                if (spot is { } s && !CueBallPlacement.Allowed(s, table.BreakPlayed, table.Balls)) continue;
                var from = spot ?? table.Balls[0]!.Value;
                var degrees = MathF.Atan2(ghost.Y - from.Y, ghost.X - from.X) * 180f / MathF.PI;
                foreach (var power in new[] { 10, 16, 24 })
                {
                    var guess = runner.Run(table, CueStroke.At(degrees, power), spot);
                    if (guess.Balls[8] is not null || !guess.Outcome.MatchOver) continue;
                    if (spot is { } place) seat.Do(() =>
                    {
                        var cue = seat.Gm.cueController!;
                        cue.GrabCueBall();
                        cue.DragCueBall(place);
                        cue.ReleaseCueBall();
                    });
                    if (TryStroke(seat, degrees, power, r => r.Balls[8] is null && r.Outcome.MatchOver)) return true;
                }
            }
        }
        return false;
    }

    /// <summary>Aims the seat's cue at <paramref name="degrees"/> and strokes when the shot runner says the stroke does what <paramref name="wanted"/> asks.</summary>
    private static bool TryStroke(Seat seat, float degrees, int power, Func<ShotResult, bool> wanted)
    {
        var taken = false;
        seat.Do(() =>
        {
            seat.Driver.AimAt(degrees);
            var cc = seat.Gm.cueController!;
            var aim = cc.Transform.Position - cc.posDetector!.Transform.Position;
            if (!wanted(new ShotRunner().Run(SceneTable.Read(seat.Gm), new CueStroke(aim, power)))) return;
            seat.Driver.Stroke(power);
            taken = true;
        });
        return taken;
    }
}

using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Table;

namespace Quorrel.Server.Tests.Referee;

/// <summary>
/// Honest play between the two raw clients of a <see cref="RefereedRoom"/>, on the table the verdicts give: each
/// stroke is chosen with the table library's shot runner, which the server plays it with. The owner misses on
/// purpose (a soft stroke that touches nothing); the guest, with the cue ball in hand or from where it lies, pots
/// the black too early, or strikes the nearest ball hard while it cannot.
/// </summary>
internal static class ProbePlay
{
    /// <summary>Plays from the rack until the guest loses the match; answers the deciding verdict.</summary>
    public static async Task<ShotVerdict> UntilTheGuestLosesAsync(RefereedRoom room, int maxShots = 30)
    {
        var owner = room.Owner.Client.LocalPlayer!.ActorNumber;
        var table = new TableState
        {
            Balls = [RefereedRoom.CueBallStart, .. RefereedRoom.StandardRack().Select(p => (Vector2?)new Vector2(p.X, p.Y))],
            Variant = TableVariant.ForTable(room.Table),
            CueBallInHand = true,
        };
        var mover = owner;
        for (var shot = 0; shot < maxShots; shot++)
        {
            var probe = mover == owner ? room.Owner : room.Guest;
            var (placement, stroke) = mover == owner ? (null, Miss(table)) : BlackOrNearest(table);
            if (placement is { } p)
            {
                probe.Client.RaiseEvent(table.BreakPlayed ? RoomEvents.HandAfterBreak : RoomEvents.HandBeforeBreak, 1);
                probe.Client.RaiseEvent(RoomEvents.HandPosition, new Vector3(p, TableGeometry.BallZ));
                probe.Client.RaiseEvent(RoomEvents.HandReleased, 1);
                table = table with { Balls = [p, .. table.Balls[1..]] };
            }
            var verdict = await room.StrokeAsync(probe, stroke);
            await room.AnnounceAsync(probe, verdict);
            if (verdict.MatchOver) return verdict;
            table = Next(table, verdict, mover);
            mover = verdict.NextPlayer;
        }
        throw new InvalidOperationException($"The match did not end in {maxShots} shots.");
    }

    /// <summary>The table the next shot starts from, for the player who moves next.</summary>
    private static TableState Next(TableState before, ShotVerdict verdict, int shooter)
    {
        var nextHasSolids = verdict.NextPlayer == shooter ? verdict.ShooterHasSolids : !verdict.ShooterHasSolids;
        return before with
        {
            Balls = (Vector2?[])verdict.Balls.Clone(),
            BreakPlayed = verdict.BreakPlayed,
            GroupsAssigned = verdict.GroupsAssigned,
            ShooterHasSolids = verdict.GroupsAssigned && nextHasSolids,
            SolidsPotted = Enumerable.Range(1, 7).Count(n => verdict.Balls[n] is null),
            StripesPotted = Enumerable.Range(9, 7).Count(n => verdict.Balls[n] is null),
            CueBallInHand = verdict.CueBallInHand,
        };
    }

    /// <summary>The stroke event the game sends for <paramref name="power"/> along <paramref name="degrees"/> with cue 0, struck at the centre.</summary>
    public static Vector3[] Stroke(Vector2 cueBall, float degrees, int power)
    {
        var radians = degrees * MathF.PI / 180f;
        var direction = ShotStroke.Direction(new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0));
        return [ShotStroke.Impulse(direction, power, 0), new Vector3(cueBall, TableGeometry.BallZ)];
    }

    private static ShotResult Play(TableState table, Vector3[] stroke) => new ShotRunner().Run(table, new ImpulseStroke(stroke[0], stroke[1]));

    private static Vector3[] Miss(TableState table)
    {
        var cue = table.Balls[0]!.Value;
        for (var degrees = 0f; degrees < 360; degrees += 7.5f)
        {
            var stroke = Stroke(cue, degrees, 2);
            var result = Play(table, stroke);
            if (!result.Record.TouchedObjectBall && !result.CueBallPotted) return stroke;
        }
        throw new InvalidOperationException("No stroke touches nothing.");
    }

    private static (Vector2? Placement, Vector3[] Stroke) BlackOrNearest(TableState table)
    {
        if (table.Balls[8] is { } black)
        {
            for (var pocket = 1; pocket <= 6; pocket++)
            {
                var p = TableGeometry.Pockets[pocket];
                var into = Vector2.Normalize(new Vector2(p.X, p.Y) - black);
                var ghost = black - into * StandardTable.BallDiameter;
                IEnumerable<Vector2?> spots = table.CueBallInHand && table.BreakPlayed
                    ? new[] { 0.6f, 1.0f, 1.5f }.Select(back => (Vector2?)(ghost - into * back))
                    : [null];
                foreach (var spot in spots)
                {
                    if (spot is { } s && !CueBallPlacement.Allowed(s, table.BreakPlayed, table.Balls)) continue;
                    var from = spot ?? table.Balls[0]!.Value;
                    var degrees = MathF.Atan2(ghost.Y - from.Y, ghost.X - from.X) * 180f / MathF.PI;
                    var placed = table with { Balls = [from, .. table.Balls[1..]] };
                    foreach (var power in new[] { 10, 16, 24 })
                    {
                        var stroke = Stroke(from, degrees, power);
                        var result = Play(placed, stroke);
                        if (result.Balls[8] is null && result.Outcome.MatchOver) return (spot, stroke);
                    }
                }
            }
        }
        var cue = table.Balls[0]!.Value;
        var nearest = Enumerable.Range(1, 15).Where(n => table.Balls[n] is not null).Select(n => table.Balls[n]!.Value)
            .OrderBy(b => Vector2.Distance(b, cue)).First();
        return (null, Stroke(cue, MathF.Atan2(nearest.Y - cue.Y, nearest.X - cue.X) * 180f / MathF.PI, 50));
    }
}

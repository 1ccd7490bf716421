using System.Numerics;
using Quorrel.Table;

namespace Quorrel.Game.Opponent;

/// <summary>
/// The shots worth simulating from a table: the break; ghost-ball aims at every legal ball into every pocket
/// at the level's powers and spins (from where the cue ball lies, or from a few places behind the ghost ball
/// when it is in hand); at "hard" banks and kicks off one cushion; and safeties, thin and full touches at low
/// power on each legal ball. Always in the same order, so a search over them is repeatable.
/// </summary>
public static class CandidateShots
{
    private static readonly float[] SafetyCuts = [-50, -25, 0, 25, 50];
    private static readonly int[] SafetyPowers = [8, 14];
    /// <summary>How far behind the ghost ball (along the pot line, and turned a little) the cue ball is put in hand.</summary>
    private static readonly float[] HandDistances = [0.9f, 1.8f];
    private static readonly float[] HandTurns = [0, -20, 20];

    public static List<ShotPlan> For(TableState table, LevelProfile profile)
    {
        var shots = new List<ShotPlan>();
        AddFor(table, profile, shots);
        return shots;
    }

    /// <summary>Adds the shots of <see cref="For"/> to <paramref name="shots"/> (a list a search keeps).</summary>
    public static void AddFor(TableState table, LevelProfile profile, List<ShotPlan> shots)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(shots);
        if (!table.BreakPlayed)
        {
            AddBreaks(table, shots);
            return;
        }
        for (var target = 1; target <= 15; target++)
        {
            if (!table.IsLegalTarget(target)) continue;
            for (var pocket = 1; pocket <= 6; pocket++)
            {
                foreach (var cue in CuePositions(table, target, pocket))
                {
                    AddPot(table, profile, shots, cue, target, pocket);
                    if (profile.BanksAndKicks) AddBanksAndKicks(table, profile, shots, cue, target, pocket);
                }
            }
        }
        AddSafeties(table, shots);
    }

    /// <summary>The cue ball where it lies, or in hand a few places from which the pot is straight or nearly.</summary>
    private static IEnumerable<Vector2?> CuePositions(TableState table, int target, int pocket)
    {
        if (!table.CueBallInHand)
        {
            yield return null;
            yield break;
        }
        var ball = table.Balls[target]!.Value;
        var aim = TableLines.PocketTargets[pocket];
        var back = Vector2.Normalize(ball - aim);
        var ghost = TableLines.Ghost(ball, aim);
        foreach (var distance in HandDistances)
        {
            foreach (var turn in HandTurns)
            {
                var r = turn * MathF.PI / 180f;
                var dir = new Vector2(back.X * MathF.Cos(r) - back.Y * MathF.Sin(r), back.X * MathF.Sin(r) + back.Y * MathF.Cos(r));
                var spot = ghost + dir * distance;
                if (TableLines.PlacementAllowed(table.Balls, spot, table.BreakPlayed)) yield return spot;
            }
        }
    }

    private static Vector2 CueAt(TableState table, Vector2? placement) => placement ?? table.Balls[0]!.Value;

    private static void AddPot(TableState table, LevelProfile profile, List<ShotPlan> shots, Vector2? placement, int target, int pocket)
    {
        var cue = CueAt(table, placement);
        var ball = table.Balls[target]!.Value;
        var aim = TableLines.PocketTargets[pocket];
        var ghost = TableLines.Ghost(ball, aim);
        if (TableLines.CutDegrees(cue, ghost, ball, aim) > TableLines.MaxCutDegrees) return;
        if (!TableLines.LaneClear(table.Balls, cue, ghost, target, 0) || !TableLines.LaneClear(table.Balls, ball, aim, target, 0)) return;
        AddStrokes(profile, shots, placement, ShotPlan.AngleOf(ghost - cue), target, pocket, ShotKind.Pot);
    }

    private static void AddBanksAndKicks(TableState table, LevelProfile profile, List<ShotPlan> shots, Vector2? placement, int target, int pocket)
    {
        var cue = CueAt(table, placement);
        var ball = table.Balls[target]!.Value;
        var aim = TableLines.PocketTargets[pocket];
        var directGhost = TableLines.Ghost(ball, aim);
        foreach (var rail in TableLines.Rails)
        {
            // Bank: the object ball goes to the pocket's mirror image and off the rail into the pocket.
            var mirrored = TableLines.Mirror(aim, rail);
            var bankGhost = TableLines.Ghost(ball, mirrored);
            if (TableLines.CutDegrees(cue, bankGhost, ball, mirrored) < 60 && TableLines.LaneClear(table.Balls, cue, bankGhost, target, 0))
                AddStrokes(profile, shots, placement, ShotPlan.AngleOf(bankGhost - cue), target, pocket, ShotKind.Bank, strongOnly: true);

            // Kick: the cue ball goes off the rail to the ghost ball of a direct pot.
            var mirroredGhost = TableLines.Mirror(directGhost, rail);
            if (TableLines.CutDegrees(mirroredGhost, directGhost, ball, aim) < TableLines.MaxCutDegrees - 20)
                AddStrokes(profile, shots, placement, ShotPlan.AngleOf(mirroredGhost - cue), target, pocket, ShotKind.Kick, strongOnly: true);
        }
    }

    private static void AddStrokes(LevelProfile profile, List<ShotPlan> shots, Vector2? placement, float angle, int target, int pocket, ShotKind kind, bool strongOnly = false)
    {
        foreach (var power in profile.Powers)
        {
            if (strongOnly && power < 25) continue;
            foreach (var (x, y) in profile.Spins)
            {
                if (strongOnly && (x, y) != (0, 0)) continue;
                shots.Add(new ShotPlan(placement, angle, power, x, y, target, pocket, kind));
            }
        }
    }

    /// <summary>Soft touches on each legal ball, full and to either side; no pocket called beyond the nearest.</summary>
    private static void AddSafeties(TableState table, List<ShotPlan> shots)
    {
        if (table.CueBallInHand) return;
        var cue = table.Balls[0]!.Value;
        for (var target = 1; target <= 15; target++)
        {
            if (!table.IsLegalTarget(target)) continue;
            var ball = table.Balls[target]!.Value;
            if (!TableLines.LaneClear(table.Balls, cue, ball, target, 0)) continue;
            var straight = ShotPlan.AngleOf(ball - cue);
            var distance = Vector2.Distance(cue, ball);
            // A touch at cut c aims off the centre line by asin(D·sin c / distance).
            foreach (var cut in SafetyCuts)
            {
                var s = TableLines.Diameter * MathF.Sin(cut * MathF.PI / 180f) / distance;
                if (MathF.Abs(s) >= 1) continue;
                var angle = straight + MathF.Asin(s) * 180f / MathF.PI;
                foreach (var power in SafetyPowers)
                    shots.Add(new ShotPlan(null, angle, power, 0, 0, target, NearestPocket(ball), ShotKind.Safety));
            }
        }
    }

    private static int NearestPocket(Vector2 ball)
    {
        var best = 1;
        for (var p = 2; p <= 6; p++)
            if (Vector2.Distance(ball, TableLines.PocketTargets[p]) < Vector2.Distance(ball, TableLines.PocketTargets[best])) best = p;
        return best;
    }

    /// <summary>The break: from a few places in the break area, full on the apex ball or a touch to either side, at full power.</summary>
    private static void AddBreaks(TableState table, List<ShotPlan> shots)
    {
        var apex = ApexBall(table);
        if (apex == 0) return;
        var head = table.Balls[apex]!.Value;
        float[] ys = [TableGeometry.CenterY, TableGeometry.CenterY - 0.8f, TableGeometry.CenterY + 0.8f, TableGeometry.CenterY - 1.6f];
        float[] xs = [-3.4f, -4.4f];
        foreach (var x in xs)
        {
            foreach (var y in ys)
            {
                var spot = new Vector2(x, y);
                if (!TableLines.PlacementAllowed(table.Balls, spot, breakPlayed: false)) continue;
                var straight = ShotPlan.AngleOf(head - spot);
                foreach (var offset in new[] { 0f, -0.6f, 0.6f })
                    foreach (var power in new[] { 50, 44 })
                        shots.Add(new ShotPlan(spot, straight + offset, power, 0, power == 50 ? 0 : -0.6f, apex, 0, ShotKind.Break));
            }
        }
    }

    /// <summary>The object ball nearest the foot spot (the rack's apex).</summary>
    private static int ApexBall(TableState table)
    {
        var foot = new Vector2(TableGeometry.RackApex.X, TableGeometry.RackApex.Y);
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var n = 1; n <= 15; n++)
        {
            if (table.Balls[n] is not { } b) continue;
            var d = Vector2.Distance(b, foot);
            if (d < bestDistance) (best, bestDistance) = (n, d);
        }
        return best;
    }
}

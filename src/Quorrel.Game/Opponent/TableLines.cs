using System.Numerics;
using Quorrel.Game.Shot;
using Quorrel.Table;

namespace Quorrel.Game.Opponent;

/// <summary>
/// The straight-line geometry a player sees before a shot: where each pocket takes a ball, the ghost ball
/// for a pot, whether a lane is clear, and how easy a pot looks. The physics decides; this only proposes.
/// </summary>
public static class TableLines
{
    public const float Radius = TableGeometry.BallRadius;
    public const float Diameter = 2 * Radius;
    /// <summary>Cuts thinner than this are not tried.</summary>
    public const float MaxCutDegrees = 78f;

    /// <summary>Where a ball aims for each pocket (index = pocket number, 0 unused): the middle of its mouth, a little inside.</summary>
    public static readonly Vector2[] PocketTargets = BuildPocketTargets();

    /// <summary>
    /// The rails as lines a ball centre reflects on (a radius inside the cushion noses): x = left, x = right,
    /// y = bottom, y = top. A bank or kick aims at the point mirrored across one of them.
    /// </summary>
    public static readonly (bool Vertical, float At)[] Rails =
    [
        (true, StandardTable.Left + Radius),
        (true, StandardTable.Right - Radius),
        (false, StandardTable.Bottom + Radius),
        (false, StandardTable.Top - Radius),
    ];

    private static Vector2[] BuildPocketTargets()
    {
        var targets = new Vector2[7];
        foreach (var p in StandardTable.Layout.Pockets)
        {
            var mouth = (p.MouthA + p.MouthB) / 2;
            targets[p.Number] = mouth + Vector2.Normalize(p.Centre - mouth) * 0.08f;
        }
        return targets;
    }

    public static Vector2 Mirror(Vector2 p, (bool Vertical, float At) rail) =>
        rail.Vertical ? new Vector2(2 * rail.At - p.X, p.Y) : new Vector2(p.X, 2 * rail.At - p.Y);

    /// <summary>Where the cue ball's centre must be at contact to send <paramref name="ball"/> towards <paramref name="towards"/>.</summary>
    public static Vector2 Ghost(Vector2 ball, Vector2 towards) => ball - Vector2.Normalize(towards - ball) * Diameter;

    /// <summary>The cut angle in degrees between the cue ball's line to the ghost and the object ball's line onward.</summary>
    public static float CutDegrees(Vector2 cue, Vector2 ghost, Vector2 ball, Vector2 towards)
    {
        var a = Vector2.Normalize(ghost - cue);
        var b = Vector2.Normalize(towards - ball);
        var cos = Math.Clamp(Vector2.Dot(a, b), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    /// <summary>Whether a ball can roll from <paramref name="from"/> to <paramref name="to"/> without touching any ball but the skipped ones.</summary>
    public static bool LaneClear(Vector2?[] balls, Vector2 from, Vector2 to, int skipA, int skipB)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-4f) return true;
        var u = d / length;
        for (var n = 0; n < balls.Length; n++)
        {
            if (n == skipA || n == skipB || balls[n] is not { } p) continue;
            var along = Vector2.Dot(p - from, u);
            if (along < -Diameter || along > length + Radius) continue;
            var closest = from + u * Math.Clamp(along, 0, length);
            if (Vector2.DistanceSquared(p, closest) < Diameter * Diameter * 0.98f) return false;
        }
        return true;
    }

    /// <summary>
    /// How easy a pot of <paramref name="target"/> into <paramref name="pocket"/> looks from <paramref name="cue"/>:
    /// 0 when a lane is blocked or the cut too thin, up to 1 for a short straight pot.
    /// </summary>
    public static float Ease(Vector2?[] balls, Vector2 cue, int target, int pocket)
    {
        if (balls[target] is not { } ball) return 0;
        var aim = PocketTargets[pocket];
        var ghost = Ghost(ball, aim);
        var cut = CutDegrees(cue, ghost, ball, aim);
        if (cut > MaxCutDegrees - 10) return 0;
        if (!LaneClear(balls, ball, aim, target, 0) || !LaneClear(balls, cue, ghost, target, 0)) return 0;
        var c = MathF.Cos(cut * MathF.PI / 180f);
        var distance = Vector2.Distance(cue, ghost) + Vector2.Distance(ball, aim);
        return c * c / (1 + 0.12f * distance);
    }

    /// <summary>Whether the cue ball may be put at <paramref name="p"/>: inside the drag limits, clear of the pockets and of every object ball.</summary>
    public static bool PlacementAllowed(Vector2?[] balls, Vector2 p, bool breakPlayed)
    {
        if (!CueBallPlacement.Allowed(p, breakPlayed)) return false;
        for (var n = 1; n < balls.Length; n++)
            if (balls[n] is { } b && Vector2.Distance(b, p) < CueController.MinDistanceToBall + 0.03f) return false;
        return true;
    }
}

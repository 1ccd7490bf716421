using System.Numerics;
using Quorrel.Table;

namespace Quorrel.Game.Shot;

/// <summary>
/// Where the cue ball in hand may be put: inside the drag limits (the break area before the break) and
/// clear of every pocket's capture circle. The corners of the drag limits lie inside the corner pockets'
/// circles, so a ball put there would drop at once; it is held a little outside the circle instead.
/// </summary>
public static class CueBallPlacement
{
    /// <summary>The closest the cue ball's centre comes to a pocket's centre: its capture circle and a margin.</summary>
    public const float PocketClearance = StandardTable.CaptureRadius + 0.02f;

    /// <summary>The place nearest to <paramref name="wanted"/> (table x and y) where the cue ball may lie.</summary>
    public static Vector2 Nearest(Vector2 wanted, bool breakPlayed)
    {
        var p = Clamp(wanted, breakPlayed);
        for (var n = 1; n < TableGeometry.Pockets.Length; n++)
        {
            var pocket = new Vector2(TableGeometry.Pockets[n].X, TableGeometry.Pockets[n].Y);
            var away = p - pocket;
            var distance = away.Length();
            if (distance >= PocketClearance) continue;
            // Out along the line from the pocket's centre: every pocket lies beyond the limits, so this leads into the table.
            var direction = distance > 1e-4f ? away / distance : Vector2.Normalize(new Vector2(TableGeometry.CenterX, TableGeometry.CenterY) - pocket);
            p = Clamp(pocket + direction * PocketClearance, breakPlayed);
        }
        return p;
    }

    /// <summary>Whether the cue ball may lie at <paramref name="p"/>: within the limits and clear of the pockets.</summary>
    public static bool Allowed(Vector2 p, bool breakPlayed) => Vector2.Distance(Nearest(p, breakPlayed), p) < 1e-4f;

    private static Vector2 Clamp(Vector2 p, bool breakPlayed)
    {
        var right = breakPlayed ? CueController.HandLimitRight : CueController.HandLimitRightBeforeBreak;
        return new Vector2(Math.Clamp(p.X, CueController.HandLimitLeft, right), Math.Clamp(p.Y, CueController.HandLimitBottom, CueController.HandLimitTop));
    }
}

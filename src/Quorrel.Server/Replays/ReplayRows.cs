using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Contracts.Replays;
using Quorrel.Server.Referee;

namespace Quorrel.Server.Replays;

/// <summary>The shot log's rows as a replay carries them.</summary>
internal static class ReplayRows
{
    public static ReplayRow Of(MatchShot shot)
    {
        ReplayStroke? stroke = null;
        if (shot.Stroke is { } s)
        {
            var f = MatchShot.ReadFloats(s);
            stroke = new ReplayStroke(new Vector3(f[0], f[1], f[2]), new Vector3(f[3], f[4], f[5]));
        }
        Vector2? placement = shot.Placement is { } p && MatchShot.ReadFloats(p) is var at ? new Vector2(at[0], at[1]) : null;
        return new ReplayRow(shot.Number, stroke, placement, shot.CalledPocket, ShotVerdictCodec.Decode(shot.Verdict));
    }

    /// <summary>About what the row takes uncompressed: the page's budget counts it.</summary>
    public static int SizeOf(MatchShot shot) => 8 + (shot.Stroke?.Length ?? 0) + (shot.Placement?.Length ?? 0) + 1 + shot.Verdict.Length;
}

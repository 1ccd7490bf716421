using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Contracts.Replays;
using Quorrel.Table;

namespace Quorrel.Game.Replays;

/// <summary>
/// One row of a replay as the game plays it: the table it starts from (<see cref="Start"/>, the cue ball where it was
/// placed), the stroke and the shot runner's table for it (none for the rack or a turn that ran out), the server's
/// verdict, and what the game's own replay of the stroke found wrong with it (<see cref="Mismatch"/>, null when the
/// replayed table equals the verdict).
/// </summary>
public sealed record ReplayShot(ReplayRow Row, Vector2?[] Start, TableState? Table, string? Mismatch)
{
    public ShotVerdict Verdict => Row.Verdict;

    public bool HasStroke => Row.Stroke is not null && Table is not null;

    /// <summary>
    /// The stroke played again with the ball places after each step of the runner, for the screen to show (the
    /// table's own verdict places follow it once it rests).
    /// </summary>
    public ShotFrames Frames()
    {
        if (Row.Stroke is not { } stroke || Table is null) return ShotFrames.Still(Start);
        var frames = new ShotFrames();
        new ShotRunner().Run(Table, new ImpulseStroke(stroke.Force, stroke.Point), steps: frames.Add);
        return frames;
    }
}

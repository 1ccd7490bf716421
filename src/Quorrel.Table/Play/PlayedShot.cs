using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// A shot played by <see cref="ShotRunner.Play(TableState, Stroke, Vector2?)"/>: the same record, judgement and rest positions as
/// <see cref="ShotRunner.Run"/> gives, but the record and the positions are the runner's own, which its next
/// shot overwrites. For a caller that reads a shot at once and keeps nothing of it (a search).
/// </summary>
public readonly record struct PlayedShot(ShotRecord Record, ShotOutcome Outcome, Vector2?[] Balls, double Seconds)
{
    /// <summary>The view of a result that <see cref="ShotRunner.Run"/> gave (its own record and positions).</summary>
    public static PlayedShot Of(ShotResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return new PlayedShot(result.Record, result.Outcome, result.Balls, result.Seconds);
    }

    public bool CueBallPotted => Balls[0] is null;
}

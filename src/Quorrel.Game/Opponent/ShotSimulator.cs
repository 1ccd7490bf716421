using System.Numerics;
using Quorrel.Table;

namespace Quorrel.Game.Opponent;

/// <summary>
/// Plays a candidate shot on a private copy of the table with the <see cref="ShotRunner"/>, the way the
/// controls play it: the cue ball put where the plan puts it, the pocket called, the cue turned to the plan's
/// angle and struck with its power and spin. One simulator per thread.
/// </summary>
public sealed class ShotSimulator
{
    private readonly ShotRunner _runner = new();

    public ShotResult Run(TableState table, ShotPlan plan)
    {
        var stroke = new CueStroke(new Vector3(plan.Direction, 0), plan.Power, new Vector2(plan.SpinX, plan.SpinY));
        return _runner.Run(table with { CalledPocket = plan.Pocket }, stroke, plan.CuePlacement);
    }
}

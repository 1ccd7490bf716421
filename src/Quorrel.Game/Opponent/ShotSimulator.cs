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
    // The table with each pocket called (index = pocket), made once for the table a search plays on.
    private readonly TableState?[] _called = new TableState?[8];
    private TableState? _calledFor;

    public ShotResult Run(TableState table, ShotPlan plan) => _runner.Run(Calling(table, plan.Pocket), StrokeOf(plan), plan.CuePlacement);

    /// <summary>The shot into the runner's own record and positions, which the next shot overwrites; nothing is allocated for it.</summary>
    public PlayedShot Play(TableState table, ShotPlan plan) =>
        _runner.Play(Calling(table, plan.Pocket), new Vector3(plan.Direction, 0), plan.Power, new Vector2(plan.SpinX, plan.SpinY), plan.CuePlacement);

    private static CueStroke StrokeOf(ShotPlan plan) => new(new Vector3(plan.Direction, 0), plan.Power, new Vector2(plan.SpinX, plan.SpinY));

    private TableState Calling(TableState table, int pocket)
    {
        if ((uint)pocket >= _called.Length) return table with { CalledPocket = pocket };
        if (!ReferenceEquals(table, _calledFor))
        {
            Array.Clear(_called);
            _calledFor = table;
        }
        return _called[pocket] ??= table with { CalledPocket = pocket };
    }
}

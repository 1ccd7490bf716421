namespace Quorrel.Engine;

/// <summary>Keeps the running routines and resumes them at the frame, physics and end-of-frame stages.</summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _due = new();

    public RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count;

    public void Start(Routine routine)
    {
        routine.Advance(_world);
        if (!routine.IsFinished) _routines.Add(routine);
    }

    public void StopOwner(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
        _routines.RemoveAll(r => r.IsFinished);
    }

    /// <summary>Stops the routines of behaviours on an object that became inactive.</summary>
    public void StopObject(GameObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.GameObject == obj) r.Stop();
        _routines.RemoveAll(r => r.IsFinished);
    }

    public void RunFrameStage() => Run(r => r.IsDueAtFrameStage(_world));
    public void RunFixedStage() => Run(r => r.Kind == Routine.WaitKind.FixedStep);
    public void RunEndOfFrameStage() => Run(r => r.Kind == Routine.WaitKind.EndOfFrame);

    private void Run(Func<Routine, bool> isDue)
    {
        // Routines started while this stage runs wait for the next stage of their kind.
        _due.Clear();
        _due.AddRange(_routines);
        foreach (var r in _due)
        {
            if (r.IsFinished) continue;
            if (!r.Owner.Exists() || !r.Owner.GameObject.ActiveInHierarchy) { r.Stop(); continue; }
            if (isDue(r)) r.Advance(_world);
        }
        _due.Clear();
        _routines.RemoveAll(r => r.IsFinished);
    }
}

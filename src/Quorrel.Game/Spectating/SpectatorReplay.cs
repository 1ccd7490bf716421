using System.Numerics;
using Quorrel.Game.Shot;

namespace Quorrel.Game.Spectating;

/// <summary>
/// The shooter's ball snapshots as a spectator replays them, paced as the watching player's table does: the replay
/// starts once the lead the stream's jitter asks for is held (<see cref="ReplayLead"/>), or the shot's last snapshot
/// came, then one snapshot every <see cref="StepsPerSnapshot"/> physics steps, and ends when none is left.
/// </summary>
public sealed class SpectatorReplay
{
    public const int StepsPerSnapshot = CueController.SnapshotSteps;

    private readonly Queue<Vector3[]> _snapshots = new();
    private int _arrived;
    private bool _started;
    private bool _lastIn;
    private int _step;

    public ReplayLead Lead { get; } = new(StepsPerSnapshot * Quorrel.Table.ShotRunner.Step);

    /// <summary>A shot is being replayed, or its snapshots are being gathered.</summary>
    public bool Running { get; private set; }

    /// <summary>A stroke: the snapshots of the shot before it are dropped.</summary>
    public void Begin()
    {
        _snapshots.Clear();
        _arrived = 0;
        _started = false;
        _lastIn = false;
        _step = 0;
        Running = true;
        Lead.ShotStarts();
    }

    /// <summary>A snapshot arrived at <paramref name="time"/> (seconds on the game's clock); <paramref name="last"/> for the shot's final one.</summary>
    public void Add(Vector3[] snapshot, bool last, double time)
    {
        if (!Running) Begin();
        _snapshots.Enqueue(snapshot);
        _lastIn |= last;
        if (!last) Lead.Arrived(time);
        if (!last) _arrived++;
        if (Lead.Enough(_arrived) || _lastIn) _started = true;
    }

    /// <summary>One physics step: the snapshot to apply now, if one is due. <see cref="Running"/> turns false when the last was applied.</summary>
    public Vector3[]? Step()
    {
        if (!Running || !_started) return null;
        if (_step++ % StepsPerSnapshot != 0) return null;
        if (_snapshots.TryDequeue(out var snapshot)) return snapshot;
        // Out of snapshots: the shot is over once its last one was applied; otherwise the stream fell behind and the replay waits.
        if (_lastIn) Running = false;
        return null;
    }
}

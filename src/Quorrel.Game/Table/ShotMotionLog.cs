using System.Globalization;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Table;

namespace Quorrel.Game.Table;

/// <summary>
/// Tells the diagnostic log when a shot first shows on this table (a ball has moved since the stroke) and when its
/// balls rest again, on the engine's clock from the stroke: this player's own, or the opponent's as its event arrives.
/// The lines carry the log's wall-clock time, so two games' logs tell how long after the shooter's stroke the
/// watcher saw the balls move.
/// </summary>
public sealed class ShotMotionLog
{
    private readonly List<Vector3> _atStroke = [];
    private IReadOnlyList<GameObject> _balls = [];
    private double _strokeAt;
    private bool _own;
    private bool _shown;
    private bool _watching;

    /// <summary>A shot starts on this table, <paramref name="own"/> for this player's stroke.</summary>
    public void Stroke(IReadOnlyList<GameObject> balls, double now, bool own)
    {
        _balls = balls;
        _strokeAt = now;
        _own = own;
        _shown = false;
        _watching = true;
        _atStroke.Clear();
        foreach (var ball in balls) _atStroke.Add(ball.Transform.Position);
    }

    /// <summary>Once a frame, after the frame's physics.</summary>
    public void Frame(double now, DiagnosticLog log)
    {
        if (!_watching) return;
        if (!_shown)
        {
            if (!AnyMoved()) return;
            _shown = true;
            log.Info(_own ? "Stroke shows on this table" : $"The opponent's stroke shows on this table {Milliseconds(now)} ms after it arrived");
            return;
        }
        if (!AllRest()) return;
        _watching = false;
        log.Info($"The shot's balls rest on this table {Milliseconds(now)} ms after its stroke");
    }

    private string Milliseconds(double now) => ((now - _strokeAt) * 1000).ToString("F0", CultureInfo.InvariantCulture);

    private bool AnyMoved()
    {
        for (var i = 0; i < _balls.Count && i < _atStroke.Count; i++)
            if (_balls[i].Exists() && _balls[i].Transform.Position != _atStroke[i]) return true;
        return false;
    }

    private bool AllRest()
    {
        foreach (var ball in _balls)
        {
            if (!ball.Exists() || !ball.ActiveInHierarchy || ball.GetComponent<LockZPosition>() is { ballActive: false }) continue;
            if (ball.GetComponent<Rigidbody>() is { } body && !BallRest.HasStopped(body)) return false;
        }
        return true;
    }
}

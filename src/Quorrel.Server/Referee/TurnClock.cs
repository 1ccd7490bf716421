namespace Quorrel.Server.Referee;

/// <summary>
/// The mover's turn clock on the server: 60 s plus the mover's cue time plus the network grace, running from when
/// the turn reached the games. While the other player's game is paused the mover's game cannot shoot and stops its
/// clock, so this one stands still too, for at most that player's pause allowance in the match; the mover's own
/// pause does not stop it. A stroke stops it.
/// </summary>
internal sealed class TurnClock(RefereeOptions options)
{
    private readonly Dictionary<int, TimeSpan> _allowanceUsed = new();
    private readonly HashSet<int> _paused = new();
    private int _mover;
    private TimeSpan _limit;
    private DateTimeOffset _start;
    private TimeSpan _held;
    private DateTimeOffset? _heldSince;
    private int _heldBy;

    public bool Running { get; private set; }

    /// <summary>The turn of <paramref name="mover"/> starts, with <paramref name="cueSeconds"/> of the mover's cue; <paramref name="other"/> may be paused already.</summary>
    public void Start(int mover, int other, int cueSeconds, DateTimeOffset now)
    {
        Running = true;
        _mover = mover;
        _limit = options.TurnTime + TimeSpan.FromSeconds(cueSeconds) + options.TurnGrace;
        _start = now;
        _held = TimeSpan.Zero;
        _heldSince = null;
        if (_paused.Contains(other)) Hold(other, now);
    }

    public void Stop(DateTimeOffset now)
    {
        Release(now);
        Running = false;
    }

    /// <summary>A player's game went to the background (or came back, <paramref name="paused"/> false).</summary>
    public void Paused(int actor, bool paused, DateTimeOffset now)
    {
        if (paused)
        {
            _paused.Add(actor);
            if (Running && actor != _mover && _heldSince is null) Hold(actor, now);
        }
        else
        {
            _paused.Remove(actor);
            if (_heldBy == actor) Release(now);
        }
    }

    /// <summary>When the turn runs out, if nothing changes; null while no turn runs.</summary>
    public DateTimeOffset? Due => Running ? _start + _limit + _held + (_heldSince is null ? TimeSpan.Zero : AllowanceLeft(_heldBy)) : null;

    public bool Expired(DateTimeOffset now) => Due is { } due && now >= due;

    private void Hold(int actor, DateTimeOffset now)
    {
        if (AllowanceLeft(actor) <= TimeSpan.Zero) return;
        _heldSince = now;
        _heldBy = actor;
    }

    private void Release(DateTimeOffset now)
    {
        if (_heldSince is not { } since) return;
        var held = now - since;
        var left = AllowanceLeft(_heldBy);
        if (held > left) held = left;
        _held += held;
        _allowanceUsed[_heldBy] = _allowanceUsed.GetValueOrDefault(_heldBy) + held;
        _heldSince = null;
    }

    private TimeSpan AllowanceLeft(int actor) => options.PauseAllowance - _allowanceUsed.GetValueOrDefault(actor);
}

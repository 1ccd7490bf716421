using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Table;

namespace Quorrel.Server.Referee;

/// <summary>
/// The referee of one match: it keeps the server's table, takes the rack from the room owner, a stroke, a cue ball
/// in hand and a called pocket only from the player to move and within the table's rules, plays each stroke itself
/// (<see cref="ShotJudge"/>), checks the shooter's announcements against its verdict (<see cref="Announcements"/>)
/// and runs the turn clock (<see cref="TurnClock"/>). When a game stays silent past its time, the referee acts for
/// it: it reports the watcher's replay as settled, tells the watcher what the verdict implies, or passes the turn.
/// Every answer is a <see cref="RefereeDecision"/> the room carries out; the referee itself sends and stores nothing.
/// </summary>
internal sealed class MatchReferee
{
    private enum Phase
    {
        /// <summary>The room owner's rack has not come yet.</summary>
        AwaitingRack,
        /// <summary>The mover may place, call and strike.</summary>
        Aiming,
        /// <summary>A stroke was played: the watcher replays it.</summary>
        Rolling,
        /// <summary>The watcher's replay rests: the shooter announces the shot.</summary>
        Announcing,
        /// <summary>The verdict ended the match and the watcher has heard it.</summary>
        Over,
    }

    private readonly RefereeOptions _options;
    private readonly TableVariant _variant;
    private readonly ShotJudge _judge = new();
    private readonly TurnClock _clock;
    private Phase _phase = Phase.AwaitingRack;
    private RefereeTable? _table;
    private int _mover;
    private int _number;
    private ShotVerdict? _verdict;
    private Announcements? _announcements;
    /// <summary>The shooter's turn event or claim disagreed with the verdict: the watcher hears the rest from the server.</summary>
    private bool _shooterLied;
    private DateTimeOffset _waitUntil;

    public MatchReferee(string matchId, MatchSeats seats, int tableNumber, RefereeOptions options)
    {
        MatchId = matchId;
        Seats = seats;
        _options = options;
        _variant = TableVariant.ForTable(tableNumber);
        _clock = new TurnClock(options);
    }

    public string MatchId { get; }
    public MatchSeats Seats { get; }

    /// <summary>The last verdict of the match (the rack's, a shot's or a time-out's): where the next shot starts.</summary>
    public ShotVerdict? LastVerdict { get; private set; }

    /// <summary>The verdict ended the match.</summary>
    public bool Over => LastVerdict is { MatchOver: true };

    /// <summary>The mover must call a pocket before the stroke.</summary>
    internal bool CallRequired => _phase == Phase.Aiming && _table!.CallRequired(_mover) && _table.CalledPocket is null;

    /// <summary>What the referee holds of the match, to compare a recovered referee with the live one.</summary>
    internal RefereeState State => new(_phase.ToString(), _mover, _number, _table?.Balls.ToArray() ?? [], _table?.BreakPlayed ?? false,
        _table?.SolidsPlayer ?? 0, _table?.CueBallInHand ?? false, _table?.FirstTurn ?? false);

    /// <summary>
    /// The referee of a match rebuilt from its shot log (<paramref name="rows"/>, in order) after the server that judged
    /// it went away: the rack, then each stroke played again from where its cue ball in hand was placed with its called
    /// pocket, and each turn that ran out. The log's verdicts are the truth: the table is put where each one left it,
    /// and a stroke whose replay ends elsewhere (a processor that rounds differently) is counted in
    /// <paramref name="replayMismatches"/>. The match goes on at the start of the next turn, its clock from
    /// <paramref name="now"/>; a match with no rack yet waits for it.
    /// </summary>
    public static MatchReferee Recover(string matchId, MatchSeats seats, int tableNumber, RefereeOptions options, IReadOnlyList<MatchShot> rows,
        (int Refused, int Disputed) counts, DateTimeOffset now, out int replayMismatches)
    {
        var referee = new MatchReferee(matchId, seats, tableNumber, options) { Refused = counts.Refused, Disputed = counts.Disputed };
        replayMismatches = 0;
        foreach (var row in rows)
        {
            var verdict = row.ReadVerdict();
            if (row.Number == 0)
            {
                var rack = new Vector3[15];
                for (var n = 1; n <= 15; n++) rack[n - 1] = new Vector3(verdict.Balls[n] ?? Vector2.Zero, TableGeometry.BallZ);
                referee._table = new RefereeTable(rack, referee._variant);
            }
            else if (referee._table is { } table && row.Stroke is { } strokeBytes && seats.Find(verdict.Shooter) is { } shooter)
            {
                if (row.Placement is { } placed && MatchShot.ReadFloats(placed) is [var x, var y]) table.PlaceCueBall(new Vector2(x, y));
                table.CalledPocket = row.CalledPocket;
                var stroke = MatchShot.ReadFloats(strokeBytes);
                var replayed = referee._judge.Judge(table, row.Number, shooter, seats.Other(shooter.Actor),
                    new Vector3(stroke[0], stroke[1], stroke[2]), new Vector3(stroke[3], stroke[4], stroke[5])).Verdict;
                if (!replayed.SameAs(verdict)) replayMismatches++;
                table.Adopt(verdict, shooter.Actor, seats.Other(shooter.Actor).Actor);
            }
            else
            {
                // A turn that ran out: the table as it lay, the turn passed without the cue ball in hand.
                referee._table?.Adopt(verdict, verdict.Shooter, seats.Other(verdict.Shooter).Actor);
            }
            referee._number = row.Number;
            referee.LastVerdict = verdict;
        }
        if (referee._table is null || referee.LastVerdict is not { } last) return referee;
        if (last.MatchOver)
        {
            referee._phase = Phase.Over;
            return referee;
        }
        referee._mover = last.NextPlayer;
        referee._phase = Phase.Aiming;
        referee.StartTurn(now);
        return referee;
    }

    /// <summary>Events refused so far in the match, and among them claims that disagreed with the verdict.</summary>
    public int Refused { get; private set; }
    public int Disputed { get; private set; }

    /// <summary>When the referee next acts on its own if nothing comes: the turn's end, or the wait for a report or announcements.</summary>
    public DateTimeOffset? NextDeadline => _phase switch
    {
        Phase.Aiming => _clock.Due,
        Phase.Rolling or Phase.Announcing => _waitUntil,
        _ => null,
    };

    /// <summary>Judges event <paramref name="code"/> from <paramref name="actor"/>, its content decoded and as sent (<paramref name="raw"/>).</summary>
    public RefereeDecision Handle(int actor, byte code, object? content, ReadOnlyMemory<byte> raw, DateTimeOffset now)
    {
        var decision = Judge(actor, code, content, raw, now);
        if (decision.Refusal is not null)
        {
            Refused++;
            if (decision.Disputed) Disputed++;
        }
        return decision;
    }

    private RefereeDecision Judge(int actor, byte code, object? content, ReadOnlyMemory<byte> raw, DateTimeOffset now)
    {
        if (Seats.Find(actor) is null) return RefereeDecision.Refuse(RoomEventRefusals.NotYourTurn);
        if (!RoomEvents.Fits(code, content)) return RefereeDecision.Refuse(RoomEventRefusals.WrongContent, Claim(code));
        switch (code)
        {
            case RoomEvents.GamePaused or RoomEvents.GameResumed:
                _clock.Paused(actor, code == RoomEvents.GamePaused, now);
                return Relay(actor, code, raw);
            case RoomEvents.RackPositions:
                return Rack(actor, (Vector3[])content!, raw, now);
            case RoomEvents.ShotImpulse:
                return CaughtUp(actor, now, () => Stroke(actor, (Vector3[])content!, raw, now));
            case RoomEvents.HandBeforeBreak or RoomEvents.HandAfterBreak or RoomEvents.HandReleased or RoomEvents.HandPosition:
                return CaughtUp(actor, now, () => Hand(actor, code, content, raw));
            case RoomEvents.PocketCalled:
                return CaughtUp(actor, now, () => Call(actor, (int)content!, raw));
            case RoomEvents.ReplaySettled:
                return Report(actor, raw, now);
            case var announcement when Announcements.IsAnnouncement(announcement):
                return Announce(actor, code, content, raw, now);
            default:
                return Relay(actor, code, raw);
        }
    }

    // ---------------- the rack ----------------

    private RefereeDecision Rack(int actor, Vector3[] rack, ReadOnlyMemory<byte> raw, DateTimeOffset now)
    {
        if (actor != Seats.Owner.Actor) return RefereeDecision.Refuse(RoomEventRefusals.NotRoomOwner);
        if (_phase != Phase.AwaitingRack) return RefereeDecision.Refuse(RoomEventRefusals.RackTaken);
        if (!StandardRack.IsStandard(rack)) return RefereeDecision.Refuse(RoomEventRefusals.NotStandardRack);
        _table = new RefereeTable(rack, _variant);
        _mover = Seats.Owner.Actor;
        _phase = Phase.Aiming;
        // The owner's game sends the rack as its table appears: its clock starts now.
        StartTurn(now);
        LastVerdict = TableVerdict(VerdictKind.Rack, _mover, _mover);
        var decision = new RefereeDecision { Log = new ShotLogEntry(_number, null, null, null, LastVerdict) };
        decision.Sends.Add(RelayOf(actor, RoomEvents.RackPositions, raw));
        return decision;
    }

    // ---------------- the mover's turn ----------------

    /// <summary>
    /// The shooter who goes on acts before its own announcements are all out (its game gave it the turn at once):
    /// the watcher hears the rest from the server first, the next turn starts, and the action is judged in it.
    /// </summary>
    private RefereeDecision CaughtUp(int actor, DateTimeOffset now, Func<RefereeDecision> judge)
    {
        if (_phase != Phase.Announcing || _verdict is not { MatchOver: false } verdict || actor != verdict.NextPlayer) return judge();
        var implied = new RefereeDecision();
        AnnounceTheRest(implied, now);
        var decision = judge();
        decision.Sends.InsertRange(0, implied.Sends);
        return decision;
    }

    /// <summary>Why <paramref name="actor"/> may not act on the table now, or null.</summary>
    private string? MoverRefusal(int actor) => _phase switch
    {
        Phase.Over => RoomEventRefusals.MatchOver,
        Phase.AwaitingRack => RoomEventRefusals.NoRack,
        _ when actor != _mover => RoomEventRefusals.NotYourTurn,
        Phase.Aiming => null,
        _ => RoomEventRefusals.ShotUnderWay,
    };

    private RefereeDecision Hand(int actor, byte code, object? content, ReadOnlyMemory<byte> raw)
    {
        if (MoverRefusal(actor) is { } refusal) return RefereeDecision.Refuse(refusal);
        var table = _table!;
        if (!table.CueBallInHand) return RefereeDecision.Refuse(RoomEventRefusals.NotInHand);
        if ((code == RoomEvents.HandBeforeBreak && table.BreakPlayed) || (code == RoomEvents.HandAfterBreak && !table.BreakPlayed))
            return RefereeDecision.Refuse(RoomEventRefusals.NotInHand);
        if (code == RoomEvents.HandPosition)
        {
            var at = (Vector3)content!;
            var p = new Vector2(at.X, at.Y);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !CueBallPlacement.Allowed(p, table.BreakPlayed))
                return RefereeDecision.Refuse(RoomEventRefusals.OutsidePlacement);
            if (CueBallPlacement.TouchesBall(p, table.Balls)) return RefereeDecision.Refuse(RoomEventRefusals.OnABall);
            table.PlaceCueBall(p);
        }
        return Relay(actor, code, raw);
    }

    private RefereeDecision Call(int actor, int index, ReadOnlyMemory<byte> raw)
    {
        if (MoverRefusal(actor) is { } refusal) return RefereeDecision.Refuse(refusal);
        var table = _table!;
        if (!table.CallRequired(actor) || index is < 0 or > 5) return RefereeDecision.Refuse(RoomEventRefusals.NoCallHere);
        table.CalledPocket = index + 1;
        return Relay(actor, RoomEvents.PocketCalled, raw);
    }

    private RefereeDecision Stroke(int actor, Vector3[] shot, ReadOnlyMemory<byte> raw, DateTimeOffset now)
    {
        if (MoverRefusal(actor) is { } refusal) return RefereeDecision.Refuse(refusal);
        var table = _table!;
        if (table.CallRequired(actor) && table.CalledPocket is null) return RefereeDecision.Refuse(RoomEventRefusals.PocketNotCalled);
        var shooter = Seats.Find(actor)!;
        var (force, point) = (shot[0], shot[1]);
        switch (StrokeLimits.Check(force, point, table.CueBallCentre, shooter.Cue.Power))
        {
            case StrokeFault.TooStrong: return RefereeDecision.Refuse(RoomEventRefusals.TooStrong);
            case StrokeFault.SpinOutOfReach: return RefereeDecision.Refuse(RoomEventRefusals.SpinOutOfReach);
            case StrokeFault.NotANumber or StrokeFault.OutOfPlane: return RefereeDecision.Refuse(RoomEventRefusals.NotAStroke);
        }

        _clock.Stop(now);
        _phase = Phase.Rolling;
        var placement = table.CueBallInHand ? table.CueBall : (Vector2?)null;
        var called = table.CalledPocket;
        // The stroke goes on to the watcher first; the server's play of it follows.
        var decision = new RefereeDecision { Then = () => Play(shooter, new StrokeImpulse(force, point), placement, called, now) };
        decision.Sends.Add(RelayOf(actor, RoomEvents.ShotImpulse, raw));
        return decision;
    }

    private RefereeDecision Play(Seat shooter, StrokeImpulse stroke, Vector2? placement, int? called, DateTimeOffset now)
    {
        var other = Seats.Other(shooter.Actor);
        var judged = _judge.Judge(_table!, ++_number, shooter, other, stroke.Force, stroke.Point);
        var verdict = judged.Verdict;
        _verdict = verdict;
        LastVerdict = verdict;
        _announcements = new Announcements(verdict);
        _shooterLied = false;
        _waitUntil = now + TimeSpan.FromSeconds(judged.Seconds) + _options.ReplayLead + _options.ReplayGrace;
        int? winner = verdict.Result switch
        {
            VerdictResult.ShooterWon => shooter.Actor,
            VerdictResult.ShooterLost => other.Actor,
            _ => null,
        };
        var decision = new RefereeDecision { Log = new ShotLogEntry(verdict.ShotNumber, stroke, placement, called, verdict), Winner = winner };
        decision.Sends.Add(new RefereeSend(null, RoomEvents.ShotVerdict, shooter.Actor, verdict));
        return decision;
    }

    // ---------------- after the stroke ----------------

    private RefereeDecision Report(int actor, ReadOnlyMemory<byte> raw, DateTimeOffset now)
    {
        if (_phase != Phase.Rolling) return RefereeDecision.Refuse(RoomEventRefusals.NoShot);
        if (actor == _verdict!.Shooter) return RefereeDecision.Refuse(RoomEventRefusals.NotYourTurn);
        ReplayReported(now);
        var decision = Relay(actor, RoomEvents.ReplaySettled, raw);
        if (_shooterLied) AnnounceTheRest(decision, now);
        return decision;
    }

    private void ReplayReported(DateTimeOffset now)
    {
        _phase = Phase.Announcing;
        _waitUntil = now + _options.AnnouncementGrace;
    }

    private RefereeDecision Announce(int actor, byte code, object? content, ReadOnlyMemory<byte> raw, DateTimeOffset now)
    {
        var claim = Claim(code);
        if (_phase is Phase.Aiming && actor == _mover && code == RoomEvents.TurnToWatcher) return PassTurn(actor, raw, now);
        if (_phase is not (Phase.Rolling or Phase.Announcing))
            return RefereeDecision.Refuse(_phase == Phase.Over ? RoomEventRefusals.MatchOver : RoomEventRefusals.NoShot, claim);
        var verdict = _verdict!;
        if (actor != verdict.Shooter) return RefereeDecision.Refuse(RoomEventRefusals.NotYourTurn, claim);
        if (_announcements!.Take(code, content, out var before) is { } refusal)
        {
            var refused = RefereeDecision.Refuse(refusal, claim && refusal == RoomEventRefusals.DisagreesWithVerdict);
            // A turn or a result the verdict does not give: the shooter's game is off the verdict, so the watcher hears
            // it from the server (once its replay rests, if it still runs).
            if (refusal == RoomEventRefusals.DisagreesWithVerdict && (claim || code is RoomEvents.TurnToWatcher or RoomEvents.TurnStays))
            {
                _shooterLied = true;
                if (_phase == Phase.Announcing) AnnounceTheRest(refused, now);
            }
            return refused;
        }

        var decision = new RefereeDecision();
        AddImplied(decision, before);
        decision.Sends.Add(RelayOf(actor, code, raw));
        if (_announcements.Complete) ShotAnnounced(now);
        return decision;
    }

    /// <summary>The watcher has heard all of the shot: the next turn starts, or the match is over.</summary>
    private void ShotAnnounced(DateTimeOffset now)
    {
        if (_verdict!.MatchOver)
        {
            _phase = Phase.Over;
            return;
        }
        _mover = _verdict.NextPlayer;
        _phase = Phase.Aiming;
        StartTurn(now);
    }

    /// <summary>The watcher hears from the server whatever of the shot it has not heard yet; the next turn starts.</summary>
    private void AnnounceTheRest(RefereeDecision decision, DateTimeOffset now)
    {
        AddImplied(decision, _announcements!.TakeRest());
        ShotAnnounced(now);
    }

    private void AddImplied(RefereeDecision decision, IEnumerable<Announcement> announcements)
    {
        var verdict = _verdict!;
        var watcher = Seats.Other(verdict.Shooter).Actor;
        foreach (var a in announcements)
            decision.Sends.Add(new RefereeSend(watcher, a.Code, verdict.Shooter, Announcements.ContentFor(a, _table!.CueBall)));
    }

    /// <summary>
    /// A player's game came back to the match (its connection had dropped): the shot under way is settled (the watcher
    /// hears from the server what it has not heard of it), a cue ball in hand goes back where the last verdict put it,
    /// and the mover's turn starts anew, so both games go on from the last verdict.
    /// </summary>
    public RefereeDecision Resync(DateTimeOffset now)
    {
        var decision = new RefereeDecision();
        switch (_phase)
        {
            case Phase.Rolling or Phase.Announcing:
                AnnounceTheRest(decision, now);
                break;
            case Phase.Aiming:
                if (_table!.CueBallInHand && LastVerdict?.Balls[0] is { } spot) _table.PlaceCueBall(spot);
                _table.CalledPocket = null;
                StartTurn(now);
                break;
        }
        return decision;
    }

    // ---------------- the clock ----------------

    private void StartTurn(DateTimeOffset now)
    {
        var other = Seats.Other(_mover).Actor;
        _clock.Start(_mover, other, Seats.Find(_mover)!.Cue.Time, now);
    }

    /// <summary>The mover's own game passed the turn (its clock ran out): the other player moves, without the cue ball in hand.</summary>
    private RefereeDecision PassTurn(int actor, ReadOnlyMemory<byte> raw, DateTimeOffset now)
    {
        var decision = new RefereeDecision { Log = TurnPassed(now) };
        decision.Sends.Add(RelayOf(actor, RoomEvents.TurnToWatcher, raw));
        return decision;
    }

    /// <summary>Acts for a game that stayed silent past its time; null when nothing is due.</summary>
    public RefereeDecision? Tick(DateTimeOffset now)
    {
        if (NextDeadline is not { } due || now < due) return null;
        switch (_phase)
        {
            case Phase.Aiming:
                {
                    // The mover's time is up on the server: both hear it with the server's table, the other as the turn passing.
                    var mover = _mover;
                    var log = TurnPassed(now);
                    var decision = new RefereeDecision { Log = log };
                    decision.Sends.Add(new RefereeSend(null, RoomEvents.TurnTimedOut, mover, log.Verdict));
                    decision.Sends.Add(new RefereeSend(_mover, RoomEvents.TurnToWatcher, mover, new Vector3(_table!.CueBall, 0)));
                    return decision;
                }
            case Phase.Rolling:
                {
                    // The watcher never reported its replay settled: the shooter hears it from the server.
                    var watcher = Seats.Other(_verdict!.Shooter).Actor;
                    ReplayReported(now);
                    var decision = new RefereeDecision();
                    decision.Sends.Add(new RefereeSend(_verdict.Shooter, RoomEvents.ReplaySettled, watcher, null));
                    return decision;
                }
            default:
                {
                    // The shooter left the shot unannounced: the watcher hears what the verdict implies.
                    var decision = new RefereeDecision();
                    AnnounceTheRest(decision, now);
                    return decision;
                }
        }
    }

    /// <summary>The turn passes to the other player, the table as it lies: the row the shot log keeps of it.</summary>
    private ShotLogEntry TurnPassed(DateTimeOffset now)
    {
        var from = _mover;
        _mover = Seats.Other(from).Actor;
        _table!.NewTurn(cueBallInHand: false);
        StartTurn(now);
        _number++;
        LastVerdict = TableVerdict(VerdictKind.TimeOut, from, _mover);
        return new ShotLogEntry(_number, null, null, null, LastVerdict);
    }

    // ---------------- helpers ----------------

    /// <summary>The server's table as a verdict that plays no shot: the rack, or a turn that ran out.</summary>
    private ShotVerdict TableVerdict(VerdictKind kind, int shooter, int next)
    {
        var table = _table!;
        return new ShotVerdict
        {
            Kind = kind,
            ShotNumber = _number,
            Shooter = shooter,
            NextPlayer = next,
            Foul = kind == VerdictKind.TimeOut,
            BreakPlayed = table.BreakPlayed,
            GroupsAssigned = table.GroupsAssigned,
            ShooterHasSolids = table.SolidsPlayer == shooter,
            CueBallInHand = table.CueBallInHand,
            Balls = (Vector2?[])table.Balls.Clone(),
        };
    }

    private static bool Claim(byte code) => code is RoomEvents.ShooterWon or RoomEvents.ShooterLost;

    private RefereeDecision Relay(int actor, byte code, ReadOnlyMemory<byte> raw)
    {
        var decision = new RefereeDecision();
        decision.Sends.Add(RelayOf(actor, code, raw));
        return decision;
    }

    private RefereeSend RelayOf(int actor, byte code, ReadOnlyMemory<byte> raw) => new(Seats.Other(actor).Actor, code, actor, null, raw);
}

/// <summary>The state a referee holds between events: its phase, the mover, the last row's number and the table.</summary>
internal sealed record RefereeState(string Phase, int Mover, int Number, Vector2?[] Balls, bool BreakPlayed, int SolidsPlayer, bool CueBallInHand, bool FirstTurn);

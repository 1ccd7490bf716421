using System.Numerics;
using Quorrel.Physics;

namespace Quorrel.Table;

/// <summary>
/// Plays one shot on the standard table's physics world and returns what the game scene would record: the
/// shot record, the rules' judgement and where the balls come to rest. It steps the world as the
/// game does, with the same rules in the same order each step: the sensor lays settling balls to rest, the
/// cue ball's step sweep and first-contact correction act on its first flight, the stroke goes in on the
/// first step, and after the step the sensor records contacts and takes potted balls off the table. The shot
/// is over when every ball on the table has stopped. One runner per thread.
/// </summary>
/// <remarks>
/// A runner keeps its physics world from shot to shot (<see cref="TableWorld"/>), so a search that plays
/// thousands of shots allocates little; <see cref="Play(TableState, Stroke, Vector2?)"/> also reuses the
/// record and the rest positions. A rewound world computes exactly what a new one computes, so a shot ends the
/// same whatever the runner played before.
/// </remarks>
public sealed class ShotRunner
{
    /// <summary>The game's physics step.</summary>
    public const float Step = 1f / 200f;
    /// <summary>Simulated seconds after which a shot is cut off (no shot of the game rolls this long).</summary>
    public const double TimeLimit = 40;

    private readonly TableWorld _table = new();
    private readonly List<PhysicsEvent> _events = new(64);
    private readonly PhysicsBall?[] _balls = new PhysicsBall?[16];
    private readonly bool[] _potted = new bool[16];
    // The object balls on the table, in ball order, and their numbers: what each step's settling pass goes through.
    private readonly PhysicsBall[] _objectBalls = new PhysicsBall[15];
    private readonly int[] _objectBallNumbers = new int[15];
    private int _objectBallCount;
    // The object balls that may be awake, in ball order (positions in _objectBalls): every ball not asleep is among
    // them. Only a contact wakes a sleeping ball, so the list is taken afresh after a step that reported events.
    private readonly int[] _awake = new int[15];
    private int _awakeCount;
    private bool _awakeStale;
    // What Play hands back, overwritten by its next shot.
    private readonly ShotRecord _playedRecord = new();
    private readonly Vector2?[] _playedBalls = new Vector2?[16];

    /// <summary>
    /// Plays <paramref name="stroke"/> on <paramref name="table"/>. With the cue ball in hand,
    /// <paramref name="cueBallAt"/> is where the shooter put it (the rules of where it may go are the caller's).
    /// <paramref name="steps"/>, when given, sees the balls before the stroke and after every step; it only reads,
    /// so the shot ends as it would without it.
    /// </summary>
    public ShotResult Run(TableState table, Stroke stroke, Vector2? cueBallAt = null, ShotSteps? steps = null)
    {
        ArgumentNullException.ThrowIfNull(stroke);
        var record = new ShotRecord();
        var seconds = stroke is CueStroke c
            ? Simulate(table, null, new CueParts(c.Aim, c.Power, c.Spin), cueBallAt, record, steps)
            : Simulate(table, stroke, default, cueBallAt, record, steps);
        var balls = new Vector2?[16];
        var exact = new Vec3d?[16];
        RestPositions(balls, exact);
        return new ShotResult(record, EightBallRules.Evaluate(record), balls, exact, seconds);
    }

    /// <summary>
    /// Plays the shot as <see cref="Run"/> does, bit for bit, into this runner's own record and rest positions:
    /// what it hands back holds until the runner's next shot.
    /// </summary>
    public PlayedShot Play(TableState table, Stroke stroke, Vector2? cueBallAt = null)
    {
        ArgumentNullException.ThrowIfNull(stroke);
        return stroke is CueStroke c ? Play(table, c.Aim, c.Power, c.Spin, cueBallAt) : PlayInto(table, stroke, default, cueBallAt);
    }

    /// <summary><see cref="Play(TableState, Stroke, Vector2?)"/> with the parts of a <see cref="CueStroke"/>, which a search need not build.</summary>
    public PlayedShot Play(TableState table, Vector3 aim, int power, Vector2 spin, Vector2? cueBallAt = null)
    {
        if (power is < ShotStroke.MinPower or > ShotStroke.MaxPower)
            throw new ArgumentOutOfRangeException(nameof(power), power, "Power runs from 1 to 50.");
        return PlayInto(table, null, new CueParts(aim, power, spin), cueBallAt);
    }

    private PlayedShot PlayInto(TableState table, Stroke? stroke, CueParts cue, Vector2? cueBallAt)
    {
        Reset(_playedRecord);
        var seconds = Simulate(table, stroke, cue, cueBallAt, _playedRecord, null);
        RestPositions(_playedBalls, null);
        return new PlayedShot(_playedRecord, EightBallRules.Evaluate(_playedRecord), _playedBalls, seconds);
    }

    /// <summary>A cue stroke's aim, power and spin (<see cref="CueStroke"/>).</summary>
    private readonly record struct CueParts(Vector3 Aim, int Power, Vector2 Spin);

    /// <summary>
    /// Plays the shot into <paramref name="record"/> (as new), showing <paramref name="steps"/> the balls as
    /// <see cref="Run"/> says; returns the simulated seconds. The stroke is <paramref name="stroke"/> when it is an
    /// impulse, else the cue stroke <paramref name="cueStroke"/>.
    /// </summary>
    private double Simulate(TableState table, Stroke? stroke, CueParts cueStroke, Vector2? cueBallAt, ShotRecord record, ShotSteps? steps)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (table.Balls.Length != 16) throw new ArgumentException("A table has balls 0 to 15.", nameof(table));
        if (cueBallAt is not null && !table.CueBallInHand) throw new ArgumentException("Only a cue ball in hand can be placed.", nameof(cueBallAt));

        var world = PrepareWorld(table, cueBallAt);
        var cue = _balls[0] ?? throw new ArgumentException("The cue ball must be on the table or in hand.", nameof(table));
        StartRecord(record, table);
        var strike = Aim(world, table, stroke, cueStroke, cue);
        var flight = strike.Flight;
        var flightReach = float.MaxValue;
        var previous = cue.Position;
        var sweeping = false;
        var struck = false;
        Report(steps, 0);

        while (world.Time < TimeLimit)
        {
            // The fixed updates, in the scene's order: the cue ball's sensor, sweep and controller, then the others.
            var now = world.Time;
            if (!_potted[0]) Settle(cue, 0, now);
            if (sweeping) previous = SweepStep(world, cue, previous);
            if (flight is { } f && CheckFirstContact(world, cue, f, flightReach))
            {
                flight = null;
                sweeping = PassesThroughBalls(world, cue);
            }
            if (!struck)
            {
                previous = cue.Position;
                cue.Layer = strike.Flight is null ? TableLayers.Balls : TableLayers.CueBallFirstFlight;
                cue.AddImpulseAtPoint(strike.Force, strike.Point);
                struck = true;
                sweeping = PassesThroughBalls(world, cue);
                if (flight is { } started) flightReach = FirstReach(world, cue, started);
            }
            var stopped = _potted[0] || cue.Phase == MotionPhase.Resting;
            // The settling pass over the object balls that are awake, in ball order; a sleeping ball rests.
            if (_awakeStale) FindAwake();
            var kept = 0;
            for (var k = 0; k < _awakeCount; k++)
            {
                var i = _awake[k];
                var ball = _objectBalls[i];
                Settle(ball, _objectBallNumbers[i], now);
                stopped &= ball.Phase == MotionPhase.Resting;
                if (!ball.IsSleeping) _awake[kept++] = i;
            }
            _awakeCount = kept;
            // Every ball on the table has stopped: one that has (BallRest.HasStopped) is settling too, so it is at rest now.
            if (now > 0 && stopped) break;

            world.Step(Step);
            if (world.PendingEvents.Count > 0)
            {
                _events.Clear();
                world.DrainEvents(_events);
                foreach (var e in _events) Sense(e, record);
                _awakeStale = true;
            }
            Report(steps, world.Time);
        }
        return world.Time;
    }

    private readonly Vector2?[] _stepBalls = new Vector2?[16];

    private void Report(ShotSteps? steps, double time)
    {
        if (steps is null) return;
        for (var n = 0; n < 16; n++)
            _stepBalls[n] = _balls[n] is { } b && !_potted[n] ? new Vector2(b.Position.X, b.Position.Y) : null;
        steps(time, _stepBalls);
    }

    /// <summary>Where the balls on the table rest, in floats and exactly (null once potted).</summary>
    private void RestPositions(Vector2?[] balls, Vec3d?[]? exact)
    {
        for (var n = 0; n < 16; n++)
        {
            if (_balls[n] is not { } b || _potted[n])
            {
                balls[n] = null;
                if (exact is not null) exact[n] = null;
                continue;
            }
            var p = b.Position;
            balls[n] = new Vector2(p.X, p.Y);
            if (exact is not null) exact[n] = b.PrecisePosition;
        }
    }

    /// <summary>The game's table with the balls at rest where the table has them, in ball order, and this shot's bookkeeping afresh.</summary>
    private PhysicsWorld PrepareWorld(TableState table, Vector2? cueBallAt)
    {
        Array.Clear(_potted);
        Array.Clear(_motionKnown);
        _objectBallCount = 0;
        _awakeCount = 0;
        _awakeStale = true;
        var world = _table.Prepare(table, cueBallAt, _balls);
        for (var n = 1; n < 16; n++)
        {
            if (_balls[n] is not { } ball) continue;
            _objectBalls[_objectBallCount] = ball;
            _objectBallNumbers[_objectBallCount++] = n;
        }
        return world;
    }

    /// <summary>The awake object balls, taken afresh from every object ball on the table.</summary>
    private void FindAwake()
    {
        _awakeCount = 0;
        for (var i = 0; i < _objectBallCount; i++)
            if (!_objectBalls[i].IsSleeping) _awake[_awakeCount++] = i;
        _awakeStale = false;
    }

    /// <summary>The table and the match standing the shot starts from, in a record that is new or reset.</summary>
    private static void StartRecord(ShotRecord record, TableState table)
    {
        record.Variant = table.Variant;
        record.CalledPocket = table.CalledPocket;
        record.BreakPlayed = table.BreakPlayed;
        record.GroupsAssigned = table.GroupsAssigned;
        record.ShooterHasSolids = table.ShooterHasSolids;
        record.SolidsPotted = table.SolidsPotted;
        record.StripesPotted = table.StripesPotted;
    }

    /// <summary>A record played before, back to what a new one holds (what the shot did, all of it).</summary>
    private static void Reset(ShotRecord record)
    {
        record.ForShooter = true;
        record.BallsAtCushion.Clear();
        record.TouchedObjectBall = false;
        record.FirstBallTouched = 0;
        record.ContactsAfterFirstTouch = 0;
        record.ValidPot = false;
        record.ValidPots = 0;
        record.SolidWentDown = false;
        record.StripeWentDown = false;
        record.Foul = false;
        record.FoulText = "";
        record.Won = false;
        record.Lost = false;
    }

    private readonly record struct Strike(Vector3 Force, Vector3 Point, FirstFlight? Flight);

    /// <summary>
    /// The impulse and strike point of the stroke (the impulse <paramref name="stroke"/>, else the cue stroke
    /// <paramref name="cueStroke"/>) and, when the aim along the impulse ends on a ball the shooter may hit first,
    /// the first flight to that contact.
    /// </summary>
    private static Strike Aim(PhysicsWorld world, TableState table, Stroke? stroke, CueParts cueStroke, PhysicsBall cue)
    {
        var ball = cue.Position;
        Vector3 force, point;
        if (stroke is ImpulseStroke given)
        {
            force = given.Force;
            point = given.Point;
        }
        else
        {
            if (cueStroke.Power is < ShotStroke.MinPower or > ShotStroke.MaxPower)
                throw new ArgumentOutOfRangeException(nameof(stroke), cueStroke.Power, "Power runs from 1 to 50.");
            var direction = ShotStroke.Direction(cueStroke.Aim);
            force = ShotStroke.Impulse(direction, cueStroke.Power, table.CuePower);
            var marker = ShotSpin.MarkerOffset(ShotSpin.ClampMarker(cueStroke.Spin));
            point = ShotStroke.StrikePoint(ball, marker, direction);
        }

        var along = FirstFlight.AlongImpulse(force);
        var hit = world.SphereCast(ball, along, (float)cue.Radius, AimLine.Reach, TableLayers.SweepMask, out var sweep);
        var flight = FirstFlight.Aimed(ball, along, hit ? sweep.Collider.Tag : null, hit ? sweep.Distance : 0, table.GroupsAssigned, table.ShooterHasSolids);
        return new Strike(force, point, flight);
    }

    /// <summary>A little above <see cref="BallRest.SettlingSpeed"/>: no rounding brings a ball faster than this below it.</summary>
    private const double PlainlyMovingSpeed = 0.0714;

    private readonly bool[] _motionKnown = new bool[16];
    private readonly int[] _motionSeen = new int[16];
    private readonly double[] _settlingFrom = new double[16];

    /// <summary>
    /// The sensor lays a ball that only creeps to rest. A ball's motion says from when it can be that slow: until
    /// then it is not asked (the test itself is on the speeds the sensor reads, as the scene's sensor tests them).
    /// </summary>
    private void Settle(PhysicsBall ball, int n, double now)
    {
        if (ball.IsSleeping) return;
        if (!_motionKnown[n] || ball.MotionCount != _motionSeen[n])
        {
            _motionKnown[n] = true;
            _motionSeen[n] = ball.MotionCount;
            _settlingFrom[n] = ball.EarliestTimeAtSpeed(PlainlyMovingSpeed);
        }
        if (now < _settlingFrom[n]) return;
        if (ball.Phase == MotionPhase.Resting || BallRest.IsSettling(ball.Velocity, ball.AngularVelocity)) ball.Sleep();
    }

    /// <summary>Whether the physics lets the cue ball, on its layer, pass through what the sweeps look for (then its steps are swept).</summary>
    private static bool PassesThroughBalls(PhysicsWorld world, PhysicsBall cue) =>
        StepSweep.PassesThroughAny(TableLayers.SweepMask, (world, cue.Layer), static (s, layer) => s.world.GetLayerCollision(s.Layer, layer));

    /// <summary>The cue ball's step sweep; returns where the next step's sweep starts.</summary>
    private Vector3 SweepStep(PhysicsWorld world, PhysicsBall cue, Vector3 previous)
    {
        var position = cue.Position;
        var movement = position - previous;
        var moved = movement.LengthSquared();
        var radius = (float)cue.Radius;
        if (StepSweep.IsLong(moved, radius) && PassesThroughBalls(world, cue) && cue.IsOnTable && !_potted[0] && StepSweep.IsPhysicalMove(MathF.Sqrt(moved), cue.Velocity.Length(), Step))
        {
            var length = MathF.Sqrt(moved);
            var direction = movement / length;
            if (world.SphereCast(previous, direction, radius, length, TableLayers.SweepMask, out var hit) &&
                StepSweep.IsObstacle(hit.Collider.IsTrigger, hit.Collider.Tag, cue.Tag) && StepSweep.Stops(hit.Distance, length))
                Move(cue, previous + direction * hit.Distance);
        }
        return cue.Position;
    }

    /// <summary>
    /// How far along the first flight's line its sweep first meets a ball or cushion. Nothing on the table moves
    /// while the cue ball flies through the balls, so the check's sweep finds nothing until the cue ball has come
    /// that far.
    /// </summary>
    private static float FirstReach(PhysicsWorld world, PhysicsBall cue, FirstFlight flight) =>
        world.SphereCast(flight.Start, flight.Direction, (float)cue.Radius, FarAway, TableLayers.SweepMask, out var hit) ? hit.Distance : float.MaxValue;

    private const float FarAway = 1e6f;

    /// <summary>The first-contact correction; true once the flight is over.</summary>
    private static bool CheckFirstContact(PhysicsWorld world, PhysicsBall cue, FirstFlight flight, float reach)
    {
        if (cue.Layer != TableLayers.CueBallFirstFlight) return false;
        var now = cue.Position;
        var travelled = flight.Travelled(now);
        if (travelled < reach - StepSweep.ContactTolerance) return false;
        if (!world.SphereCast(flight.Start, flight.Direction, (float)cue.Radius, travelled, TableLayers.SweepMask, out var hit) ||
            !FirstFlight.Reached(hit.Collider.IsTrigger, hit.Collider.Tag)) return false;
        Move(cue, flight.ContactAt(now.Z));
        cue.Layer = TableLayers.Balls;
        return true;
    }

    /// <summary>
    /// A ball moved by a rule (not by the physics): as the game's bodies carry such a move into the physics, its
    /// speed and spin go in again as the single-precision values a body holds.
    /// </summary>
    private static void Move(PhysicsBall ball, Vector3 position)
    {
        ball.Position = position;
        ball.Velocity = ball.Velocity;
        ball.AngularVelocity = ball.AngularVelocity;
    }

    /// <summary>What the table's sensor makes of an event of the step.</summary>
    private void Sense(in PhysicsEvent e, ShotRecord record)
    {
        if (e.Ball.UserData is not int n) return;
        switch (e.Kind)
        {
            case PhysicsEventKind.CollisionEnter when e.Other is PhysicsBall { UserData: int other }:
                TableSensor.Balls(record, n, other);
                break;
            case PhysicsEventKind.CollisionEnter when e.OtherTag == BallTags.Bumper:
                TableSensor.Cushion(record, n);
                break;
            case PhysicsEventKind.TriggerEnter when TableSensor.IsPocket(e.OtherTag) && !_potted[n] && e.Ball.IsOnTable:
                _potted[n] = true;
                TableSensor.Pocket(record, e.Ball.Tag, e.OtherTag);
                PottedBall.TakeOff(e.Ball);
                if (n > 0) LeaveObjectBalls(n);
                break;
        }
    }

    private void LeaveObjectBalls(int n)
    {
        var i = Array.IndexOf(_objectBallNumbers, n, 0, _objectBallCount);
        _objectBallCount--;
        Array.Copy(_objectBalls, i + 1, _objectBalls, i, _objectBallCount - i);
        Array.Copy(_objectBallNumbers, i + 1, _objectBallNumbers, i, _objectBallCount - i);
    }
}

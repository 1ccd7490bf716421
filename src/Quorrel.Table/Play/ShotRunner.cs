using System.Numerics;
using Quorrel.Physics;

namespace Quorrel.Table;

/// <summary>
/// Plays one shot on a fresh physics world with the standard table and returns what the game scene would
/// record: the shot record, the rules' judgement and where the balls come to rest. It steps the world as the
/// game does, with the same rules in the same order each step: the sensor lays settling balls to rest, the
/// cue ball's step sweep and first-contact correction act on its first flight, the stroke goes in on the
/// first step, and after the step the sensor records contacts and takes potted balls off the table. The shot
/// is over when every ball on the table has stopped. One runner per thread.
/// </summary>
public sealed class ShotRunner
{
    /// <summary>The game's physics step.</summary>
    public const float Step = 1f / 200f;
    /// <summary>Simulated seconds after which a shot is cut off (no shot of the game rolls this long).</summary>
    public const double TimeLimit = 40;

    private readonly List<PhysicsEvent> _events = new(64);
    private readonly PhysicsBall?[] _balls = new PhysicsBall?[16];
    private readonly bool[] _potted = new bool[16];
    // The object balls on the table, in ball order, and their numbers: what each step's settling pass goes through.
    private readonly PhysicsBall[] _objectBalls = new PhysicsBall[15];
    private readonly int[] _objectBallNumbers = new int[15];
    private int _objectBallCount;

    /// <summary>
    /// Plays <paramref name="stroke"/> on <paramref name="table"/>. With the cue ball in hand,
    /// <paramref name="cueBallAt"/> is where the shooter put it (the rules of where it may go are the caller's).
    /// <paramref name="steps"/>, when given, sees the balls before the stroke and after every step; it only reads,
    /// so the shot ends as it would without it.
    /// </summary>
    public ShotResult Run(TableState table, Stroke stroke, Vector2? cueBallAt = null, ShotSteps? steps = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(stroke);
        if (table.Balls.Length != 16) throw new ArgumentException("A table has balls 0 to 15.", nameof(table));
        if (cueBallAt is not null && !table.CueBallInHand) throw new ArgumentException("Only a cue ball in hand can be placed.", nameof(cueBallAt));

        var world = NewWorld(table, cueBallAt);
        var cue = _balls[0] ?? throw new ArgumentException("The cue ball must be on the table or in hand.", nameof(table));
        var record = NewRecord(table);
        var strike = Aim(world, table, stroke, cue);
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
            for (var i = 0; i < _objectBallCount; i++)
            {
                var ball = _objectBalls[i];
                if (!ball.IsSleeping) Settle(ball, _objectBallNumbers[i], now);
                stopped &= ball.Phase == MotionPhase.Resting;
            }
            // Every ball on the table has stopped: one that has (BallRest.HasStopped) is settling too, so it is at rest now.
            if (now > 0 && stopped) break;

            world.Step(Step);
            _events.Clear();
            world.DrainEvents(_events);
            foreach (var e in _events) Sense(e, record);
            Report(steps, world.Time);
        }

        var balls = new Vector2?[16];
        var exact = new Vec3d?[16];
        for (var n = 0; n < 16; n++)
        {
            if (_balls[n] is not { } b || _potted[n]) continue;
            var p = b.Position;
            balls[n] = new Vector2(p.X, p.Y);
            exact[n] = b.PrecisePosition;
        }
        return new ShotResult(record, EightBallRules.Evaluate(record), balls, exact, world.Time);
    }

    private readonly Vector2?[] _stepBalls = new Vector2?[16];

    private void Report(ShotSteps? steps, double time)
    {
        if (steps is null) return;
        for (var n = 0; n < 16; n++)
            _stepBalls[n] = _balls[n] is { } b && !_potted[n] ? new Vector2(b.Position.X, b.Position.Y) : null;
        steps(time, _stepBalls);
    }

    /// <summary>The game's table with the balls at rest where the table has them, in ball order.</summary>
    private PhysicsWorld NewWorld(TableState table, Vector2? cueBallAt)
    {
        var world = new PhysicsWorld();
        StandardTable.Layout.AddTo(world, TableLayers.Cushions);
        world.SetLayerCollision(TableLayers.CueBallFirstFlight, TableLayers.Balls, false);
        Array.Clear(_balls);
        Array.Clear(_potted);
        Array.Fill(_motionSeen, -1);
        _objectBallCount = 0;
        for (var n = 0; n < 16; n++)
        {
            var at = n == 0 && cueBallAt is { } placed ? placed : table.Balls[n];
            if (at is not { } p) continue;
            var ball = world.CreateBall(new Vector3(p, TableGeometry.BallZ), n == 0 ? BallTags.WhiteBall : BallTags.ForBall(n), TableLayers.Balls);
            ball.Radius = TableGeometry.BallRadius;
            ball.Mass = ShotStroke.BallMass;
            ball.MaxAngularVelocity = ShotStroke.BallMaxSpin;
            ball.UserData = n;
            _balls[n] = ball;
            if (n == 0) continue;
            _objectBalls[_objectBallCount] = ball;
            _objectBallNumbers[_objectBallCount++] = n;
        }
        return world;
    }

    private static ShotRecord NewRecord(TableState table) => new()
    {
        Variant = table.Variant,
        CalledPocket = table.CalledPocket,
        BreakPlayed = table.BreakPlayed,
        GroupsAssigned = table.GroupsAssigned,
        ShooterHasSolids = table.ShooterHasSolids,
        SolidsPotted = table.SolidsPotted,
        StripesPotted = table.StripesPotted,
    };

    private readonly record struct Strike(Vector3 Force, Vector3 Point, FirstFlight? Flight);

    /// <summary>
    /// The impulse and strike point of the stroke and, when the aim along the impulse ends on a ball the shooter may
    /// hit first, the first flight to that contact.
    /// </summary>
    private static Strike Aim(PhysicsWorld world, TableState table, Stroke stroke, PhysicsBall cue)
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
            var cueStroke = (CueStroke)stroke;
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

    private readonly int[] _motionSeen = new int[16];
    private readonly double[] _settlingFrom = new double[16];

    /// <summary>
    /// The sensor lays a ball that only creeps to rest. A ball's motion says from when it can be that slow: until
    /// then it is not asked (the test itself is on the speeds the sensor reads, as the scene's sensor tests them).
    /// </summary>
    private void Settle(PhysicsBall ball, int n, double now)
    {
        if (ball.IsSleeping) return;
        if (ball.MotionCount != _motionSeen[n])
        {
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

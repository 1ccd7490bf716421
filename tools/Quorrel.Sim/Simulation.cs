using System.Numerics;
using Quorrel.Physics;
using Quorrel.Table;

namespace Quorrel.Sim;

/// <summary>One reported event of a run: a ball-ball contact is reported once, for the pair.</summary>
public sealed record SimEvent(double Time, string Kind, IReadOnlyList<string> Ids, string? Pocket, double Speed);

/// <summary>A ball at the end of a run.</summary>
public sealed record BallResult(string Id, Vec3d Position, Vec3d Velocity, Vec3d AngularVelocity, bool Active, bool OnTable, string? Pocket, MotionPhase Phase);

/// <summary>Outcome of a run. <see cref="TimeToRest"/> is null when the balls still moved at the time limit.</summary>
public sealed record SimResult(IReadOnlyList<SimEvent> Events, IReadOnlyList<BallResult> Balls, double Time, double? TimeToRest, long Steps, long Contacts);

/// <summary>
/// Runs a table state on the standard table with fixed steps until every ball on the table rests or the time
/// limit is reached. A ball that enters a pocket is potted as the game does it (<see cref="PottedBall.TakeOff"/>): its
/// constraints are cleared and it sinks at 5 units/s without spin, so it leaves the table and meets nothing more.
/// </summary>
public static class Simulation
{
    public static SimResult Run(SimInput input)
    {
        var world = new PhysicsWorld(input.Parameters);
        StandardTable.Layout.AddTo(world);
        var balls = new List<PhysicsBall>();
        var pocketOf = new Dictionary<PhysicsBall, string>();
        foreach (var b in input.Balls)
        {
            var ball = world.CreateBall(b.Position, b.Id, b.Layer);
            ball.MaxAngularVelocity = input.MaxAngularVelocity;
            if (b.Mass is { } mass) ball.Mass = mass;
            ball.PreciseVelocity = b.Velocity;
            ball.PreciseAngularVelocity = b.AngularVelocity;
            ball.Enabled = b.Active;
            balls.Add(ball);
        }

        FirstFlight? flight = null;
        if (input.Stroke is { } stroke)
        {
            var cue = balls.First(b => b.Tag == stroke.Ball);
            flight = FirstFlight.Begin(world, cue, stroke);
            cue.AddImpulseAtPoint(stroke.Impulse, stroke.Point);
        }

        var events = new List<SimEvent>();
        var drained = new List<PhysicsEvent>();
        long steps = 0;
        double? timeToRest = null;
        while (true)
        {
            if (AllResting(balls))
            {
                timeToRest = world.Time;
                break;
            }
            if (world.Time >= input.TimeLimit) break;
            world.Step(input.Step);
            steps++;
            flight?.Check();
            drained.Clear();
            world.DrainEvents(drained);
            foreach (var e in drained)
            {
                Report(e, events);
                if (e.Kind == PhysicsEventKind.TriggerEnter && e.Ball.IsOnTable)
                {
                    pocketOf[e.Ball] = e.OtherTag;
                    PottedBall.TakeOff(e.Ball);
                }
            }
        }

        var results = balls.Select(b => new BallResult(b.Tag, b.PrecisePosition, b.PreciseVelocity, b.PreciseAngularVelocity,
            b.Enabled, b.IsOnTable, pocketOf.GetValueOrDefault(b), b.Phase)).ToList();
        return new SimResult(events, results, world.Time, timeToRest, steps, world.ContactCount);
    }

    private static bool AllResting(List<PhysicsBall> balls) =>
        balls.All(b => !b.Enabled || !b.IsOnTable || b.Phase == MotionPhase.Resting);

    private static void Report(PhysicsEvent e, List<SimEvent> events)
    {
        switch (e.Kind)
        {
            case PhysicsEventKind.CollisionEnter when e.Other is PhysicsBall other:
                // The pair comes as two reports in a row; keep the first ball's.
                if (e.Ball.Index < other.Index) events.Add(new SimEvent(e.Time, "ball", [e.Ball.Tag, other.Tag], null, e.RelativeSpeed));
                break;
            case PhysicsEventKind.CollisionEnter:
                events.Add(new SimEvent(e.Time, "cushion", [e.Ball.Tag], null, e.RelativeSpeed));
                break;
            case PhysicsEventKind.TriggerEnter:
                events.Add(new SimEvent(e.Time, "pocket", [e.Ball.Tag], e.OtherTag, e.RelativeSpeed));
                break;
            default:
                events.Add(new SimEvent(e.Time, "pocketExit", [e.Ball.Tag], e.OtherTag, e.RelativeSpeed));
                break;
        }
    }

    /// <summary>
    /// The game's first flight: when the aim ends on a ball, the cue ball travels on its own layer that does not
    /// meet the object balls and is put at the aimed contact position once its path reaches a collider.
    /// </summary>
    private sealed class FirstFlight
    {
        private readonly PhysicsWorld _world;
        private readonly PhysicsBall _cue;
        private readonly Vector3 _start;
        private readonly Vector3 _direction;
        private readonly Vector3 _ghost;
        private readonly int _homeLayer;
        private bool _done;

        private FirstFlight(PhysicsWorld world, PhysicsBall cue, Vector3 direction, Vector3 ghost)
        {
            this._world = world;
            this._cue = cue;
            _start = cue.Position;
            this._direction = direction;
            this._ghost = ghost;
            _homeLayer = cue.Layer;
        }

        public static FirstFlight? Begin(PhysicsWorld world, PhysicsBall cue, StrokeInput stroke)
        {
            if (stroke.FirstFlightLayer is not { } layer) return null;
            var direction = Vector3.Normalize(new Vector3((float)stroke.Impulse.X, (float)stroke.Impulse.Y, 0));
            if (!float.IsFinite(direction.X)) return null;
            const float AimLength = 10f;
            if (!world.SphereCast(cue.Position, direction, (float)cue.Radius, AimLength, PhysicsWorld.AllLayers, out var aim, cue)
                || aim.Collider is not PhysicsBall) return null;
            var flight = new FirstFlight(world, cue, direction, aim.Centre);
            world.SetLayerCollision(layer, SimInput.BallLayer, false);
            cue.Layer = layer;
            return flight;
        }

        public void Check()
        {
            if (_done) return;
            float travelled = Vector3.Distance(_start, _cue.Position);
            if (_world.SphereCast(_start, _direction, (float)_cue.Radius, travelled, PhysicsWorld.AllLayers, out var hit, _cue)
                && hit.Collider.Tag != _cue.Tag)
            {
                _cue.Position = new Vector3(_ghost.X, _ghost.Y, _cue.Position.Z);
                _cue.Layer = _homeLayer;
                _done = true;
            }
        }
    }
}

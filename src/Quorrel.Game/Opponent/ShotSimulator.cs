using System.Numerics;
using Quorrel.Game.Rules;
using Quorrel.Game.Scenes;
using Quorrel.Game.Shot;
using Quorrel.Game.Table;
using Quorrel.Physics;

namespace Quorrel.Game.Opponent;

/// <summary>What a simulated shot did: the rules' judgement and where the balls came to rest.</summary>
public sealed record SimulatedShot(ShotOutcome Outcome, ShotRecord Record, Vector2?[] Balls, double Seconds)
{
    public bool CueBallPotted => Balls[0] is null;
}

/// <summary>
/// Plays a shot on a private copy of the table: a fresh physics world with the game's table, balls and
/// stroke, stepped as the game steps it until every ball rests, its contacts and pots recorded through
/// the eight-ball rules as the table's sensors record them. One simulator per thread.
/// </summary>
public sealed class ShotSimulator
{
    /// <summary>The game's fixed step.</summary>
    public const double Step = 1.0 / 200;
    /// <summary>Simulated seconds after which a shot is cut off (no shot of the game rolls this long).</summary>
    public const double TimeLimit = 40;

    private readonly List<PhysicsEvent> events = new(64);

    public SimulatedShot Run(TableState table, ShotPlan plan)
    {
        var world = new PhysicsWorld();
        StandardTable.Layout.AddTo(world);
        var balls = new PhysicsBall?[16];
        for (var n = 0; n < 16; n++)
        {
            var at = n == 0 && plan.CuePlacement is { } placed ? placed : table.Balls[n];
            if (at is not { } p) continue;
            var ball = world.CreateBall(new Vector3(p, TableGeometry.BallZ), n == 0 ? BallTags.WhiteBall : BallTags.ForBall(n), Engine.Layers.Balls);
            ball.Mass = GameSceneBuilder.BallMass;
            ball.MaxAngularVelocity = GameSceneBuilder.BallMaxSpin;
            ball.UserData = n;
            balls[n] = ball;
        }
        var record = new ShotRecord
        {
            Variant = table.Variant,
            CalledPocket = plan.Pocket,
            BreakPlayed = table.BreakPlayed,
            GroupsAssigned = table.GroupsAssigned,
            ShooterHasSolids = table.ShooterHasSolids,
            SolidsPotted = table.SolidsPotted,
            StripesPotted = table.StripesPotted,
        };

        var cue = balls[0] ?? throw new ArgumentException("The cue ball must be on the table or in hand.", nameof(table));
        Strike(cue, plan, table.CuePower);

        var potted = new bool[16];
        while (world.Time < TimeLimit && !AllResting(balls, potted))
        {
            world.Step(Step);
            events.Clear();
            world.DrainEvents(events);
            foreach (var e in events) Record(e, record, potted);
        }

        var final = new Vector2?[16];
        for (var n = 0; n < 16; n++)
            if (balls[n] is { } b && !potted[n]) final[n] = new Vector2(b.Position.X, b.Position.Y);
        return new SimulatedShot(EightBallRules.Evaluate(record), record, final, world.Time);
    }

    /// <summary>The impulse of <see cref="CueController.shotMyTurn"/>: power steps along the aim, at the spin point turned with the shot.</summary>
    private static void Strike(PhysicsBall cue, ShotPlan plan, int cuePower)
    {
        var direction = plan.Direction;
        var force = new Vector3(direction, 0) * plan.Power * CueController.ShotStrength(cuePower);
        var marker = ShotSpin.MarkerOffset(ShotSpin.ClampMarker(new Vector2(plan.SpinX, plan.SpinY)));
        var point = cue.Position + ShotSpin.StrikeOffset(marker, new Vector3(direction, 0));
        cue.AddImpulseAtPoint(force, point);
    }

    private static void Record(in PhysicsEvent e, ShotRecord record, bool[] potted)
    {
        if (e.Ball.UserData is not int n) return;
        switch (e.Kind)
        {
            case PhysicsEventKind.TriggerEnter when e.Ball.IsOnTable && !potted[n]:
                potted[n] = true;
                EightBallRules.Pocketed(record, n, BallTags.PocketOf(e.OtherTag));
                var v = e.Ball.Velocity;
                e.Ball.Constraints = BodyConstraints.None;
                e.Ball.Velocity = new Vector3(v.X, v.Y, LockZPosition.SinkSpeed);
                break;
            case PhysicsEventKind.CollisionEnter when e.Other is CushionSegment && !potted[n]:
                EightBallRules.Cushion(record, n);
                break;
            case PhysicsEventKind.CollisionEnter when n == 0 && e.Other.UserData is int other && !record.TouchedObjectBall:
                EightBallRules.CueBallTouched(record, other);
                break;
        }
    }

    private static bool AllResting(PhysicsBall?[] balls, bool[] potted)
    {
        for (var n = 0; n < balls.Length; n++)
        {
            if (balls[n] is not { } b || potted[n]) continue;
            if (b.Phase != MotionPhase.Resting) return false;
        }
        return true;
    }
}

using System.Numerics;
using Quorrel.Table;

namespace Quorrel.Physics.Tests;

/// <summary>Small worlds the physics tests share.</summary>
internal static class Worlds
{
    public const double Step = 1.0 / 200;
    public static readonly PhysicsParameters Parameters = new();
    public static double G => Parameters.Gravity;
    public static double R => Parameters.BallRadius;

    /// <summary>A world with no cushions or pockets: just cloth.</summary>
    public static PhysicsWorld Cloth() => new();

    /// <summary>The game's table.</summary>
    public static PhysicsWorld Table()
    {
        var world = new PhysicsWorld();
        StandardTable.Layout.AddTo(world);
        return world;
    }

    /// <summary>A closed box of cushions (no pockets) from (−5, −2.5) to (5, 2.5).</summary>
    public static PhysicsWorld Box()
    {
        var world = new PhysicsWorld();
        var corners = new Vector2[] { new(-5, -2.5f), new(5, -2.5f), new(5, 2.5f), new(-5, 2.5f) };
        for (int i = 0; i < 4; i++) world.AddCushion(corners[i], corners[(i + 1) % 4]);
        return world;
    }

    public static PhysicsBall Ball(this PhysicsWorld world, double x, double y, string tag = "", int layer = 8)
    {
        var ball = world.CreateBall(new Vec3d(x, y, 0), tag, layer);
        ball.MaxAngularVelocity = 150;
        return ball;
    }

    /// <summary>Steps until every ball on the table rests, handling pockets as the game does; returns the events.</summary>
    public static List<PhysicsEvent> RunToRest(this PhysicsWorld world, double limit = 60, Action? afterStep = null)
    {
        var all = new List<PhysicsEvent>();
        var step = new List<PhysicsEvent>();
        while (world.Time < limit && world.Balls.Any(b => b.Enabled && b.IsOnTable && b.Phase != MotionPhase.Resting))
        {
            world.Step(Step);
            step.Clear();
            world.DrainEvents(step);
            foreach (var e in step)
            {
                if (e.Kind == PhysicsEventKind.TriggerEnter && e.Ball.IsOnTable) Pot(e.Ball);
            }
            all.AddRange(step);
            afterStep?.Invoke();
        }
        return all;
    }

    /// <summary>What the game does to a potted ball: constraints cleared, sinking at 5 units/s.</summary>
    public static void Pot(PhysicsBall ball)
    {
        var v = ball.Velocity;
        ball.Constraints = BodyConstraints.None;
        ball.Velocity = v with { Z = 5 };
    }

    /// <summary>Kinetic energy, translation plus rotation.</summary>
    public static double Energy(double mass, double inertia, Vec3d v, Vec3d w) =>
        0.5 * mass * v.LengthSquared + 0.5 * inertia * w.LengthSquared;
}

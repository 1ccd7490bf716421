using System.Numerics;
using Quorrel.Physics;

namespace Quorrel.Table;

/// <summary>
/// The standard table's physics world, kept from shot to shot by one <see cref="ShotRunner"/>. For each shot it
/// is rewound and its balls go back to rest where the next table has them; a table with a ball the world lacks
/// builds a new world. A rewound world computes exactly what a new one computes: its balls keep the ball order
/// (a ball the table lacks leaves the world) and each is written back to its state as a new world creates it.
/// </summary>
internal sealed class TableWorld
{
    private PhysicsWorld? _world;
    // The world's balls by number; null: not in the world.
    private readonly PhysicsBall?[] _held = new PhysicsBall?[16];

    /// <summary>
    /// The world for a shot on <paramref name="table"/> (the cue ball at <paramref name="cueBallAt"/> when given):
    /// every ball of the table at rest on it, in ball order; <paramref name="balls"/> gets them by number (null
    /// for a ball not on the table).
    /// </summary>
    public PhysicsWorld Prepare(TableState table, Vector2? cueBallAt, PhysicsBall?[] balls)
    {
        Array.Clear(balls);
        return _world is { } kept && HoldsEveryBall(table, cueBallAt) ? Rewound(kept, table, cueBallAt, balls) : New(table, cueBallAt, balls);
    }

    private static Vector2? StartOf(TableState table, Vector2? cueBallAt, int n) => n == 0 && cueBallAt is { } placed ? placed : table.Balls[n];

    private bool HoldsEveryBall(TableState table, Vector2? cueBallAt)
    {
        for (var n = 0; n < 16; n++)
            if (StartOf(table, cueBallAt, n) is not null && _held[n] is null) return false;
        return true;
    }

    private PhysicsWorld New(TableState table, Vector2? cueBallAt, PhysicsBall?[] balls)
    {
        var world = new PhysicsWorld();
        StandardTable.Layout.AddTo(world, TableLayers.Cushions);
        world.SetLayerCollision(TableLayers.CueBallFirstFlight, TableLayers.Balls, false);
        Array.Clear(_held);
        for (var n = 0; n < 16; n++)
        {
            if (StartOf(table, cueBallAt, n) is not { } p) continue;
            var ball = world.CreateBall(new Vector3(p, TableGeometry.BallZ), n == 0 ? BallTags.WhiteBall : BallTags.ForBall(n), TableLayers.Balls);
            ball.Radius = TableGeometry.BallRadius;
            ball.Mass = ShotStroke.BallMass;
            ball.MaxAngularVelocity = ShotStroke.BallMaxSpin;
            ball.UserData = n;
            _held[n] = balls[n] = ball;
        }
        _world = world;
        return world;
    }

    private PhysicsWorld Rewound(PhysicsWorld world, TableState table, Vector2? cueBallAt, PhysicsBall?[] balls)
    {
        for (var n = 0; n < 16; n++)
        {
            if (_held[n] is not { } extra || StartOf(table, cueBallAt, n) is not null) continue;
            world.RemoveBall(extra);
            _held[n] = null;
        }
        world.Rewind();
        for (var n = 0; n < 16; n++)
        {
            if (_held[n] is not { } ball || StartOf(table, cueBallAt, n) is not { } p) continue;
            ball.Constraints = BodyConstraints.FreezePositionZ;
            ball.Layer = TableLayers.Balls;
            // Still first, so that the placement starts a resting motion and the ball sleeps there, as a new one does.
            ball.Sleep();
            ball.Position = new Vector3(p, TableGeometry.BallZ);
            ball.Sleep();
            balls[n] = ball;
        }
        return world;
    }
}

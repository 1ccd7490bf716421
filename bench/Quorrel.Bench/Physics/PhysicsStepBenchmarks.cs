using BenchmarkDotNet.Attributes;
using Quorrel.Physics;
using Quorrel.Table;

namespace Quorrel.Bench.Physics;

/// <summary>
/// Cost of physics steps with all sixteen balls moving on the game's table: a single step right after the game
/// wrote every ball's state (all events searched afresh, the dearest step there is), and the average step of the
/// following quarter second (contacts included).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const int Steps = 50;
    private PhysicsWorld _world = null!;
    private readonly List<PhysicsBall> _balls = [];

    [GlobalSetup]
    public void Setup()
    {
        _world = new PhysicsWorld();
        StandardTable.Layout.AddTo(_world);
        for (int i = 0; i < 16; i++) _balls.Add(_world.CreateBall(Vec3d.Zero, "Ball" + i, 8));
        foreach (var b in _balls) b.MaxAngularVelocity = 150;
    }

    [Benchmark]
    public void StepAfterWritingSixteenStates()
    {
        Scatter();
        _world.Step(1.0 / 200);
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void StepWithSixteenMoving()
    {
        Scatter();
        for (int i = 0; i < Steps; i++) _world.Step(1.0 / 200);
    }

    // Four rows of four balls across the table, each heading its own way at 2 to 10 units/s.
    private void Scatter()
    {
        for (int i = 0; i < _balls.Count; i++)
        {
            var b = _balls[i];
            b.PrecisePosition = new Vec3d(-4 + 2.4 * (i % 4), -2.6 + 1.3 * (i / 4), 0);
            double angle = 0.7 + 1.9 * i;
            double speed = 2 + 8 * (i % 5) / 4.0;
            b.PreciseVelocity = new Vec3d(speed * Math.Cos(angle), speed * Math.Sin(angle), 0);
            b.PreciseAngularVelocity = new Vec3d(0, 0, 10 - i);
        }
    }
}

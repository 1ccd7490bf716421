using Quorrel.Physics;
using Quorrel.Table;

namespace Quorrel.Sim;

/// <summary>
/// The opening break: fifteen balls racked as the game racks them (apex on the foot spot, rows 0.9 diameters
/// apart, balls of a row touching) and the cue ball on the break line struck full at the strongest stroke.
/// </summary>
public static class BreakScenario
{
    /// <summary>Cue-ball speed of the strongest stroke, units/s.</summary>
    public const double StrongestStrokeSpeed = 33;

    public const double BreakLineX = -2.7356;

    // Rack slot (row, column) of ball n at index n − 1: balls 1, 8, 9 and 15 where the game always puts them.
    private static readonly (int Row, int Column)[] Slots =
    [
        (4, 0), (0, 0), (1, 0), (1, 1), (2, 0), (2, 2), (3, 0), (2, 1),
        (4, 3), (3, 1), (3, 2), (3, 3), (4, 1), (4, 2), (4, 4),
    ];

    /// <summary>Foot spot: three quarters along the table, on its long axis.</summary>
    public static Vec3d Apex => new(StandardTable.Left + 0.75 * (StandardTable.Right - StandardTable.Left), StandardTable.CentreY, 0);

    /// <summary>The break as simulator input; <paramref name="speed"/> sets the stroke.</summary>
    public static SimInput Create(double speed = StrongestStrokeSpeed, double mass = 1.0)
    {
        var parameters = new PhysicsParameters { DefaultMass = mass };
        double d = 2 * parameters.BallRadius;
        double r = parameters.BallRadius;
        var apex = Apex;
        var balls = new List<BallInput>
        {
            new("WhiteBall", new Vec3d(BreakLineX, StandardTable.CentreY, 0), Vec3d.Zero, Vec3d.Zero, true, null, SimInput.BallLayer),
        };
        for (int n = 1; n <= 15; n++)
        {
            var (row, column) = Slots[n - 1];
            var position = new Vec3d(apex.X + 0.9 * d * row, apex.Y + r * row - d * column, 0);
            balls.Add(new BallInput("Ball" + n, position, Vec3d.Zero, Vec3d.Zero, true, null, SimInput.BallLayer));
        }
        var cue = balls[0].Position;
        var stroke = new StrokeInput("WhiteBall", new Vec3d(speed * mass, 0, 0), cue, null);
        return new SimInput(balls, stroke, parameters, SimInput.DefaultMaxAngularVelocity, SimInput.DefaultTimeLimit, SimInput.DefaultStep);
    }
}

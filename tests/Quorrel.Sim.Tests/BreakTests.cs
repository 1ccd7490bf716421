using Quorrel.Physics;

namespace Quorrel.Sim.Tests;

public class BreakTests
{
    /// <summary>
    /// The strongest break from places along the break line: the cue ball shifted across the table and struck
    /// straight, or aimed at the apex ball, or struck at a small angle from the middle.
    /// </summary>
    public static readonly (double Shift, double AngleDegrees, bool AimAtApex)[] Breaks =
    [
        (-0.3, 0, false), (-0.2, 0, false), (-0.1, 0, false), (-0.05, 0, false), (0, 0, false),
        (0.05, 0, false), (0.1, 0, false), (0.2, 0, false), (0.3, 0, false),
        (-0.25, 0, true), (0.15, 0, true), (0, -1.5, false), (0, 0.7, false), (0, 2, false),
    ];

    private static SimResult Break(double shift, double angleDegrees, bool aimAtApex)
    {
        var input = BreakScenario.Create();
        var apex = BreakScenario.Apex;
        var cue = new Vec3d(BreakScenario.BreakLineX, apex.Y + shift, 0);
        double angle = angleDegrees * Math.PI / 180;
        var direction = aimAtApex ? (apex - cue) / (apex - cue).Length : new Vec3d(Math.Cos(angle), Math.Sin(angle), 0);
        var balls = input.Balls.ToList();
        balls[0] = balls[0] with { Position = cue };
        return Simulation.Run(input with
        {
            Balls = balls,
            Stroke = input.Stroke! with { Impulse = direction * BreakScenario.StrongestStrokeSpeed, Point = cue },
        });
    }

    [Fact]
    public void TheStrongestBreakScattersTheRackFromAlmostAnywhereOnTheBreakLine()
    {
        int valid = 0;
        var cushioned = new List<int>();
        foreach (var (shift, angle, aim) in Breaks)
        {
            var result = Break(shift, angle, aim);
            var objectEvents = result.Events.Where(e => e.Ids[0] != "WhiteBall").ToList();
            int toCushion = objectEvents.Where(e => e.Kind == "cushion").Select(e => e.Ids[0]).Distinct().Count();
            bool potted = objectEvents.Any(e => e.Kind == "pocket");
            // The game's rule: a valid break pots a ball or drives at least four object balls to a cushion.
            if (potted || toCushion >= 4) valid++;
            cushioned.Add(toCushion);
            Assert.NotNull(result.TimeToRest);
        }
        Assert.True(valid >= 0.8 * Breaks.Length, $"{valid} of {Breaks.Length} breaks valid; balls to a cushion: {string.Join(", ", cushioned)}");
    }
}

/*
 * Checks the standard table in two ways: the layout's pocket data is read directly, and balls are
 * played on a world built from that layout. The played tests give a ball a velocity and let
 * RunToRest step the world, sink potted balls and return the events to judge.
 */
using System.Numerics;
using Quorrel.Table;
using static Quorrel.Physics.Tests.Worlds;

namespace Quorrel.Physics.Tests;

public class StandardTableTests
{
    [Fact]
    public void PocketsAreNumberedFromTopLeftWithTheirMouthWidths()
    {
        var pockets = StandardTable.Layout.Pockets;
        Assert.Equal(["Pot1", "Pot2", "Pot3", "Pot4", "Pot5", "Pot6"], pockets.Select(p => p.Tag));
        var left = StandardTable.Left;
        var right = StandardTable.Right;
        Assert.True(Vector2.Distance(pockets[0].Centre, new Vector2(left, StandardTable.Top)) < 0.1f);
        Assert.True(Vector2.Distance(pockets[2].Centre, new Vector2(right, StandardTable.Top)) < 0.1f);
        Assert.True(Vector2.Distance(pockets[3].Centre, new Vector2(left, StandardTable.Bottom)) < 0.1f);
        Assert.True(Vector2.Distance(pockets[5].Centre, new Vector2(right, StandardTable.Bottom)) < 0.1f);
        // Y grows towards the top rail, and the side pockets have their centres beyond the rails.
        Assert.True(pockets[1].Centre.Y > StandardTable.Top && pockets[4].Centre.Y < StandardTable.Bottom);
        Assert.Equal(StandardTable.CentreX, pockets[1].Centre.X, 1e-6f);
        foreach (var p in pockets)
        {
            float mouth = Vector2.Distance(p.MouthA, p.MouthB);
            // The side pockets, 2 and 5, are wider: 2.2 * 0.38 = 0.836 against 0.76 at the
            // corners.
            Assert.Equal(p.Number is 2 or 5 ? 2.2f * 0.38f : 2 * 0.38f, mouth, 1e-5f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void ABallSentAtAPocketDropsInIt(int number)
    {
        var world = Worlds.Table();
        var pocket = StandardTable.Layout.Pockets[number - 1];
        // For a side pocket the start is moved 0.7 along x, so the ball comes in at a slant
        // instead of square to the mouth.
        var start = new Vector2(StandardTable.CentreX + (number is 2 or 5 ? 0.7f : 0), StandardTable.CentreY);
        var ball = world.Ball(start.X, start.Y);
        var direction = Vector2.Normalize(pocket.Centre - start);
        ball.Velocity = new Vector3(direction * 7, 0);
        var events = world.RunToRest();
        Assert.Equal(("Pot" + number), Assert.Single(events, e => e.Kind == PhysicsEventKind.TriggerEnter).OtherTag);
        Assert.Equal(MotionPhase.Free, ball.Phase);
    }

    [Fact]
    public void ABallRollingAlongTheTopRailPassesTheSidePocket()
    {
        var world = Worlds.Table();
        var ball = world.Ball(-3, StandardTable.Top - R);
        ball.PreciseVelocity = new Vec3d(4, 0, 0);
        // A spin of -v/R about y matches the speed, so the ball rolls without slipping from the
        // start.
        ball.PreciseAngularVelocity = new Vec3d(0, -4 / R, 0);
        var events = world.RunToRest();
        Assert.DoesNotContain(events, e => e.OtherTag == "Pot2");
        // Either the ball got past the side pocket or it dropped elsewhere, since Pot2 is ruled
        // out above.
        Assert.True(ball.PrecisePosition.X > StandardTable.CentreX + 0.5 || ball.Phase == MotionPhase.Free);
    }
}

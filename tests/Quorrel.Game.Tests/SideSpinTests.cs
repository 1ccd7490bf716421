using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Scenes;
using Quorrel.Table;

namespace Quorrel.Game.Tests;

/// <summary>Side spin is measured across the shot: the same marker gives the same english whichever way the cue points.</summary>
public class SideSpinTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(37f)]
    public void Right_spin_turns_the_cue_ball_the_same_way_in_every_direction(float degrees)
    {
        var f = new GameSceneFixture();
        f.Host.Frames(10);
        var driver = new MatchDriver(f.World);
        driver.PlaceBall(0, 0, -0.65f);
        driver.AimAt(degrees);
        driver.Stroke(20, spinX: 1.2f);
        f.Host.Frames(2);

        var spin = f.Ball(0).GetComponent<Rigidbody>()!.AngularVelocity;
        // Right-hand english seen from above (the camera looks along +z) turns the ball clockwise.
        Assert.True(spin.Z > 1f, $"spin about the vertical {spin.Z} for a shot at {degrees}°");
    }

    [Fact]
    public void The_strike_point_lies_across_the_shot_and_keeps_its_height()
    {
        var marker = new Vector3(0, 0.05f, -0.03f);
        var alongY = ShotSpin.StrikeOffset(marker, new Vector3(0, 1, 0));
        Assert.Equal(-0.05f, alongY.X, 5);
        Assert.Equal(0f, alongY.Y, 5);
        Assert.Equal(-0.03f, alongY.Z, 5);
        Assert.Equal(marker, ShotSpin.StrikeOffset(marker, new Vector3(3, 0, 0)));
    }
}

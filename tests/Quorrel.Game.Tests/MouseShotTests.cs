using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Tests;

/// <summary>A shot taken with the pointer alone, as a player does it: drag to aim, pull the power cue, let go.</summary>
public class MouseShotTests
{
    [Fact]
    public void Dragging_on_the_table_turns_the_cue_and_pulling_the_power_cue_shoots()
    {
        var f = new GameSceneFixture();
        f.Host.Frames(30);
        var cue = f.Cue.cue!.Transform;
        var before = cue.EulerAngles.Z;

        // Drag upwards on the table to the right of the cue ball: the cue turns.
        var ball = f.Ball(0).Transform.Position;
        f.Host.PointerMoveWorld(ball + new Vector3(2, -1, 0));
        f.Host.Frames();
        f.Host.PointerDown();
        f.Host.Frames();
        for (var i = 0; i < 10; i++)
        {
            f.Host.PointerMoveWorld(ball + new Vector3(2, -1 + 0.05f * (i + 1), 0));
            f.Host.Frames();
        }
        f.Host.PointerUp();
        f.Host.Frames(3);
        Assert.NotEqual(before, cue.EulerAngles.Z, 2);

        // Pull the power cue down its track and let go: the cue ball is struck.
        PowerHandle.Pull(f.Host, 2.0f);
        f.Host.PointerUp();
        f.Host.Frames(3);
        Assert.True(f.Cue.steps > 20, $"power {f.Cue.steps}");
        Assert.True(f.Cue.ballsInMovement);
        Assert.NotEqual(Vector3.Zero, f.Ball(0).GetComponent<Rigidbody>()!.Velocity);
        Assert.False(f.Gm.ballHand!.ActiveSelf);
    }
}

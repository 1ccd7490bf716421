/*
 * Plays strokes in a full table scene and reads the result from the cue controller and from the
 * messages a fake room has recorded. Table prepares an online match up to the moment of the shot,
 * and the first test sends the same stroke through the slider, the keys and the driver. The spin
 * tests set a spin in several ways and check that the one value in spinMarker feeds both the
 * stroke and the two markers on screen. Frames have to run between inputs and checks, since that
 * is when the game handles them.
 */
using System.Numerics;
using Quorrel.Engine.Input;
using Quorrel.Game.Online;
using Quorrel.Game.Scenes;
using Quorrel.Game.Shot;
using Quorrel.Table;

namespace Quorrel.Game.Tests;

/// <summary>Every way of shooting reaches the table as the same stroke, and the spin has one writer.</summary>
public class StrokeTests
{
    /// <summary>
    /// The two axes differ in size and sign, so a swapped or mirrored axis would show in the strike
    /// point checked below.
    /// </summary>
    private static readonly Vector2 Spin = new(0.6f, -0.9f);

    /// <summary>An online match this device breaks, its opening message shown, the cue ball placed and aimed.</summary>
    private static (GameSceneFixture F, FakeRoomChannel Room) Table()
    {
        var room = new FakeRoomChannel();
        var f = new GameSceneFixture(online: true, setUp: gm => gm.roomChannel = room);
        f.Host.Run(6.5);
        var driver = new MatchDriver(f.World);
        driver.PlaceBall(0, -3.2f, -0.65f);
        driver.AimAt(180);
        // Drops what the setup sent, so the checks on the sent messages see only those of the
        // stroke.
        room.Sent.Clear();
        return (f, room);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("keys")]
    [InlineData("driver")]
    public void The_slider_the_keys_and_the_driver_strike_the_same_stroke_and_it_streams_online(string by)
    {
        var (f, room) = Table();
        // The slider and the keys give only the power, so the spin is set beforehand; the driver
        // passes the same spin with its stroke.
        using (f.World.Enter()) f.Cue.SetSpin(Spin);
        // As after the previous shot: no pointer release has let snapshots go yet.
        f.Cue.canRun = false;
        switch (by)
        {
            case "pointer":
                // 0.41 of the track's 2.4 units: power 20.
                PowerHandle.Pull(f.Host, 0.984f);
                f.Host.PointerUp();
                break;
            case "keys":
                // One tap adds a power of 2, so ten taps reach the same 20 as the slider's pull.
                for (var i = 0; i < 10; i++) f.Host.Tap(Key.Down);
                f.Host.Tap(Key.Space);
                break;
            default:
                new MatchDriver(f.World).Stroke(20, Spin.X, Spin.Y);
                break;
        }
        // A snapshot goes out every 16 physics steps: 10 frames see one.
        f.Host.Frames(10);

        // Single also fails if the shot was sent twice. The content is a pair: the impulse first,
        // then the point where the cue strikes the ball.
        var shot = (Vector3[])room.Sent.Single(s => s.Code == RoomEventCode.ShotImpulse).Content!;
        Assert.Equal(20, f.Cue.steps);
        // The aim of 180 degrees points along -x, so the whole impulse is negative X and nothing
        // is left on Y.
        Assert.Equal(-20 * CueController.ShotStrength(0), shot[0].X, 5);
        Assert.Equal(0f, shot[0].Y, 5);
        // Right of the centre (the shot goes along -x) and below it: the spin the marker shows.
        var strike = shot[1] - new Vector3(-3.2f, -0.65f, f.Ball(0).Transform.Position.Z);
        // Subtracting the ball's position leaves the offset of the strike. Along the shot it is 0;
        // the spin's 0.6 to the right becomes 0.03 on Y, and its 0.9 downwards becomes 0.045 on
        // positive Z.
        Assert.Equal(0f, strike.X, 4);
        Assert.Equal(0.6f / 20, strike.Y, 4);
        Assert.Equal(0.9f / 20, strike.Z, 4);
        Assert.Contains(RoomEventCode.BallSnapshot, room.Codes);
        Assert.False(f.Cue.cueRenderer!.Enabled);
        Assert.Equal("ShotPowerAnimation", f.Cue.ShotPowerIndicator!.anim!.CurrentState);
    }

    [Fact]
    public void A_stroke_of_no_power_arms_nothing()
    {
        var (f, _) = Table();
        using var inWorld = f.World.Enter();
        // Strike refuses a power of 0 by returning false. The frames after it make sure that
        // nothing was left armed to go off later, and the cue stays visible.
        Assert.False(f.Cue.Strike(0, Spin));
        f.Host.Frames(3);
        Assert.False(f.Cue.shouldShot || f.Cue.ballsInMovement);
        Assert.True(f.Cue.cueRenderer!.Enabled);
    }

    /// <summary>Sets the spin far off the ball's edge, to the right, the way <paramref name="by"/> does.</summary>
    private static GameSceneFixture SpinFarRight(string by)
    {
        switch (by)
        {
            case "drag":
            {
                var (f, _) = Table();
                f.Host.ClickWorld(f.Host.Require("CueSpinIcon").Transform.Position);
                f.Host.Frames(30);
                var centre = f.Host.Require("SpinMarkerBig").Transform.Position;
                // A frame runs after each pointer step, so the game sees the press on the marker's
                // centre before it sees the move. Without them the press would already lie 5 units
                // to the side.
                f.Host.PointerMoveWorld(centre);
                f.Host.Frames();
                f.Host.PointerDown();
                f.Host.Frames();
                f.Host.PointerMoveWorld(centre + new Vector3(5, 0, 0));
                f.Host.Frames();
                f.Host.PointerUp();
                f.Host.Frames();
                return f;
            }
            case "driver":
            {
                var (f, _) = Table();
                new MatchDriver(f.World).Stroke(5, spinX: 5);
                return f;
            }
            default:
            {
                // The opponent's marker arrives on the watching device, further out than any marker goes.
                var room = new FakeRoomChannel();
                var f = new GameSceneFixture(online: true, setUp: gm => { gm.roomChannel = room; gm.nameOpponent = "Ann"; });
                // Makes this device the watching side, which gets the spin from the room's message
                // and not from its own controls.
                f.Cue.isServer = false;
                f.Host.Run(6.5);
                room.Deliver(RoomEventCode.SpinMarker, new Vector3(5, 0, -0.01f));
                return f;
            }
        }
    }

    [Theory]
    [InlineData("drag")]
    [InlineData("driver")]
    [InlineData("opponent")]
    public void Every_spin_is_kept_on_the_ball_and_shows_on_both_markers_as_the_stroke_takes_it(string by)
    {
        var f = SpinFarRight(by);
        var cue = f.Cue;
        var view = f.Host.Require("SpinBackdrop").GetComponent<SpinController>()!;
        // All three ways ask for 5 units to the right, and all must end at the same limit,
        // MarkerRange on X and 0 on Y.
        var edge = new Vector2(SpinController.MarkerRange, 0);

        Assert.Equal(edge.X, cue.spinMarker.X, 4);
        Assert.Equal(0, cue.spinMarker.Y, 4);
        Assert.Equal(ShotSpin.MarkerOffset(cue.spinMarker), cue.trickShotAdd);
        // Each marker has its own resting position, and the same offset is added to both, so the
        // small and the large one cannot disagree.
        Assert.Equal(view.initialPosStart + new Vector3(cue.spinMarker, 0), view.circle2!.Transform.LocalPosition);
        Assert.Equal(view.localPosInit + new Vector3(cue.spinMarker, 0), view.circle1!.Transform.LocalPosition);
    }

    [Fact]
    public void The_next_turn_starts_with_the_spin_and_both_markers_back_in_the_centre()
    {
        var f = new GameSceneFixture();
        f.Host.Frames(10);
        var driver = new MatchDriver(f.World);
        driver.PlaceBall(0, -3.2f, -0.65f);
        driver.AimAt(180);
        driver.Stroke(8, spinX: 1, spinY: 1);
        // Waits for both the balls to settle and the turn to pass to player 2, because the reset
        // under test belongs to the new turn and not to the end of the shot.
        Assert.True(f.Host.RunUntil(() => driver.ShotSettled && f.Gm.offlinePlayerTurn == 2, 30));
        f.Host.Run(1);

        var view = f.Host.Require("SpinBackdrop").GetComponent<SpinController>()!;
        Assert.Equal(Vector2.Zero, f.Cue.spinMarker);
        Assert.Equal(Vector3.Zero, f.Cue.trickShotAdd);
        Assert.Equal(view.initialPosStart, view.circle2!.Transform.LocalPosition);
        Assert.Equal(view.localPosInit, view.circle1!.Transform.LocalPosition);
    }
}

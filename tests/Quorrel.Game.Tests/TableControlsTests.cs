/*
 * Plays an offline table with simulated pointer, wheel and keys, and reads back the cue's angle,
 * the pulled power and the open panels. ReadyTable gives a test its own table, and DragUp is the
 * standard aiming drag, used both to turn the cue and to show that an open menu stops it. Much of
 * what is checked is who gets an input: the aim, the ball in hand, the power handle or an open
 * panel. Input takes effect as frames run, so their number and order are part of each test.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Presentation;
using Quorrel.Game.Shot;

namespace Quorrel.Game.Tests;

/// <summary>The table's pointer and keyboard controls as a desktop player uses them, and the panels that take the pointer.</summary>
public class TableControlsTests
{
    private static GameSceneFixture ReadyTable()
    {
        var f = new GameSceneFixture();
        f.Host.Frames(30);
        return f;
    }

    /// <summary>
    /// The cue's direction in degrees. Turns are measured with Mathf.DeltaAngle, because a plain
    /// difference would be off by 360 where the angle wraps round.
    /// </summary>
    private static float CueAngle(GameSceneFixture f) => f.Cue.cue!.Transform.EulerAngles.Z;

    /// <summary>Presses near the cue ball, to its right, and drags straight up by <paramref name="pixels"/> in <paramref name="frames"/> frames.</summary>
    private static void DragUp(GameSceneFixture f, float pixels, int frames)
    {
        // Screen y grows downwards: +20 starts a little below the ball, and subtracting from y
        // moves the pointer up.
        var ball = f.World.MainCamera!.WorldToScreenPoint(f.Ball(0).Transform.Position, f.World.Screen);
        var start = ball + new Vector2(60, 20);
        f.Host.PointerMoveScreen(start);
        f.Host.Frames();
        f.Host.PointerDown();
        f.Host.Frames();
        for (var i = 1; i <= frames; i++)
        {
            // Each position is worked out from the start and not from the last step, so the drag
            // covers exactly the given pixels: 200 in 4 frames moves 50 at a time and ends at 200.
            f.Host.PointerMoveScreen(start - new Vector2(0, pixels * i / frames));
            f.Host.Frames();
        }
        f.Host.PointerUp();
        f.Host.Frames(3);
    }

    [Theory]
    [InlineData(60f, 40, 60f, 3)]
    [InlineData(200f, 60, 200f, 4)]
    public void A_drag_turns_the_cue_at_the_same_rate_slow_or_fast(float slowPixels, int slowFrames, float fastPixels, int fastFrames)
    {
        var slow = ReadyTable();
        var before = CueAngle(slow);
        DragUp(slow, slowPixels, slowFrames);
        var slowTurn = Mathf.DeltaAngle(before, CueAngle(slow));

        var fast = ReadyTable();
        before = CueAngle(fast);
        DragUp(fast, fastPixels, fastFrames);
        var fastTurn = Mathf.DeltaAngle(before, CueAngle(fast));

        // 1.5 canvas units per pixel of a 1280-pixel window at 0.06° each.
        var expected = slowPixels * 1.5f * CueController.DragDegreesPerCanvasUnit;
        // 60 pixels give 60 × 1.5 × 0.06 = 5.4 degrees and 200 give 18, whether the pointer moves
        // 1.5 or 50 pixels a frame.
        Assert.Equal(expected, slowTurn, 1);
        Assert.Equal(expected, fastTurn, 1);
    }

    /// <summary>
    /// The direction from the cue ball to the spot, in degrees from -180 to 180. The cue's angle
    /// may be given in another range, so the two are compared through DeltaAngle.
    /// </summary>
    private static float ShotAngleTo(GameSceneFixture f, Vector3 spot)
    {
        var ball = f.Ball(0).Transform.Position;
        return MathF.Atan2(spot.Y - ball.Y, spot.X - ball.X) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(4.0f, 0.0f)]
    [InlineData(2.0f, 2.5f)]
    [InlineData(-1.0f, -2.0f)]
    [InlineData(0.5f, 1.4f)]
    public void A_press_on_the_table_away_from_the_cue_ball_points_the_cue_there_and_it_follows_while_held(float dx, float dy)
    {
        var f = ReadyTable();
        var spot = f.Ball(0).Transform.Position + new Vector3(dx, dy, 0);
        f.Host.PointerMoveWorld(spot);
        f.Host.Frames();
        f.Host.PointerDown();
        f.Host.Frames(2);
        // With the offset (2, 2.5), for example, the cue has to point at about 51.3 degrees.
        Assert.Equal(0f, Mathf.DeltaAngle(ShotAngleTo(f, spot), CueAngle(f)), 1);

        // Moves on with the button still down: from the offset (4, 0) to (4.5, -1.5), which turns
        // the aim to about -18.4 degrees. The angle is read after the release, so letting go must
        // not disturb it.
        var next = spot + new Vector3(0.5f, -1.5f, 0);
        f.Host.PointerMoveWorld(next);
        f.Host.Frames(2);
        f.Host.PointerUp();
        f.Host.Frames(2);
        Assert.Equal(0f, Mathf.DeltaAngle(ShotAngleTo(f, next), CueAngle(f)), 1);
    }

    [Theory]
    [InlineData(0.8f, 0.3f)]
    [InlineData(-3.0f, 0.0f)]
    public void A_press_near_the_cue_ball_or_on_the_cue_leaves_the_aim_until_it_drags(float dx, float dy)
    {
        var f = ReadyTable();
        var before = CueAngle(f);
        // The cue lies along -x behind the cue ball: (-3, 0) is on its stick.
        f.Host.PointerMoveWorld(f.Ball(0).Transform.Position + new Vector3(dx, dy, 0));
        f.Host.Frames();
        // The pointer stays still from press to release. Aiming at the press would turn the cue to
        // about 20.6 degrees for (0.8, 0.3) and right round for (-3, 0), so an unchanged angle
        // shows that the press was not taken as a target.
        f.Host.PointerDown();
        f.Host.Frames(3);
        f.Host.PointerUp();
        f.Host.Frames(2);
        Assert.Equal(before, CueAngle(f), 3);
    }

    [Fact]
    public void A_fast_drag_from_the_cue_ball_in_hand_takes_the_ball_along()
    {
        var f = ReadyTable();
        Assert.True(f.Gm.hasCueInHand);
        var camera = f.World.MainCamera!;
        var start = f.Ball(0).Transform.Position;
        f.Host.PointerMoveWorld(start);
        f.Host.Frames();
        // About 3,000 px/s: the button goes down on the ball, and by the frame the pointer is 50 px further on.
        var screen = camera.WorldToScreenPoint(start, f.World.Screen);
        var step = new Vector2(-20, -46);
        for (var i = 1; i <= 4; i++)
        {
            // The pointer moves before the button goes down, so in the first frame the game sees a
            // press that is already off the ball's centre.
            f.Host.PointerMoveScreen(screen + step * i);
            if (i == 1) f.Host.PointerDown();
            f.Host.Frames();
            // The ball is compared with the pointer after each frame, so it may not lag behind by
            // even one step. Only x and y count, as depth plays no part in the drag.
            var pointer = f.World.ScreenToWorld(screen + step * i);
            var ball = f.Ball(0).Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(ball.X, ball.Y), new Vector2(pointer.X, pointer.Y)) < 0.05f, $"the ball lay at {ball} with the pointer at {pointer}");
        }
        f.Host.PointerUp();
        f.Host.Frames(2);
        Assert.False(f.Cue.movingWhiteBall);
        // Putting the ball down ends the drag but does not use up the ball in hand, and the hand
        // is still shown.
        Assert.True(f.Gm.hasCueInHand);
        Assert.True(f.Gm.ballHand!.ActiveSelf);
    }

    [Fact]
    public void Arrow_keys_and_the_wheel_turn_the_cue_finely_and_shift_turns_it_more()
    {
        var f = ReadyTable();
        var start = CueAngle(f);
        f.Host.Tap(Key.Left);
        f.Host.Frames(3);
        // Left increases the angle by one fine step, and Right must then take back exactly as
        // much.
        Assert.Equal(CueController.FineAimDegrees, Mathf.DeltaAngle(start, CueAngle(f)), 3);

        f.Host.Tap(Key.Right);
        f.Host.Frames(3);
        Assert.Equal(0f, Mathf.DeltaAngle(start, CueAngle(f)), 3);

        // Shift stays down until the frames have run, because the wheel's turn is handled in them.
        // One notch up turns the same way as Left.
        f.Host.KeyDown(Key.LeftShift);
        f.Host.ScrollBy(1);
        f.Host.Frames(3);
        f.Host.KeyUp(Key.LeftShift);
        Assert.Equal(CueController.CoarseAimDegrees, Mathf.DeltaAngle(start, CueAngle(f)), 3);
    }

    [Fact]
    public void The_keyboard_sets_the_power_shows_it_and_shoots_with_space()
    {
        var f = ReadyTable();
        for (var i = 0; i < 5; i++) f.Host.Tap(Key.Down);
        f.Host.Tap(Key.Up);
        var power = f.Cue.ShotPowerIndicator!;
        // Five taps down and one up leave four steps. The label reads 8, the same power the stroke
        // then takes.
        Assert.Equal(4 * ShotPowerScript.KeyPowerStep, power.PulledPower);
        Assert.Equal("8", f.Host.Require("PowerValue").GetComponent<TextMesh>()!.Text);

        f.Host.Tap(Key.Space);
        f.Host.Frames(2);
        Assert.Equal(8, f.Cue.steps);
        Assert.True(f.Cue.ballsInMovement);
        Assert.Equal("", f.Host.Require("PowerValue").GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void Escape_or_a_right_click_cancels_a_pull_and_its_release_shoots_nothing()
    {
        var f = ReadyTable();
        PowerHandle.Pull(f.Host, 1.5f);
        // Makes sure there is power to cancel; without it, a release that shoots nothing would
        // prove little.
        Assert.True(f.Cue.ShotPowerIndicator!.PulledPower > 20);
        // The pull is cancelled while the button is still held, so the release that follows is the
        // one that must not shoot.
        f.Host.Tap(Key.Escape);
        f.Host.PointerUp();
        f.Host.Frames(3);
        Assert.False(f.Cue.shouldShot);
        Assert.False(f.Cue.ballsInMovement);
        Assert.Equal(0, f.Cue.ShotPowerIndicator.PulledPower);
        // Escape went to the pull, not to the menu.
        Assert.False(PanelStack.Of(f.World).AnyOpen);

        f.Host.Frames(40);
        PowerHandle.Pull(f.Host, 1.5f);
        // The second round cancels with the right button while the left still holds the handle,
        // and lets go of the left one last.
        f.Host.SecondaryDown();
        f.Host.Frames();
        f.Host.SecondaryUp();
        f.Host.PointerUp();
        f.Host.Frames(3);
        Assert.False(f.Cue.ballsInMovement);
        Assert.Equal(0, f.Cue.ShotPowerIndicator.PulledPower);
    }

    [Fact]
    public void An_open_menu_takes_the_pointer_and_escape_closes_it()
    {
        var f = ReadyTable();
        f.Host.Tap(Key.Escape);
        f.Host.Frames(20);
        Assert.True(f.Host.Require("SmallMenu").ActiveSelf);

        var before = CueAngle(f);
        // On an uncovered table this drag would turn the cue by 18 degrees.
        DragUp(f, 200, 20);
        Assert.Equal(before, CueAngle(f), 3);
        PowerHandle.Pull(f.Host, 2.0f);
        f.Host.PointerUp();
        f.Host.Frames(3);
        Assert.False(f.Cue.ballsInMovement);
        Assert.False(f.Cue.shouldShot);
        // Keys under the menu do nothing either.
        f.Host.Tap(Key.Left);
        // Down followed by Space would pull some power and shoot if the keys still reached the
        // table.
        f.Host.Tap(Key.Down);
        f.Host.Tap(Key.Space);
        f.Host.Frames(3);
        Assert.Equal(before, CueAngle(f), 3);
        Assert.False(f.Cue.ballsInMovement);

        f.Host.Tap(Key.Escape);
        f.Host.Frames(20);
        Assert.False(f.Host.Require("SmallMenu").ActiveSelf);
        // The same kind of drag works again once the menu is closed, which shows that it was the
        // menu that held it back.
        DragUp(f, 100, 10);
        Assert.NotEqual(before, CueAngle(f), 1);
    }

    [Fact]
    public void The_open_spin_view_takes_the_pointer_and_escape_closes_it()
    {
        var f = ReadyTable();
        f.Host.ClickWorld(f.Host.Require("CueSpinIcon").Transform.Position);
        f.Host.Frames(20);
        Assert.True(f.Cue.spinShowed);
        f.Host.Tap(Key.Escape);
        f.Host.Frames(20);
        Assert.False(f.Cue.spinShowed);
        // One press of Escape closes just the spin view and must not open the menu as well.
        Assert.False(f.Host.Require("SmallMenu").ActiveSelf);
    }

    [Fact]
    public void Leave_game_asks_first_and_stay_keeps_the_match()
    {
        var f = ReadyTable();
        f.Host.ClickWorld(f.Host.Require("MenuButton").Transform.Position);
        f.Host.Frames(20);
        f.Host.ClickWorld(f.Host.Require("LeaveButton").Transform.Position);
        f.Host.Frames(5);
        Assert.True(f.Host.Require("LeaveConfirm").ActiveSelf);
        // Asking changes nothing yet: the match's scene is still the active one while the question
        // shows.
        Assert.Equal("GameScene", f.World.Scenes.ActiveScene);

        f.Host.ClickWorld(f.Host.Require("StayButton").Transform.Position);
        f.Host.Frames(5);
        Assert.False(f.Host.Require("LeaveConfirm").ActiveSelf);
        Assert.True(f.Cue.cue.Exists());

        // Keeps this match's controller, so that the last check asks about this very object and
        // not about that of the match that follows.
        var match = f.Cue;
        f.Host.ClickWorld(f.Host.Require("LeaveButton").Transform.Position);
        f.Host.ClickWorld(f.Host.Require("ConfirmLeaveButton").Transform.Position);
        f.Host.Frames(5);
        // Offline, leaving starts a new match: the old scene's cue ball is gone.
        Assert.False(match.Exists());
    }
}

/*
 * Checks which object receives the pointer when controls, canvases and world colliders compete for
 * it, and which events it then gets. Each test builds its own UiFixture, places its objects,
 * settles the layout and only then moves or clicks. PointerLog components record the calls in
 * order, so a test can compare the whole sequence. Some tests ask RaycastPointer directly, and the
 * last one steps the world with hand-made input frames to control what happens inside a single
 * frame.
 */
using Quorrel.Engine.Input;
using System.Numerics;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// In canvas units. Controls created without At are expected to cover this point, so the tests
    /// click here to hit them.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    /// <summary>
    /// The ball keeps its default position and so lies behind the centred button. Its empty log
    /// rules out even an "enter", not just the click.
    /// </summary>
    [Fact]
    public void A_button_over_a_world_collider_takes_the_press_and_the_collider_gets_nothing()
    {
        var ui = new UiFixture();
        var camera = ui.World.CreateObject("Main Camera").AddComponent<Camera>();
        camera.GameObject.Tag = "MainCamera";
        var ball = ui.World.CreateObject("Ball");
        ball.AddComponent<CircleCollider>().Radius = 1f;
        var ballLog = ball.AddComponent<PointerLog>();
        var clicks = 0;
        Ui.Button(ui.Canvas, "Over the ball", () => clicks++);
        ui.Settle();

        ui.Click(Centre);

        Assert.Equal(1, clicks);
        Assert.Empty(ballLog.Calls);
    }

    [Fact]
    public void Beside_the_ui_the_world_collider_gets_the_pointer()
    {
        var ui = new UiFixture();
        ui.World.CreateObject("Main Camera").AddComponent<Camera>();
        var ball = ui.World.CreateObject("Ball");
        // Five units to the left moves the ball out from behind the centred button.
        ball.Transform.LocalPosition = new Vector3(-5, 0, 0);
        ball.AddComponent<CircleCollider>().Radius = 1f;
        var ballLog = ball.AddComponent<PointerLog>();
        Ui.Button(ui.Canvas, "Centre");
        ui.Settle();

        ui.Host.ClickWorld(new Vector3(-5, 0, 0));

        Assert.Equal(["enter", "down", "up", "click"], ballLog.Calls);
    }

    [Fact]
    public void A_drag_that_leaves_the_button_stays_with_it_and_clicks_only_when_released_over_it()
    {
        var ui = new UiFixture();
        var clicks = 0;
        var button = Ui.Button(ui.Canvas, "Hold", () => clicks++);
        var log = button.GameObject.AddComponent<PointerLog>();
        var backdropLog = Ui.Panel(ui.Canvas, "Beside", new Vector2(400, 400)).At(Anchor.Left, Vector2.Zero).GameObject.AddComponent<PointerLog>();
        // The panel was added after the button; making the button the last sibling puts it in
        // front again.
        button.Transform.SetAsLastSibling();
        ui.Settle();
        var host = ui.Host;

        host.PointerMoveCanvas(Centre);
        host.Frames();
        host.PointerDown();
        host.Frames();
        Assert.True(button.IsPressed);
        host.PointerMoveCanvas(new Vector2(100, 540)); // over the other panel
        host.Frames(3);
        host.PointerUp();
        host.Frames();

        Assert.Equal(0, clicks);
        // Leaving gives one "exit", then "drag" comes for each of the three held frames although
        // the pointer no longer moves. The "up" still goes to the button that took the press,
        // without a "click" because the pointer is elsewhere.
        Assert.Equal(["enter", "down", "exit", "drag", "drag", "drag", "up"], log.Calls);
        Assert.DoesNotContain("down", backdropLog.Calls);
        Assert.DoesNotContain("up", backdropLog.Calls);
        Assert.False(button.IsPressed);

        // Out and back in before the release: a click.
        host.PointerMoveCanvas(Centre);
        host.PointerDown();
        host.Frames();
        host.PointerMoveCanvas(new Vector2(100, 540));
        host.Frames();
        host.PointerMoveCanvas(Centre);
        host.Frames();
        host.PointerUp();
        host.Frames();
        // Only the place of the release counts: having left the button in between does not spoil
        // the click.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_listeners_can_be_removed_and_a_button_that_is_not_interactable_does_not_click()
    {
        var ui = new UiFixture();
        var calls = new List<string>();
        // Kept in a variable because RemoveListener needs the same delegate again; the second
        // listener has no such reference and goes only with RemoveAllListeners.
        Action first = () => calls.Add("first");
        var button = Ui.Button(ui.Canvas, "Go", first);
        button.OnClick.AddListener(() => calls.Add("second"));
        ui.Settle();

        ui.Click(Centre);
        button.OnClick.RemoveListener(first);
        ui.Click(Centre);
        Assert.Equal(["first", "second", "second"], calls);

        // Each click from here on is stopped by one cause alone: first the button's own flag, then
        // the group's flag with the button enabled again, and last the missing listeners with both
        // flags on. The count therefore stays at 3.
        button.Interactable = false;
        ui.Click(Centre);
        button.Interactable = true;
        button.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        ui.Click(Centre);
        button.OnClick.RemoveAllListeners();
        button.GetComponent<CanvasGroup>()!.Interactable = true;
        ui.Click(Centre);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_others_still_run()
    {
        var ui = new UiFixture();
        var ran = false;
        // The throwing listener is added first, so the second one can run only if the exception
        // does not break off the round of calls.
        var button = Ui.Button(ui.Canvas, "Go", () => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran = true);
        ui.Settle();

        ui.Click(Centre);

        Assert.True(ran);
        Assert.Single(ui.World.Errors);
    }

    [Fact]
    public void The_buttons_look_follows_hover_press_and_disabled()
    {
        var ui = new UiFixture();
        var button = Ui.Button(ui.Canvas, "Go");
        var panel = (Panel)button.TargetGraphic!;
        ui.Settle();
        Assert.Equal(Theme.NormalTint, panel.Tint);

        ui.Host.PointerMoveCanvas(Centre);
        ui.Settle();
        Assert.Equal(Theme.HoverTint, panel.Tint);
        ui.Host.PointerDown();
        ui.Settle();
        Assert.Equal(Theme.PressedTint, panel.Tint);
        // The pointer is still over the button when it is disabled, so this also shows that the
        // disabled look wins over hover.
        ui.Host.PointerUp();
        button.Interactable = false;
        ui.Settle();
        Assert.Equal(Theme.DisabledTint, panel.Tint);
    }

    [Fact]
    public void The_topmost_graphic_wins_and_a_childs_picture_leads_to_its_button()
    {
        var ui = new UiFixture();
        var lower = Ui.Button(ui.Canvas, "Lower");
        var upper = Ui.Button(ui.Canvas, "Upper");
        var icon = Ui.Image(upper, null, new Vector2(40, 40), name: "Icon"); // raycast target, no handler of its own
        var overlay = Ui.CreateCanvas(ui.World, "Overlay", sortOrder: 5);
        var popupLog = Ui.Panel(overlay, "Popup", new Vector2(100, 100)).At(Anchor.TopLeft, Vector2.Zero).GameObject.AddComponent<PointerLog>();
        ui.Settle();

        // Both buttons cover the centre, and the one added later is hit.
        Assert.Equal(upper.GameObject, ui.World.RaycastPointer(ui.World.Screen.CanvasToScreen(Centre)));
        // The icon is hit first but handles nothing, so the search climbs to the button that holds
        // it.
        Assert.Equal(upper.GameObject, ui.World.RaycastPointer(ui.World.Screen.CanvasToScreen(icon.Rect.Center)));

        upper.GameObject.SetActive(false);
        Assert.Equal(lower.GameObject, ui.World.RaycastPointer(ui.World.Screen.CanvasToScreen(Centre)));

        // The middle of the 100 by 100 popup in the top left corner: y grows upwards on a canvas
        // 1080 high, so 1080 - 50 = 1030.
        ui.Click(new Vector2(50, 1030));
        Assert.Contains("click", popupLog.Calls);
    }

    [Fact]
    public void A_canvas_group_that_blocks_no_raycasts_lets_the_pointer_through()
    {
        var ui = new UiFixture();
        var lower = Ui.Button(ui.Canvas, "Lower");
        var fading = Ui.Panel(ui.Canvas, "Fading", new Vector2(800, 800));
        var group = fading.GameObject.AddComponent<CanvasGroup>();
        ui.Settle();
        var screen = ui.World.Screen.CanvasToScreen(Centre);
        // The panel has no handler, yet it is returned itself and hides the button beneath it.
        Assert.Equal(fading.GameObject, ui.World.RaycastPointer(screen));

        // No Settle follows, so the raycast has to read the group's flag as it is now.
        group.BlocksRaycasts = false;
        Assert.Equal(lower.GameObject, ui.World.RaycastPointer(screen));
    }

    [Fact]
    public void A_click_within_one_frame_presses_releases_and_clicks_and_a_quick_second_press_ends_the_first()
    {
        var ui = new UiFixture();
        var clicks = 0;
        var button = Ui.Button(ui.Canvas, "Quick", () => clicks++);
        var log = button.GameObject.AddComponent<PointerLog>();
        ui.Settle();
        var over = ui.World.Screen.CanvasToScreen(Centre);
        // Runs exactly one frame with the pointer resting over the button; flags not named are
        // false.
        void Step(bool held, bool pressed = false, bool released = false) =>
            ui.World.Step(1 / 60.0, new InputFrame { PointerPosition = over, PrimaryHeld = held, PrimaryPressed = pressed, PrimaryReleased = released });

        Step(held: false);
        // A whole click between two frames: the button is not held at the end, and only the two
        // edge flags tell of it.
        Step(held: false, pressed: true, released: true);
        Assert.Equal(["enter", "down", "up", "click"], log.Calls);
        Assert.Equal(1, clicks);

        Step(held: true, pressed: true);
        // Held together with both edges means the first press was let go and a new one begun
        // within the frame. The first must get its "up" and "click" before the second "down"; the
        // next step ends the second press, which makes three clicks.
        Step(held: true, pressed: true, released: true);
        Step(held: false, released: true);
        Assert.Equal(["enter", "down", "up", "click", "down", "up", "click", "down", "up", "click"], log.Calls);
        Assert.Equal(3, clicks);
    }
}

/*
 * Tests the Animator by playing small clips in a headless world and reading the values they leave
 * on transforms, images, groups and scripts. The host's clock moves in fixed steps of 0.01
 * seconds, so a call such as Run(0.1) brings a clip to a known point and the expected values can
 * be worked out by hand. Create builds the usual object with a script and an animator, and the
 * clips call that script's methods by name. The tests at the end check the easing curves directly,
 * without a world.
 */
using System.Numerics;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A script whose operations the clips call by name.</summary>
    private sealed class BubbleScript : Behaviour
    {
        /// <summary>
        /// The counters show how often an event ran, so a test can tell once from twice, and not
        /// only whether it ran.
        /// </summary>
        public int Shown;
        public int Hidden;
#pragma warning disable IDE0051 // private on purpose: the clip's end event finds it by name
        private void bubbleShown() => Shown++;
#pragma warning restore IDE0051
        public void bubbleHidden() => Hidden++;
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own world, clock and
    /// log.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.01);

    private (GameObject Obj, Animator Animator, BubbleScript Script) Create(params AnimationClip[] clips)
    {
        var obj = _host.World.CreateObject("MessageBubble");
        var script = obj.AddComponent<BubbleScript>();
        var animator = obj.AddComponent<Animator>().AddStates(clips);
        // Lets the new components go through their start before a test plays anything. The clock
        // has therefore already moved when Create returns.
        _host.Frames();
        return (obj, animator, script);
    }

    [Fact]
    public void A_state_tweens_its_values_on_the_engine_clock_and_calls_the_end_operation_once()
    {
        // The move covers 0 to 0.4 s and the scale 0.2 to 0.4 s. The clip ends with its last
        // track, at 0.4 s, and that is when bubbleShown is due.
        var show = new AnimationClip("ShowBubble")
            .Move(new Vector3(0, -100, 0), Vector3.Zero, 0.4f)
            .Scale(0f, 1f, 0.2f, start: 0.2f)
            .OnEnd("bubbleShown");
        var (obj, animator, script) = Create(show);

        animator.Play("ShowBubble");
        Assert.Equal(new Vector3(0, -100, 0), obj.Transform.LocalPosition); // the first frame shows at once
        Assert.True(animator.IsPlaying);

        _host.Run(0.1);
        // A quarter of the move is done: -100 + 100 × 0.1 / 0.4 = -75.
        Assert.Equal(-75f, obj.Transform.LocalPosition.Y, 3);
        Assert.Equal(new Vector3(0, 0, 1), obj.Transform.LocalScale); // held at its start until it begins at 0.2 s
        _host.Run(0.2);
        Assert.Equal(-25f, obj.Transform.LocalPosition.Y, 3);
        // At 0.3 s the scale is halfway through its own 0.2 s, since its progress counts from its
        // start and not from the clip's.
        Assert.Equal(0.5f, obj.Transform.LocalScale.X, 3);
        Assert.Equal(0, script.Shown);

        _host.Run(0.1);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Assert.Equal(1, script.Shown);
        Assert.False(animator.IsPlaying);

        // Runs well past the end to show that a finished clip does not call its end operation
        // again; its name still stays in CurrentState.
        _host.Run(1.0);
        Assert.Equal(1, script.Shown);
        Assert.Equal("ShowBubble", animator.CurrentState);
    }

    [Fact]
    public void A_tween_that_starts_later_holds_its_start_value_until_then()
    {
        // Two fades drive the same alpha one after the other. The later one starts from 0.6 and
        // must not apply that value before 0.5 s, or the alpha would not be 0 at the start.
        var (obj, animator, _) = Create(new AnimationClip("ChangeAlpha").Fade(0f, 0.6f, 0.2f, start: 0.3f).Fade(0.6f, 0.2f, 0.1f, start: 0.5f));
        // The image is added after the animator has started, so the animator has to find its
        // target when the clip plays.
        var backdrop = obj.AddComponent<Image>();

        animator.Play("ChangeAlpha");
        Assert.Equal(0f, backdrop.Alpha);
        _host.Run(0.4);
        Assert.Equal(0.3f, backdrop.Alpha, 3);
        _host.Run(0.15);
        // At 0.55 s the second fade is halfway from 0.6 to 0.2, which gives 0.4.
        Assert.Equal(0.4f, backdrop.Alpha, 3);
    }

    [Fact]
    public void Play_restarts_the_state_and_its_end_operation_runs_again()
    {
        // A null start value means that the fade begins from whatever alpha the picture has at
        // that moment.
        var (obj, animator, script) = Create(new AnimationClip("HideBubble").Fade(null, 0f, 0.5f).Rotate(0, 180, 0.5f).OnEnd("bubbleHidden"));
        var picture = obj.AddComponent<Image>();
        picture.Alpha = 0.8f;

        animator.Play("HideBubble");
        _host.Run(0.25);
        Assert.Equal(0.4f, picture.Alpha, 3); // from the alpha it had when the fade began
        Assert.Equal(90, obj.Transform.LocalEulerAngles.Z, 2);

        // A different alpha before the second Play shows that the start value is read again: half
        // of 1 is 0.5, while the earlier 0.8 would give 0.4.
        picture.Alpha = 1f;
        animator.Play("HideBubble");
        _host.Run(0.25);
        Assert.Equal(0.5f, picture.Alpha, 3);
        // The first run was cut off halfway, so it must not have called the end operation.
        Assert.Equal(0, script.Hidden);
        _host.Run(0.25);
        Assert.Equal(0f, picture.Alpha);
        Assert.Equal(1, script.Hidden);
    }

    [Fact]
    public void A_looping_state_repeats_its_tracks_and_events_every_cycle()
    {
        var ticks = new List<double>();
        var spin = new AnimationClip("Spin", length: 0.5f, loop: true)
            .Rotate(0, 360, 0.5f)
            .Event(0.25f, () => ticks.Add(Math.Round(_host.World.Time.TimeAsDouble, 3)));
        var (obj, animator, _) = Create(spin);
        // Create has already moved the clock, so the expected ticks are counted from here and not
        // from zero.
        var startedAt = _host.World.Time.TimeAsDouble;

        animator.Play("Spin");
        _host.Run(1.3);

        Assert.True(animator.IsPlaying);
        Assert.Equal([startedAt + 0.25, startedAt + 0.75, startedAt + 1.25], ticks.Select(t => Math.Round(t, 3)));
        // After 1.3 s two cycles of 0.5 s are complete and 0.3 s of the third has passed, which
        // turns the object 0.3 / 0.5 × 360 = 216 degrees.
        Assert.Equal(0.3f, animator.StateTime, 3);
        Assert.Equal(216, obj.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Speed_time_scale_and_unscaled_time_drive_the_clip()
    {
        // Both animators share this one clip, so the position in it has to be kept by each
        // animator.
        var clip = new AnimationClip("Slide").Move(Vector2.Zero, new Vector2(100, 0), 1f);
        var (scaledObj, scaled, _) = Create(clip);
        var unscaledObj = _host.World.CreateObject("Unscaled");
        var unscaled = unscaledObj.AddComponent<Animator>().AddState(clip);
        unscaled.UseUnscaledTime = true;
        _host.Frames();

        scaled.Speed = 2;
        scaled.Play("Slide");
        unscaled.Play("Slide");
        _host.Run(0.25);
        // From here only the unscaled animator moves. The scaled one did 0.25 s at double speed,
        // the other does 0.25 s twice, and both reach 0.5 s of the clip, or x = 50.
        _host.World.Time.TimeScale = 0;
        _host.Run(0.25);

        Assert.Equal(50, scaledObj.Transform.LocalPosition.X, 3);
        Assert.Equal(50, unscaledObj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Colour_alpha_and_visibility_reach_graphics_canvas_groups_and_sprite_renderers()
    {
        // Paths are followed from the animator's own object, with a slash for each level down. The
        // children are created only after Create returns, so they must exist by the time Play is
        // called.
        var clip = new AnimationClip("ChangeAlpha")
            .Tint(Color.Black, Color.White, 1f, path: "Marker")
            .Fade(0f, 1f, 1f, path: "Panel")
            .SetVisible(0.5f, false, path: "Marker")
            .SetActive(1f, false, path: "Panel/Label");
        var (obj, animator, _) = Create(clip);
        var marker = _host.World.CreateObject("Marker", obj.Transform).AddComponent<SpriteRenderer>();
        var panel = _host.World.CreateObject("Panel", obj.Transform);
        var group = panel.AddComponent<CanvasGroup>();
        var label = _host.World.CreateObject("Label", panel.Transform);
        _host.Frames();

        animator.Play("ChangeAlpha");
        _host.Run(0.5);
        // The tint still reaches the marker on the frame that also switches its renderer off.
        Assert.Equal(0.5f, marker.Color.R, 3);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.False(marker.Enabled);
        Assert.True(label.ActiveSelf);
        _host.Run(0.5);
        Assert.False(label.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void An_end_event_may_play_the_next_state_and_the_default_state_plays_on_start()
    {
        // Does not use Create, which runs the host before it returns: DefaultState has to be set
        // before the animator's first frame.
        var obj = _host.World.CreateObject("Panel");
        var script = obj.AddComponent<BubbleScript>();
        var animator = obj.AddComponent<Animator>();
        animator.AddState(new AnimationClip("MakeVisible").Scale(0f, 1f, 0.1f).OnEnd(() => animator.Play("Idle")));
        animator.AddState(new AnimationClip("Idle").Event(0f, "bubbleShown"));
        animator.DefaultState = "MakeVisible";

        _host.Frames();
        Assert.Equal("MakeVisible", animator.CurrentState);
        _host.Run(0.1);
        Assert.Equal("Idle", animator.CurrentState);
        // Further frames would show Idle's event at time 0 running a second time. Idle has no
        // tracks and does not loop, so it is over by then.
        _host.Frames(2);
        Assert.Equal(1, script.Shown);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void Unknown_states_and_missing_receivers_are_logged_not_thrown()
    {
        // The clip has no tracks, so its end comes at once and a single call to Frames is enough
        // to reach the event.
        var (_, animator, _) = Create(new AnimationClip("Blink").OnEnd("noSuchOperation"));

        animator.Play("NoSuchState");
        Assert.Null(animator.CurrentState);
        animator.Play("Blink");
        _host.Frames();

        Assert.Contains("Animator on 'MessageBubble' has no state 'NoSuchState'.", _host.Log.Messages);
        Assert.Contains("Animation event 'noSuchOperation' on 'MessageBubble' has no receiver.", _host.Log.Messages);
        Assert.Empty(_host.World.Errors);
    }

    /// <summary>
    /// The middle values follow from the usual formulas: OutCubic at 0.5 is 1 - 0.5³ = 0.875, and
    /// SmoothStep at 0.25 is 3 × 0.0625 - 2 × 0.015625 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(Easing.Linear, 0.5f, 0.5f)]
    [InlineData(Easing.InQuad, 0.5f, 0.25f)]
    [InlineData(Easing.OutQuad, 0.5f, 0.75f)]
    [InlineData(Easing.OutCubic, 0.5f, 0.875f)]
    [InlineData(Easing.SmoothStep, 0.25f, 0.15625f)]
    [InlineData(Easing.OutBounce, 1f, 1f)]
    [InlineData(Easing.OutBack, 0f, 0f)]
    [InlineData(Easing.OutBack, 1f, 1f)]
    public void Easings_start_at_0_end_at_1_and_shape_the_middle(Easing easing, float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(easing, t), 4);

    /// <summary>
    /// The cases above fix only the two ends of OutBack, which a curve without any overshoot would
    /// also meet.
    /// </summary>
    [Fact]
    public void Out_back_overshoots_before_settling() =>
        Assert.True(Ease.Evaluate(Easing.OutBack, 0.7f) > 1f);
}

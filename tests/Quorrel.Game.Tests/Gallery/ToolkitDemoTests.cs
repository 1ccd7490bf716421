/*
 * Builds the demonstration scenes in a headless host and works their widgets with canvas clicks
 * and keys. The first test follows each widget's effect into the table, the player panel and the
 * chat; the second checks that long play creates no extra objects.
 */
using Quorrel.Engine;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Gallery.Toolkit;

namespace Quorrel.Game.Tests.Gallery;

/// <summary>The demonstration scene headless: its widgets act on the table, and the busy scene keeps its size.</summary>
public sealed class ToolkitDemoTests
{
    [Fact]
    public void The_widgets_steer_the_table_the_chat_and_the_player_panel()
    {
        var host = new HeadlessHost();
        var hud = ToolkitDemo.Build(host.World);
        var guide = host.Require("Aim guide").GetComponent<LineRenderer>()!;
        var cueBall = host.Require("Cue ball").GetComponent<Rigidbody>()!;
        // Gives the cue a few frames to take aim, since the guide is expected to show only then.
        host.Frames(5);
        Assert.True(guide.Enabled, "no guide while the cue takes aim");

        host.ClickCanvas(hud.GuideToggle.RectTransform.Rect.Center);
        Assert.False(hud.GuideToggle.IsOn);
        Assert.False(guide.Enabled, "the guide still shows with the toggle off");

        host.ClickCanvas(hud.NameField.RectTransform.Rect.Center);
        // Control+A selects the name already in the field, so typing replaces it; Enter then
        // commits it.
        host.KeyDown(Key.LeftControl);
        host.Tap(Key.A);
        host.KeyUp(Key.LeftControl);
        host.Type("Zoe");
        host.Tap(Key.Enter);
        Assert.Equal("Zoe", hud.ShownName(0));

        host.ClickCanvas(hud.BreakButton.RectTransform.Rect.Center);
        Assert.True(cueBall.Velocity.Length() > 5, $"the break left the cue ball at {cueBall.Velocity}");
        // The chat line uses the new name, so the rename must come before the break.
        Assert.Equal("Zoe: breaking!", hud.ChatLines.Last());

        host.ClickCanvas(hud.NiceShotButton.RectTransform.Rect.Center);
        Assert.Equal("Zoe: nice shot!", hud.ChatLines.Last());
    }

    [Fact]
    public void The_busy_scene_keeps_its_objects_and_widgets_while_it_plays()
    {
        var host = new HeadlessHost(frameSeconds: 1.0 / 30.0);
        var hud = BusyScene.Build(host.World);
        // Counted straight after building and again at the end, so any object made during play
        // shows up as a difference.
        Assert.Equal(BusyScene.ObjectCount, host.World.Objects.Count);
        Assert.True(BusyScene.CountWidgets(host.World) >= BusyScene.WidgetCount);

        // Strokes, pots and more chat lines than rows: the oldest rows are reused rather than new objects made.
        host.Run(12);
        // Sends three lines more than there are rows. Counting from 0, the last is numbered
        // ChatRows + 2, and the oldest lines have to give way.
        for (var i = 0; i < DemoHud.ChatRows + 3; i++) hud.Say(1, $"line {i}");
        host.Frames();

        Assert.Equal(BusyScene.ObjectCount, host.World.Objects.Count);
        Assert.Equal(DemoHud.ChatRows, hud.ChatLines.Count());
        Assert.Equal($"Marco: line {DemoHud.ChatRows + 2}", hud.ChatLines.Last());
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == Engine.Platform.LogLevel.Error);
    }
}

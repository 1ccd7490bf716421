/*
 * Checks which commands World.BuildDrawList emits for a small scene, without rendering anything.
 * Each test builds its widgets on a UiFixture, settles it, and picks commands of one type out of
 * the list that Draw returns. Some tests then change a property and draw again without settling,
 * so such a change must show in the very next list.
 */
using System.Numerics;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Uses a new DrawList per call, so a second call in the same test holds nothing from the
    /// first.
    /// </summary>
    private static List<DrawCommand> Draw(UiFixture ui)
    {
        var list = new DrawList();
        ui.World.BuildDrawList(list);
        return list.Ui;
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_elements_in_hierarchy_order()
    {
        var ui = new UiFixture();
        var top = Ui.CreateCanvas(ui.World, "Top", sortOrder: 10);
        // Made before the other panels yet expected last: the sort order of the canvas outranks
        // the order of creation.
        Ui.Panel(top, "OnTop", new Vector2(10, 10), Theme.Danger);
        var back = Ui.Panel(ui.Canvas, "Back", new Vector2(500, 500), Theme.Slate);
        Ui.Panel(back, "Child", new Vector2(100, 100), Theme.Gold);
        Ui.Panel(ui.Canvas, "Front", new Vector2(200, 200), Theme.Felt);
        var hidden = Ui.Panel(ui.Canvas, "Hidden", new Vector2(200, 200), Theme.Success);
        hidden.GameObject.SetActive(false);
        ui.Settle();

        var colours = Draw(ui).OfType<UiRectCommand>().Select(c => c.Color).ToList();

        Assert.Equal([Theme.Slate, Theme.Gold, Theme.Felt, Theme.Danger], colours);
    }

    [Fact]
    public void A_filled_image_draws_its_fill_origin_and_rotation()
    {
        var ui = new UiFixture();
        var clock = Ui.FilledImage(ui.Canvas, null, new Vector2(120, 120), FillMethod.Radial360, Theme.Gold, "AvatarClock1");
        clock.FillAmount = 1.7f; // clamped
        Assert.Equal(1f, clock.FillAmount);
        clock.FillAmount = 0.25f;
        clock.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        ui.Settle();

        var image = Assert.Single(Draw(ui).OfType<UiImageCommand>());

        Assert.Equal(FillMethod.Radial360, image.FillMethod);
        Assert.Equal(0.25f, image.Fill);
        Assert.Equal(FillOrigin.Default, image.Origin);
        Assert.True(image.Clockwise);
        Assert.Equal(90, image.RotationDegrees, 3);
        // The canvas centre (960, 540) less half of 120 gives (900, 480). The rect stays
        // unrotated; the angle travels in RotationDegrees.
        Assert.Equal(new Rect(900, 480, 120, 120), image.Rect);

        // An empty fill yields no command at all, not a command with Fill 0.
        clock.FillAmount = 0;
        Assert.Empty(Draw(ui).OfType<UiImageCommand>());
    }

    [Fact]
    public void Text_wraps_at_its_width_and_scales_with_its_parent()
    {
        var ui = new UiFixture();
        var bubble = Ui.Panel(ui.Canvas, "MessageBubble", new Vector2(300, 200));
        var text = Ui.Text(bubble, "Waiting for your opponent 44", 32, name: "BubbleText");
        ui.Settle();

        var command = Assert.Single(Draw(ui).OfType<UiTextCommand>());
        Assert.True(command.Lines.Count > 1);
        Assert.All(command.Lines, l => Assert.True(ui.World.TextMeasurer.Measure(l, 32) <= 300));
        // Wrapping drops the space at each break, so joining the lines with one space restores the
        // text.
        Assert.Equal(string.Join(" ", command.Lines), text.Value);

        // Halving the parent turns font size 32 into 16 and width 300 into 150. Wrapping is done
        // at the unscaled size, so a scale animation does not shift the line breaks.
        bubble.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        command = Assert.Single(Draw(ui).OfType<UiTextCommand>());
        Assert.Equal(16, command.FontSize);
        Assert.Equal(150, command.Rect.Width);
        Assert.Equal(text.Lines, command.Lines); // the same lines, only smaller
    }

    [Fact]
    public void A_canvas_group_fades_everything_below_it_with_the_panels_shadow()
    {
        var ui = new UiFixture();
        var dialog = Ui.Panel(ui.Canvas, "Dialog", new Vector2(400, 300), Theme.Surface);
        Ui.Text(dialog, "Hello");
        dialog.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        ui.Settle();

        var commands = Draw(ui);
        var rect = commands.OfType<UiRectCommand>().Single();
        Assert.Equal(Theme.Surface.A * 0.5f, rect.Color.A, 4);
        // The shadow's alpha has three factors: its own, the group's 0.5 and that of the panel's
        // colour, so a translucent panel casts a fainter shadow.
        Assert.Equal(Theme.Shadow.A * 0.5f * Theme.Surface.A, rect.ShadowColor.A, 4);
        Assert.Equal(0.5f, commands.OfType<UiTextCommand>().Single().Color.A, 4);
    }
}

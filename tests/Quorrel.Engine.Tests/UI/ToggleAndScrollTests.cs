/*
 * Checks toggles and scrolling lists through simulated clicks, wheel steps and drags. The list
 * tests share the List helper, which builds a settled 600×500 view in the middle of the canvas and
 * records the label of each clicked row. ScrollOffset is 0 at the top and grows as the content
 * moves up, and the tests hold it to the range from 0 to MaxScroll.
 */
using System.Numerics;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

public class ToggleAndScrollTests
{
    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void A_toggle_flips_on_click_shows_its_check_mark_and_tells_its_listeners()
    {
        var ui = new UiFixture();
        var heard = new List<bool>();
        var toggle = Ui.Toggle(ui.Canvas, "Sound", isOn: false, heard.Add);
        ui.Settle();
        Assert.False(toggle.Checkmark!.Enabled);

        ui.Click(toggle.Rect.Center + new Vector2(100, 0)); // on the label: the whole row counts
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);
        ui.Click(toggle.Rect.Center);
        // Turns the toggle on silently, and the click after it meets a disabled toggle, so neither
        // adds to the two values heard.
        toggle.SetIsOnWithoutNotify(true);
        toggle.Interactable = false;
        ui.Click(toggle.Rect.Center);

        Assert.True(toggle.IsOn);
        Assert.Equal([true, false], heard);
    }

    /// <summary>
    /// Builds a list whose rows are 90 high with gaps and padding of 10. Ten rows overflow the view
    /// of 500, which is what the scrolling tests rely on.
    /// </summary>
    private static (UiFixture Ui, ScrollView Scroll, List<Button> Rows, List<string> Clicked) List(int rows)
    {
        var ui = new UiFixture();
        var scroll = Ui.ScrollView(ui.Canvas, new Vector2(600, 500), spacing: 10, padding: 10);
        var clicked = new List<string>();
        var buttons = new List<Button>();
        for (var i = 0; i < rows; i++)
        {
            // Declared inside the loop, so each click handler captures its own label.
            var label = $"Row {i}";
            buttons.Add(Ui.Button(scroll.Content!, label, () => clicked.Add(label), new Vector2(0, 90), name: label));
        }
        ui.Settle();
        return (ui, scroll, buttons, clicked);
    }

    [Fact]
    public void The_list_stacks_its_rows_and_sizes_its_content()
    {
        var (_, scroll, rows, _) = List(10);

        // Padding, ten rows, nine gaps and padding: 10 + 900 + 90 + 10 = 1010, which leaves 510 to
        // scroll.
        Assert.Equal(10 + 10 * 90 + 9 * 10 + 10, scroll.Content!.Height);
        Assert.Equal(1010 - 500, scroll.MaxScroll);
        var top = scroll.Rect.YMax;
        // The row's lower edge is 10 of padding plus 90 of height below the top. Its width was
        // given as 0 and comes from the layout: 600 - 2 * 10 = 580.
        Assert.Equal(new Rect(scroll.Rect.X + 10, top - 100, 580, 90), rows[0].Rect);
        Assert.Equal(top - 200, rows[1].Rect.Y);
    }

    [Fact]
    public void The_wheel_scrolls_and_stops_at_both_ends()
    {
        var (ui, scroll, _, _) = List(10);
        ui.Host.PointerMoveCanvas(Centre);
        ui.Settle();

        ui.Host.ScrollBy(1); // towards the top: already there
        ui.Settle();
        Assert.Equal(0, scroll.ScrollOffset);

        ui.Host.ScrollBy(-2);
        ui.Settle();
        Assert.Equal(2 * scroll.ScrollSensitivity, scroll.ScrollOffset);

        // Far more than the list holds, so the offset stops at the maximum of 510.
        ui.Host.ScrollBy(-100);
        ui.Settle();
        Assert.Equal(510, scroll.ScrollOffset);
        Assert.Equal(scroll.Rect.Y, scroll.Content!.Rect.Y); // the content's bottom at the viewport's bottom

        ui.Host.PointerMoveCanvas(new Vector2(50, 50)); // beside the list: the wheel does nothing to it
        // Lets the pointer leave the list before the wheel turns, as the wheel goes to what is
        // under the pointer.
        ui.Settle();
        ui.Host.ScrollBy(5);
        ui.Settle();
        Assert.Equal(510, scroll.ScrollOffset);
    }

    [Fact]
    public void A_drag_scrolls_the_list_and_releasing_it_clicks_no_row()
    {
        var (ui, scroll, _, clicked) = List(10);
        var host = ui.Host;
        host.PointerMoveCanvas(Centre);
        host.Frames();
        host.PointerDown();
        host.Frames();
        // The content follows the pointer, so dragging upwards raises the offset by the distance
        // moved.
        host.PointerMoveCanvas(Centre + new Vector2(0, 150));
        host.Frames();
        host.PointerMoveCanvas(Centre + new Vector2(0, 900)); // far beyond the end
        host.Frames();
        host.PointerMoveCanvas(Centre + new Vector2(0, 800));
        host.Frames();
        host.PointerMoveCanvas(Centre);
        host.Frames();
        // Back at the press point the offset is 0 again: the stretch dragged beyond the end leaves
        // no remainder.
        Assert.Equal(0, scroll.ScrollOffset, 3);
        host.PointerMoveCanvas(Centre + new Vector2(0, 200));
        host.Frames();
        host.PointerUp();
        host.Frames();

        Assert.Equal(200, scroll.ScrollOffset, 3);
        Assert.Empty(clicked);

        // A plain click still works after the drag. At offset 200 the centre lies 450 below the
        // content's top, within Row 4, which spans 410 to 500.
        ui.Click(Centre);
        Assert.Single(clicked);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_for_drawing_and_for_the_pointer()
    {
        var (ui, scroll, rows, clicked) = List(10);
        var hidden = rows[5]; // below the viewport, still on the canvas
        // The view's lower edge is at 540 - 250 = 290, and Row 5 spans y 190 to 280, just beneath
        // it.
        Assert.True(hidden.Rect.YMax < scroll.Rect.Y && hidden.Rect.Y > 0);

        var list = new Rendering.DrawList();
        ui.World.BuildDrawList(list);
        var begin = list.Ui.FindIndex(c => c is Rendering.UiClipBeginCommand);
        var end = list.Ui.FindIndex(c => c is Rendering.UiClipEndCommand);
        Assert.Equal(scroll.Rect, ((Rendering.UiClipBeginCommand)list.Ui[begin]).Rect);
        Assert.True(end > begin + 10); // the rows' panels and labels lie between

        ui.Click(hidden.Rect.Center);
        Assert.Empty(clicked);

        // Lifts Row 5 by 300 to y 490 to 580, inside the view, so the same kind of click now
        // reaches it.
        scroll.ScrollOffset = 300;
        ui.Click(hidden.Rect.Center);
        Assert.Equal(["Row 5"], clicked);
    }
}

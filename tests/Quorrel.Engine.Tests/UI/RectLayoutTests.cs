/*
 * Checks the arithmetic that turns anchors, pivot, offset, size and scale into canvas rectangles,
 * and the mapping between window and canvas. Canvas coordinates run from the bottom left corner
 * over 1920×1080 with y upwards, and a Rect's X and Y are its lower left corner. The layout tests
 * read Rect straight after a change without settling, so it must be up to date on reading. The
 * window tests send the pointer through the host at several window sizes.
 */
using System.Numerics;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Sets the raw values without an Anchor preset, so the table below tests the formula itself.
    /// </summary>
    private static RectTransform Child(Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var rect = Ui.Element(parent, "child");
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta; the pivot then sits at the
    /// anchor point plus the position. Fourth row: 400 - 20 = 380 wide and 200 - 20 = 180 high,
    /// centred at (110, 60). Third row: the anchor is the corner (500, 50), the pivot lands on
    /// (495, 55), and with the pivot at the right edge X is 495 - 50 = 445.
    /// </summary>
    public static TheoryData<float[], Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, position, sizeDelta → rect inside a 400×200 parent at (100, 50)
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 40], new Rect(250, 130, 100, 40) },
        { [0, 1, 0, 1, 0, 1, 10, -10, 100, 40], new Rect(110, 200, 100, 40) },
        { [1, 0, 1, 0, 1, 0, -5, 5, 50, 50], new Rect(445, 55, 50, 50) },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20], new Rect(110, 60, 380, 180) },
        { [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 60], new Rect(100, 190, 400, 60) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rect_inside_the_parent(float[] v, Rect expected)
    {
        var ui = new UiFixture();
        var parent = Ui.Element(ui.Canvas, "parent");
        parent.Place(Anchor.BottomLeft, new Vector2(100, 50), new Vector2(400, 200));
        var child = Child(parent, new(v[0], v[1]), new(v[2], v[3]), new(v[4], v[5]), new(v[6], v[7]), new(v[8], v[9]));
        Assert.Equal(expected, child.Rect);
    }

    [Fact]
    public void Anchored_position_is_the_transforms_local_position()
    {
        var ui = new UiFixture();
        var rect = Ui.Element(ui.Canvas, "e").Place(Anchor.Center, Vector2.Zero, new Vector2(100, 100));
        rect.Transform.LocalPosition = new Vector3(30, -20, 5);
        Assert.Equal(new Vector2(30, -20), rect.AnchoredPosition);
        // From the centre: 960 + 30 - 50 = 940 and 540 - 20 - 50 = 470. The z value plays no part
        // in the layout.
        Assert.Equal(new Rect(940, 470, 100, 100), rect.Rect);
    }

    [Fact]
    public void A_parents_scale_shrinks_it_and_its_children_around_its_pivot()
    {
        var ui = new UiFixture();
        var parent = Ui.Element(ui.Canvas, "parent").Place(Anchor.Center, Vector2.Zero, new Vector2(400, 200));
        var child = Ui.Element(parent, "child").Place(Anchor.TopRight, Vector2.Zero, new Vector2(100, 50));
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        Assert.Equal(new Rect(860, 490, 200, 100), parent.Rect);
        // The halved parent has its top right corner at (1060, 590). The child hangs from that
        // corner at half its own size, so 1060 - 50 = 1010 and 590 - 25 = 565.
        Assert.Equal(new Rect(1010, 565, 50, 25), child.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), child.CanvasScale);
    }

    [Fact]
    public void Stretch_with_insets_and_set_rect_round_trip()
    {
        var ui = new UiFixture();
        // The insets are left, right, top and bottom: the width is 1920 - 10 - 20 = 1890, the
        // height 1080 - 30 - 40 = 1010, and the bottom inset gives Y.
        var rect = Ui.Element(ui.Canvas, "e").StretchToParent(10, 20, 30, 40);
        Assert.Equal(new Rect(10, 40, 1890, 1010), rect.Rect);

        // SetRect takes canvas coordinates and must hit them exactly even though the element is
        // still anchored for stretching.
        rect.SetRect(new Rect(100, 200, 300, 400));
        Assert.Equal(new Rect(100, 200, 300, 400), rect.Rect);
        Assert.True(rect.ContainsCanvasPoint(new Vector2(399, 599)));
        Assert.False(rect.ContainsCanvasPoint(new Vector2(401, 599)));
    }

    [Theory]
    [InlineData(1280, 720)]   // exactly 16:9
    [InlineData(1000, 1000)]  // bars above and below
    [InlineData(2400, 900)]   // bars left and right
    public void A_click_at_a_canvas_point_lands_on_the_button_there_whatever_the_window(int width, int height)
    {
        var ui = new UiFixture(width, height);
        var clicks = 0;
        // The button covers x 20 to 220, so the click at 230 below misses it by 10 units in every
        // window shape.
        Ui.Button(ui.Canvas, "Go", () => clicks++).At(Anchor.BottomLeft, new Vector2(20, 20), new Vector2(200, 80));
        ui.Settle();

        ui.Click(new Vector2(30, 30));
        ui.Click(new Vector2(230, 30)); // beside it
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_letterbox_bars_hold_no_ui()
    {
        var ui = new UiFixture(1000, 1000); // viewport 1000×562.5 from y = 218.75
        var backdrop = Ui.Backdrop(ui.Canvas);
        ui.Settle();

        // At y = 100 the pointer is in the lower bar, so nothing is hovered although the backdrop
        // fills the whole canvas. The viewport ends at 781.25, which puts y = 500 inside it.
        ui.Host.PointerMoveScreen(new Vector2(500, 100));
        ui.Settle();
        Assert.Null(ui.World.HoveredObject);

        ui.Host.PointerMoveScreen(new Vector2(500, 500));
        ui.Settle();
        Assert.Equal(backdrop.GameObject, ui.World.HoveredObject);
    }
}

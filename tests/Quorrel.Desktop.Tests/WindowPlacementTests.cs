using Quorrel.Engine.Raylib;

namespace Quorrel.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly PixelRect Laptop = new(0, 0, 1366, 768);
    private static readonly PixelRect Wide = new(1366, -300, 2560, 1440);

    [Theory]
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(1024, 768, 819, 461)]   // 4:3: the width decides
    [InlineData(3440, 1440, 2048, 1152)] // ultra-wide: the height decides
    [InlineData(300, 200, 320, 180)]     // never below the smallest window
    public void The_first_window_is_16_9_at_four_fifths_of_its_monitor_and_centred(int w, int h, int expectedWidth, int expectedHeight)
    {
        var window = WindowPlacement.FirstWindow(new PixelRect(100, 50, w, h));
        Assert.Equal((expectedWidth, expectedHeight), (window.Width, window.Height));
        Assert.Equal((100 + (w - expectedWidth) / 2, 50 + (h - expectedHeight) / 2), (window.X, window.Y));
    }

    [Fact]
    public void A_saved_window_is_restored_where_it_can_be_reached_and_ignored_where_it_cannot()
    {
        PixelRect[] monitors = [Laptop, Wide];
        // On the second monitor, above the first one's top edge: restored as it was.
        Assert.Equal(new PixelRect(1500, -200, 1600, 900), WindowPlacement.Choose(new PixelRect(1500, -200, 1600, 900), monitors, Laptop));
        // Larger than its monitor (the monitor changed): kept in place, made to fit.
        Assert.Equal(new PixelRect(10, 10, 1366, 768), WindowPlacement.Choose(new PixelRect(10, 10, 2000, 1200), monitors, Laptop));
        // On a monitor that is gone, or with its title bar above every screen: the saved size, centred on the current monitor.
        Assert.Equal(new PixelRect(283, 159, 800, 450), WindowPlacement.Choose(new PixelRect(-3000, 100, 800, 450), monitors, Laptop));
        Assert.Equal(new PixelRect(283, 159, 800, 450), WindowPlacement.Choose(new PixelRect(100, -460, 800, 450), monitors, Laptop));
        // Nothing saved, or nonsense saved: the first window.
        Assert.Equal(WindowPlacement.FirstWindow(Laptop), WindowPlacement.Choose(null, monitors, Laptop));
        Assert.Equal(WindowPlacement.FirstWindow(Laptop), WindowPlacement.Choose(new PixelRect(0, 0, 0, -5), monitors, Laptop));
    }

    [Fact]
    public void Scripted_runs_open_at_1280_by_720_where_it_fits()
    {
        Assert.Equal(new PixelRect(320, 180, 1280, 720), WindowPlacement.ForRepeatableRun(new PixelRect(0, 0, 1920, 1080)));
        Assert.Equal(WindowPlacement.FirstWindow(new PixelRect(0, 0, 1024, 768)), WindowPlacement.ForRepeatableRun(new PixelRect(0, 0, 1024, 768)));
    }
}

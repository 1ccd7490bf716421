/*
 * Pins down how command-line arguments become options and how bad ones are refused. Each test
 * passes an argument array straight to the parser, then reads the returned properties or the
 * message of the thrown exception. The tests share no state, so their order does not matter.
 */
namespace Quorrel.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void No_arguments_run_the_window_until_it_is_closed()
    {
        // With no arguments the frame count stays null rather than 0, which is how an unlimited
        // run is told from a counted one.
        var options = DesktopOptions.Parse([]);

        Assert.False(options.Help);
        Assert.False(options.Log);
        Assert.Null(options.ScreenshotPath);
        Assert.Null(options.FramesToRun);
    }

    [Fact]
    public void Screenshot_with_frames_renders_that_many_frames_first()
    {
        var options = DesktopOptions.Parse(["--screenshot", "out/shot.png", "--frames", "12", "--log"]);

        Assert.Equal("out/shot.png", options.ScreenshotPath);
        Assert.Equal(12, options.FramesToRun);
        Assert.True(options.Log);
    }

    /// <summary>
    /// A screenshot without a frame count gets the default number of frames, while an explicit
    /// count wins: the third row gives 3. The upper-case extension in the first row shows that .png
    /// is matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "a.PNG" }, DesktopOptions.DefaultScreenshotFrames)]
    [InlineData(new[] { "--frames", "3" }, 3)]
    [InlineData(new[] { "--frames", "3", "--screenshot", "a.png" }, 3)]
    public void Frames_to_run(string[] args, int frames) => Assert.Equal(frames, DesktopOptions.Parse(args).FramesToRun);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_recognised(string arg) => Assert.True(DesktopOptions.Parse([arg]).Help);

    /// <summary>
    /// The value "list" is reserved: it sets the list flag and leaves the scene null, just as
    /// --list-scenes does. --demo is a short way to open toolkit.demo.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--open", "table.menu" }, "table.menu", false)]
    [InlineData(new[] { "--demo" }, "toolkit.demo", false)]
    [InlineData(new[] { "--open", "list" }, null, true)]
    [InlineData(new[] { "--list-scenes" }, null, true)]
    public void Open_names_a_gallery_screen_or_lists_them(string[] args, string? scene, bool list)
    {
        var options = DesktopOptions.Parse(args);
        Assert.Equal(scene, options.OpenScene);
        Assert.Equal(list, options.ListScenes);
    }

    [Fact]
    public void Bench_frames_and_vsync()
    {
        var options = DesktopOptions.Parse(["--bench-frames", "600", "--vsync"]);

        Assert.Equal(600, options.BenchFrames);
        Assert.True(options.VSync);
        // The benchmark count is kept apart from the ordinary one, so 600 here must not leak into
        // the frames to run.
        Assert.Null(options.FramesToRun);
    }

    /// <summary>
    /// An option name is not taken as a value, so "--screenshot --log" reports a missing value,
    /// whereas "-5" is taken as one and then fails the range check. 99999999999 does not fit in 32
    /// bits and must give the same message as "ten", not an overflow error. The later rows cover
    /// repeated options and combinations that exclude each other.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "Option --frames needs a value.")]
    [InlineData(new[] { "--screenshot", "--log" }, "Option --screenshot needs a value.")]
    [InlineData(new[] { "--frames", "0" }, "Option --frames needs a whole number above 0, not '0'.")]
    [InlineData(new[] { "--frames", "-5" }, "Option --frames needs a whole number above 0, not '-5'.")]
    [InlineData(new[] { "--frames", "ten" }, "Option --frames needs a whole number above 0, not 'ten'.")]
    [InlineData(new[] { "--frames", "99999999999" }, "Option --frames needs a whole number above 0, not '99999999999'.")]
    [InlineData(new[] { "--bench-frames", "1.5" }, "Option --bench-frames needs a whole number above 0, not '1.5'.")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "The screenshot is written as PNG: 'shot.jpg' should end in .png.")]
    [InlineData(new[] { "--screenshot", " " }, "Option --screenshot needs a file name.")]
    [InlineData(new[] { "--fullscreen" }, "Unknown option --fullscreen.")]
    [InlineData(new[] { "shot.png" }, "Unexpected argument 'shot.png'.")]
    [InlineData(new[] { "--log", "--log" }, "Option --log is given more than once.")]
    [InlineData(new[] { "--frames", "2", "--frames", "3" }, "Option --frames is given more than once.")]
    [InlineData(new[] { "--open", "table.won", "--demo" }, "--demo opens a gallery screen itself: give --open or --demo, not both.")]
    [InlineData(new[] { "--headless", "--script", "a.json", "--open", "table.won" }, "--headless plays a script on the game: it cannot --open a gallery screen.")]
    [InlineData(new[] { "--bench-frames", "10", "--screenshot", "a.png" }, "--bench-frames cannot be combined with --screenshot or --frames.")]
    [InlineData(new[] { "--headless" }, "--headless runs a script: give it --script FILE.")]
    [InlineData(new[] { "--headless", "--script", "s.json", "--screenshot", "a.png" }, "--headless has no window for --screenshot or --bench-frames.")]
    [InlineData(new[] { "--server", "ftp://x" }, "Option --server needs an http or https address, not 'ftp://x'.")]
    public void Bad_input_is_refused_with_a_message_for_the_user(string[] args, string message)
    {
        // Assert.Throws accepts only this exact exception type, not a derived one. The message is
        // compared whole, so rewording it in the parser means changing its row above.
        var error = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(args));
        Assert.Equal(message, error.Message);
    }
}

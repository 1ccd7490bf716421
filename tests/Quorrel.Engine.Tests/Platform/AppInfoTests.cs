/*
 * Checks the application's version text, its data directory and its pause, resume and quit
 * notices. Each test makes its own info object under a temporary root, so notices and state do not
 * carry over between them.
 */
using System.Text.RegularExpressions;
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Tests.Platform;

public sealed class AppInfoTests
{
    private static AppInfo NewInfo() => new(AppPaths.UnderRoot(Path.Combine(Path.GetTempPath(), "quorrel-info")), typeof(AppInfo).Assembly);

    [Fact]
    public void The_version_is_the_product_version_without_build_metadata()
    {
        var info = NewInfo();

        // The pattern allows a pre-release suffix after "-" but no "+", so build metadata makes it
        // fail.
        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+(-[\w.]+)?$"), info.Version);
        Assert.EndsWith(Path.Combine("quorrel-info", "data"), info.DataDirectory);
    }

    [Fact]
    public void Pause_resume_and_quit_are_announced_once_per_change()
    {
        var info = NewInfo();
        var notices = new List<string>();
        info.Paused += () => notices.Add("pause");
        info.Resumed += () => notices.Add("resume");
        info.QuitRequested += () => notices.Add("quit");

        // Nothing was paused yet, so this call must stay silent; the repeated pause and quit calls
        // below must not notify twice either.
        info.NotifyResumed();
        info.NotifyPaused();
        info.NotifyPaused();
        Assert.True(info.IsPaused);
        info.NotifyResumed();
        info.RequestQuit();
        info.RequestQuit();

        Assert.Equal(["pause", "resume", "quit"], notices);
        Assert.True(info.IsQuitRequested);
        Assert.False(info.IsPaused);
    }
}

/*
 * Runs SystemProcessRunner against the real system: a shell round trip for input and arguments,
 * and paths that do not exist for both Run and Start.
 */
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Tests.Platform;

public sealed class SystemProcessRunnerTests
{
    [Fact]
    public void Standard_input_reaches_the_program_unchanged_and_arguments_stay_literal()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Uses /bin/sh.");
        var runner = new SystemProcessRunner();

        // After -c, sh binds the argument behind the script to $0, so printf prints it after cat
        // has copied the input.
        var result = runner.Run("/bin/sh", ["-c", "cat; printf '|%s' \"$0\"", "$(echo injected); x"], "pässwörd", TimeSpan.FromSeconds(30));

        Assert.True(result.Succeeded);
        Assert.Equal("pässwörd|$(echo injected); x", result.StandardOutput);
    }

    [Fact]
    public void A_missing_program_is_reported_as_not_started()
    {
        var runner = new SystemProcessRunner();

        Assert.False(runner.Run("/nonexistent/secret-tool", [], null, TimeSpan.FromSeconds(30)).Started);
        Assert.False(runner.Start("/nonexistent/xdg-open", ["https://example.org"]));
    }
}

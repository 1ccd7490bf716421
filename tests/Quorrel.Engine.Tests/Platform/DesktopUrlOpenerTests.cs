using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Tests.Platform;

public sealed class DesktopUrlOpenerTests
{
    private sealed class RecordingStarter(bool starts = true) : IProcessRunner
    {
        public List<(string File, IReadOnlyList<string> Arguments)> Started { get; } = [];

        public ProcessResult Run(string fileName, IReadOnlyList<string> arguments, string? standardInput, TimeSpan timeout) =>
            throw new InvalidOperationException("The opener never waits for a program.");

        public bool Start(string fileName, IReadOnlyList<string> arguments)
        {
            Started.Add((fileName, arguments));
            return starts;
        }
    }

    private readonly DiagnosticLog _log = new();
    private readonly MemoryLogSink _captured = new();

    public DesktopUrlOpenerTests() => _log.AddSink(_captured, evenWhenOff: true);

    [Theory]
    [InlineData(HostOs.Linux, "https://play.example.org/store?id=1", "xdg-open", new[] { "https://play.example.org/store?id=1" })]
    [InlineData(HostOs.MacOS, "http://example.org/a b", "open", new[] { "http://example.org/a%20b" })]
    [InlineData(HostOs.Windows, "mailto:help@example.org", "rundll32", new[] { "url.dll,FileProtocolHandler", "mailto:help@example.org" })]
    [InlineData(HostOs.Linux, "  https://example.org/x;rm -rf ~  ", "xdg-open", new[] { "https://example.org/x;rm%20-rf%20~" })]
    public void Web_addresses_go_to_the_desktop_handler_as_one_escaped_argument(HostOs os, string url, string program, string[] arguments)
    {
        var starter = new RecordingStarter();

        Assert.True(new DesktopUrlOpener(_log, starter, os).Open(url));

        var (file, passed) = Assert.Single(starter.Started);
        Assert.Equal(program, file);
        Assert.Equal(arguments, passed);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("calc.exe")]
    [InlineData("")]
    [InlineData("http://")]
    [InlineData("https://example.org/\n--new-window")]
    public void Anything_but_http_https_or_mailto_is_refused_without_starting_a_program(string url)
    {
        var starter = new RecordingStarter();

        Assert.False(new DesktopUrlOpener(_log, starter, HostOs.Linux).Open(url));

        Assert.Empty(starter.Started);
        Assert.True(_captured.Contains("Refused"));
    }

    [Fact]
    public void A_handler_that_does_not_start_reports_failure()
    {
        Assert.False(new DesktopUrlOpener(_log, new RecordingStarter(starts: false), HostOs.Linux).Open("https://example.org"));
        Assert.True(_captured.Contains("xdg-open did not start"));
    }
}

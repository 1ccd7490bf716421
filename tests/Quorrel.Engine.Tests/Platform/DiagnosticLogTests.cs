using Microsoft.Extensions.Time.Testing;
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Tests.Platform;

public sealed class DiagnosticLogTests
{
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 1, 2, 3, 4, 5, 678, TimeSpan.Zero));

    [Fact]
    public void The_log_is_off_at_start_and_only_a_capture_that_asks_records_while_off()
    {
        var log = new DiagnosticLog(_clock);
        var output = new MemoryLogSink();
        var capture = new MemoryLogSink();
        log.AddSink(output);
        log.AddSink(capture, evenWhenOff: true);

        Assert.False(log.Enabled);
        log.Info("fix pos 1.5 2");
        Assert.Empty(output.Entries);
        Assert.True(capture.Contains("fix pos"));

        log.Enabled = true;
        log.Warn("Application pause");
        log.Error("Error logging in player with custom ID:", new InvalidOperationException("boom"));

        Assert.Equal(["Application pause", "Error logging in player with custom ID:: System.InvalidOperationException: boom"], output.Messages);
        Assert.Equal(3, capture.Entries.Count);
        Assert.Equal("2026-01-02T03:04:05.678Z WARN  Application pause", output.Entries[0].ToString());
        Assert.Equal(LogLevel.Error, output.Entries[1].Level);
    }

    [Fact]
    public void The_file_sink_appends_lines_to_the_log_in_the_data_directory()
    {
        using var home = new TempHome();
        var log = new DiagnosticLog(_clock) { Enabled = true };
        using (var file = FileLogSink.InDataDirectory(home.Paths))
        {
            log.AddSink(file);
            log.Info("first");
            log.Info("password=hunter2");
        }

        var lines = File.ReadAllLines(Path.Combine(home.Paths.DataDirectory, "quorrel.log"));
        Assert.Equal(["2026-01-02T03:04:05.678Z INFO  first", "2026-01-02T03:04:05.678Z INFO  password=***"], lines);
    }

    [Fact]
    public void A_failing_sink_does_not_break_logging()
    {
        var log = new DiagnosticLog(_clock) { Enabled = true };
        var file = new FileLogSink(Path.Combine(Path.GetTempPath(), $"quorrel-{Guid.NewGuid():N}.log"));
        file.Dispose();
        var capture = new MemoryLogSink();
        log.AddSink(file);
        log.AddSink(capture);

        log.Info("still here");

        Assert.True(capture.Contains("still here"));
        File.Delete(file.Path);
    }

    [Theory]
    [InlineData("login password=hunter2 next", "login password=*** next")]
    [InlineData("{\"Password\":\"hunter2\",\"name\":\"bob\"}", "{\"Password\":\"***\",\"name\":\"bob\"}")]
    [InlineData("{\"authToken\": \"ab\\\"cd\", \"n\": 1}", "{\"authToken\": \"***\", \"n\": 1}")]
    [InlineData("{\"ticket\":12345}", "{\"ticket\":\"***\"}")]
    [InlineData("X-Auth-Token: abc.def", "X-Auth-Token: ***")]
    [InlineData("Authorization: Bearer eyJhbGci.eyJzdWIi.sig", "Authorization: ***")]
    [InlineData("sent with Bearer eyJhbGciOiJIUzI1NiJ9", "sent with Bearer ***")]
    [InlineData("SessionTicket=ABC-123&user=7", "SessionTicket=***&user=7")]
    [InlineData("client_secret='s3 cr3t' done", "client_secret=*** done")]
    [InlineData("api-key = \"k\"", "api-key = ***")]
    [InlineData("fix pos 1.5, 2.0", "fix pos 1.5, 2.0")]
    [InlineData("Token failure or player-data failure", "Token failure or player-data failure")]
    [InlineData("GetPhotonAuthenticationToken failed", "GetPhotonAuthenticationToken failed")]
    [InlineData("Password reset request failed: ", "Password reset request failed: ")]
    public void Redaction_scrubs_values_of_secret_keys(string line, string expected) =>
        Assert.Equal(expected, LogRedactor.Scrub(line));

    [Fact]
    public void Redaction_applies_to_exception_texts_too()
    {
        var log = new DiagnosticLog(_clock);
        var capture = new MemoryLogSink();
        log.AddSink(capture, evenWhenOff: true);

        log.Error("Login failed", new InvalidOperationException("request had password=hunter2"));

        Assert.DoesNotContain("hunter2", capture.Messages[0], StringComparison.Ordinal);
    }
}

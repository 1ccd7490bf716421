/*
 * Runs a real server process against a private Redis, sends it SIGTERM and times its exit, with
 * Redis still running or killed beforehand. StartRedis picks the port and returns once Redis
 * accepts connections, so the server never starts too early. The second test needs no process: it
 * sends log lines through a logging pipeline and compares what a capturing provider received at
 * two minimum levels.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quorrel.Server.Clustering;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

/// <summary>A clustered server's stop whatever its Redis does, and the cluster's retry chatter in the log.</summary>
public sealed class ShutdownTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_clustered_server_stops_on_SIGTERM_within_its_shutdown_time_whether_or_not_its_Redis_is_there(bool redisGone)
    {
        // The variable serves only as a sign that redis-server is installed. Its value is not used
        // as an address, since the test starts its own instance.
        Assert.SkipUnless(OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable(Realtime.TwoSiloTests.RedisVariable) is { Length: > 0 },
            "Needs redis-server (installed where QUORREL_TEST_REDIS is set) and signals.");
        // Disposing a Process releases the handle but does not end the program, so the finally
        // block kills Redis if it still runs.
        using var redis = StartRedis(out var port);
        try
        {
            await using var server = await ServerProcess.StartAsync(null,
                "--redis", $"127.0.0.1:{port}", "--cluster-id", "stop-" + Guid.NewGuid().ToString("N")[..8], "--shutdown-timeout", "4");
            if (redisGone)
            {
                redis.Kill();
                // Waiting for the exit makes sure Redis is really gone before the signal is sent.
                await redis.WaitForExitAsync();
            }

            // The wait of 15 s is longer than the allowed 7 s, so a slow stop is reported with its
            // duration, and null is left for a server that did not end at all.
            var took = await server.SignalAndWaitAsync("TERM", TimeSpan.FromSeconds(15));

            Assert.True(took is not null, "the server did not end within 15 s of SIGTERM: " + string.Join('\n', server.Lines));
            // The 4 s are the --shutdown-timeout given above, and 3 s are slack for the process to
            // wind down.
            Assert.True(took < TimeSpan.FromSeconds(4 + 3), $"the stop took {took}");
            // With Redis gone only the time counts, and the exit code is left open.
            if (!redisGone) Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            if (!redis.HasExited) redis.Kill();
        }
    }

    [Fact]
    public void Orleans_retry_chatter_is_written_at_debug_and_only_when_the_log_shows_debug()
    {
        // The expected lines stand in the order of writing. At Information the demoted retry,
        // probe and attempt lines fall below the minimum and vanish. At Debug they appear, but as
        // Debug rather than the level they were logged at. The error from the same Orleans
        // category and the server's own warning keep their levels in both cases.
        foreach (var (minimum, expected) in new[]
        {
            (LogLevel.Information, new[] { "Error Orleans.Runtime.Messaging.ConnectionManager: gone", "Warning Quorrel.Server: kept" }),
            (LogLevel.Debug, new[] { "Debug Orleans.Runtime.Messaging.ConnectionManager: retry", "Debug Orleans.Runtime.MembershipService.SiloHealthMonitor: probe",
                "Debug Polly: attempt", "Error Orleans.Runtime.Messaging.ConnectionManager: gone", "Warning Quorrel.Server: kept" }),
        })
        {
            var captured = new CapturedLogs();
            var services = new ServiceCollection();
            services.AddLogging(logging =>
            {
                logging.AddProvider(captured);
                logging.Services.DemoteRetryChatter(minimum);
                logging.SetMinimumLevel(minimum);
            });
            using (var provider = services.BuildServiceProvider())
            {
                var loggers = provider.GetRequiredService<ILoggerFactory>();
                loggers.CreateLogger("Orleans.Runtime.Messaging.ConnectionManager").LogWarning("retry");
                loggers.CreateLogger("Orleans.Runtime.MembershipService.SiloHealthMonitor").LogWarning("probe");
                loggers.CreateLogger("Polly").LogInformation("attempt");
                loggers.CreateLogger("Orleans.Runtime.Messaging.ConnectionManager").LogError("gone");
                loggers.CreateLogger("Quorrel.Server").LogWarning("kept");
            }
            Assert.Equal(expected, captured.Lines.Select(l => l.TrimEnd()));
        }
    }

    private static Process StartRedis(out int port)
    {
        // Port 0 lets the system choose a free port. The listener is closed at the end of this
        // block, before Redis starts, because Redis has to bind the same port.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var redis = Process.Start(new ProcessStartInfo("redis-server", ["--bind", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save", "", "--appendonly", "no"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        // The output is read and thrown away, since a redirected pipe that nobody empties can fill
        // up and block Redis.
        redis.OutputDataReceived += (_, _) => { };
        redis.BeginOutputReadLine();
        // Tries to connect until Redis listens, pausing 50 ms after a refusal, so about 5 s of
        // pauses in all. After 100 retries the filter no longer matches and the SocketException
        // fails the test.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return redis;
            }
            catch (SocketException) when (attempt < 100)
            {
                Thread.Sleep(50);
            }
        }
    }
}

using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Tests.Platform;

public sealed class ReachabilityTests : IAsyncDisposable
{
    private readonly TempHome _home = new();
    private readonly LoopbackHttpServer _server = new();

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _home.Dispose();
    }

    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    [Fact]
    public async Task Any_answer_of_the_server_counts_and_is_cached()
    {
        var health = new Uri(_server.Serve("health", new(503, "text/plain", [])));
        var reachability = new Reachability(_home.Log, health, clock: _home.Clock);
        Assert.Null(reachability.LastResult);
        Assert.True(reachability.IsReachable);

        Assert.True(await reachability.RefreshAsync(Cancel));

        Assert.True(reachability.LastResult);
        Assert.Equal(_home.Clock.GetUtcNow(), reachability.CheckedAt);
        Assert.Equal(["HEAD /health"], _server.Requests);
    }

    [Fact]
    public async Task A_server_that_refuses_head_is_asked_with_get()
    {
        var health = new Uri(_server.Serve("health", new(200, "text/plain", "ok"u8.ToArray(), OnlyMethods: ["GET"])));

        Assert.True(await new Reachability(_home.Log, clock: _home.Clock).IsReachableAsync(health, TimeSpan.FromSeconds(5), Cancel));
        Assert.Equal(["HEAD /health", "GET /health"], _server.Requests);
    }

    [Fact]
    public async Task A_closed_port_is_unreachable_and_the_cached_state_follows()
    {
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var reachability = new Reachability(_home.Log, new Uri($"http://127.0.0.1:{port}/health"), clock: _home.Clock);

        Assert.False(await reachability.RefreshAsync(Cancel));

        Assert.False(reachability.IsReachable);
        Assert.True(_home.Captured.Contains("not reachable"));
    }

    [Fact]
    public async Task A_server_that_never_answers_is_unreachable_after_the_time_out()
    {
        var health = new Uri(_server.Serve("health", new(200, "text/plain", [], Hang: true)));
        var reachability = new Reachability(_home.Log, clock: _home.Clock);

        var probe = reachability.IsReachableAsync(health, TimeSpan.FromSeconds(3), Cancel);
        await _server.HangReached.Task.WaitAsync(Cancel);
        _home.Clock.Advance(TimeSpan.FromSeconds(3));

        Assert.False(await probe.WaitAsync(Cancel));
        Assert.False(reachability.IsReachable);
    }

    [Fact]
    public async Task Without_a_configured_address_the_refresh_reports_false_and_keeps_the_state_unknown()
    {
        var reachability = new Reachability(_home.Log);

        Assert.False(await reachability.RefreshAsync(Cancel));
        Assert.Null(reachability.LastResult);
    }
}

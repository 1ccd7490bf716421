namespace Quorrel.Server;

/// <summary>A started server: where it listens, its services, and how to stop it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    internal RunningServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The first address the server listens on, with the actual port when port 0 was asked for; ends in "/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>Every address the server listens on.</summary>
    public IReadOnlyList<Uri> Addresses { get; internal init; } = [];

    public IServiceProvider Services => _app.Services;

    /// <summary>Completes when the server has stopped.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellation = default) => _app.WaitForShutdownAsync(cancellation);

    public Task StopAsync(CancellationToken cancellation = default) => _app.StopAsync(cancellation);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

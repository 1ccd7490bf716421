using Quorrel.Engine.Platform;
using Quorrel.Server;

namespace Quorrel.Desktop;

/// <summary>
/// The game's own server, started inside the game on loopback with its data in the user's data
/// directory, unless the player points the game at a dedicated server.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly Task<RunningServer?> _starting;

    private EmbeddedServer(Task<RunningServer?> starting) => _starting = starting;

    /// <summary>
    /// Starts the server in the background; the game does not wait for it. <paramref name="ready"/> gets the
    /// server's address once it answers.
    /// </summary>
    public static EmbeddedServer Start(AppPaths paths, DiagnosticLog log, Action<Uri> ready)
    {
        var options = new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataDirectory = Path.Combine(paths.DataDirectory, "server"),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        };
        return new EmbeddedServer(Task.Run(async () =>
        {
            try
            {
                var server = await QuorrelServer.StartAsync(options);
                log.Info($"Game server running at {server.BaseAddress}");
                if (options.Payments.UsesLocalSandbox)
                    Console.WriteLine($"Mobile money goes to the local sandbox; its phone, where payment prompts are approved: {server.BaseAddress}sandbox/mpesa/phone");
                ready(server.BaseAddress);
                return server;
            }
            catch (Exception ex)
            {
                log.Error("The game server could not start; online play is off", ex);
                return (RunningServer?)null;
            }
        }));
    }

    public async ValueTask DisposeAsync()
    {
        if (await _starting is { } server) await server.DisposeAsync();
    }
}

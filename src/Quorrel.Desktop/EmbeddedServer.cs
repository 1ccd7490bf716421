using System.Net;
using System.Net.Sockets;
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Server;
using Quorrel.Services.Backend;

namespace Quorrel.Desktop;

/// <summary>
/// The game's own server, started inside the game with its data in the user's data directory, unless the
/// player points the game at a dedicated server. A player's session shares it: the first game on a computer
/// hosts it on a fixed loopback port (<see cref="DefaultPort"/>, or the next free one, written in the data
/// directory as <see cref="PortFileName"/>), and a later game (another <c>QUORREL_HOME</c>) finds it there and
/// plays through it. Scripted and measured runs keep a private server on a port of their own.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    public const int DefaultPort = 5080;
    /// <summary>Ports tried after the default when it is taken by something else.</summary>
    public const int PortsTried = 20;
    public const string PortFileName = "server-port";

    private readonly Task<RunningServer?> _starting;

    private EmbeddedServer(Task<RunningServer?> starting) => _starting = starting;

    /// <summary>How the game's own server is reached.</summary>
    public enum Sharing
    {
        /// <summary>A port of its own on loopback; nobody else finds it.</summary>
        Private,
        /// <summary>The fixed loopback port: joins a game server already there, or hosts it.</summary>
        Shared,
        /// <summary>Hosts on the fixed port on every network interface, for players on other computers.</summary>
        Host,
    }

    /// <summary>
    /// Points the world's backend client at <paramref name="dedicated"/> when it is given (saying so when it runs
    /// the mobile-money sandbox for this computer); otherwise, when the run <paramref name="wanted"/> a server, starts (or
    /// finds) the game's own with <paramref name="sharing"/> and points the client at it, on the world's thread,
    /// once it answers. Null when none was wanted.
    /// </summary>
    public static EmbeddedServer? Connect(World world, AppPaths paths, Uri? dedicated, bool wanted, Sharing sharing)
    {
        void UseServer(Uri address) => world.Services.Set(new BackendClientSettings { BaseAddress = address });
        if (dedicated is not null)
        {
            UseServer(dedicated);
            // Nothing to start; the end of the game waits for the short look at the server's sandbox.
            return new EmbeddedServer(AnnounceSandboxPhoneAsync(dedicated));
        }
        return wanted ? Start(paths, world.Log, address => world.SyncContext.Post(_ => UseServer(address), null), sharing) : null;
    }

    /// <summary>
    /// Starts (or finds) the server in the background; the game does not wait for it. <paramref name="ready"/>
    /// gets the server's address once it answers.
    /// </summary>
    public static EmbeddedServer Start(AppPaths paths, DiagnosticLog log, Action<Uri> ready, Sharing sharing = Sharing.Private) =>
        new(Task.Run(async () =>
        {
            try
            {
                if (sharing == Sharing.Private) return await Host(paths, log, ready, "127.0.0.1", 0);
                // One client probes every candidate port for a game server already there.
                using var probe = sharing == Sharing.Shared ? new HttpClient { Timeout = TimeSpan.FromMilliseconds(800) } : null;
                foreach (var port in CandidatePorts(paths))
                {
                    var loopback = new Uri($"http://127.0.0.1:{port}/");
                    if (probe is not null && await AnswersAsGameServer(probe, loopback))
                    {
                        log.Info($"Joining the game server at {loopback}");
                        Console.WriteLine($"Playing through the game server at {loopback}");
                        ready(loopback);
                        return await AnnounceSandboxPhoneAsync(loopback);
                    }
                    if (!IsFree(port)) continue;
                    var server = await Host(paths, log, ready, sharing == Sharing.Host ? "0.0.0.0" : "127.0.0.1", port);
                    if (server is null) continue;
                    File.WriteAllText(Path.Combine(paths.DataDirectory, PortFileName), port.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    if (sharing == Sharing.Host)
                        foreach (var address in NetworkAddresses())
                            Console.WriteLine($"Hosting the game server: other computers start the game with --server http://{address}:{port}");
                    return server;
                }
                log.Error("No port for the game server was free; online play is off");
                return null;
            }
            catch (Exception ex)
            {
                log.Error("The game server could not start; online play is off", ex);
                return null;
            }
        }));

    private static async Task<RunningServer?> Host(AppPaths paths, DiagnosticLog log, Action<Uri> ready, string address, int port)
    {
        var options = new ServerOptions
        {
            Urls = [$"http://{address}:{port}"],
            DataDirectory = Path.Combine(paths.DataDirectory, "server"),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        };
        RunningServer server;
        try
        {
            server = await QuorrelServer.StartAsync(options);
        }
        catch (IOException ex) when (port != 0)
        {
            // Taken between the check and the start: the caller tries the next port.
            log.Info($"Port {port} is taken: {ex.Message}");
            return null;
        }
        var local = port == 0 ? server.BaseAddress : new Uri($"http://127.0.0.1:{port}/");
        log.Info($"Game server running at {server.BaseAddress}");
        if (options.Payments.UsesLocalSandbox) Console.WriteLine(SandboxLine);
        ready(local);
        return server;
    }

    private const string SandboxLine = "Mobile money goes to the sandbox on this computer: buying coins opens your phone's page in the browser, where you approve the prompt";

    /// <summary>The sandbox's landing page, which a server serves to this computer only when it runs the local sandbox.</summary>
    private const string SandboxPhonePath = "sandbox/mpesa/phone";

    /// <summary>
    /// A game server this game does not run itself (a dedicated one, or another game's): when it runs the local
    /// mobile-money sandbox for this computer, the game says so as for its own server. Answers no server to keep.
    /// </summary>
    private static async Task<RunningServer?> AnnounceSandboxPhoneAsync(Uri server)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
            using var answer = await http.GetAsync(new Uri(server, SandboxPhonePath), HttpCompletionOption.ResponseHeadersRead);
            if (answer.IsSuccessStatusCode) Console.WriteLine(SandboxLine);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // A server that does not answer has no phone page to give; the game reports it once it plays.
        }
        return null;
    }

    /// <summary>The port this device used last, then the default and the ones after it.</summary>
    private static IEnumerable<int> CandidatePorts(AppPaths paths)
    {
        var recorded = Path.Combine(paths.DataDirectory, PortFileName);
        var ports = new List<int>();
        if (File.Exists(recorded) && int.TryParse(File.ReadAllText(recorded).Trim(), out var last) && last is > 0 and < 65536) ports.Add(last);
        for (var p = DefaultPort; p < DefaultPort + PortsTried; p++)
            if (!ports.Contains(p)) ports.Add(p);
        return ports;
    }

    /// <summary>Whether a game server answers its health check at <paramref name="address"/>.</summary>
    private static async Task<bool> AnswersAsGameServer(HttpClient http, Uri address)
    {
        try
        {
            var text = await http.GetStringAsync(new Uri(address, "health"));
            return text == "ok";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            listener.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static IEnumerable<IPAddress> NetworkAddresses() =>
        System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .Where(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))
            .DefaultIfEmpty(IPAddress.Loopback);

    public async ValueTask DisposeAsync()
    {
        if (await _starting is { } server) await server.DisposeAsync();
    }
}

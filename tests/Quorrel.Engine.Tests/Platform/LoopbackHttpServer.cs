using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorrel.Engine.Tests.Platform;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 for the download and reachability tests. Each path answers with a
/// fixed response; a response marked <see cref="Route.Hang"/> reads the request and never answers.
/// Every connection serves one request and is closed.
/// </summary>
public sealed class LoopbackHttpServer : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Route> routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private readonly List<string> requests = [];
    private readonly Task acceptLoop;

    public LoopbackHttpServer()
    {
        listener.Start();
        acceptLoop = AcceptAsync();
    }

    public sealed record Route(int Status, string ContentType, byte[] Body, bool SendLength = true, bool Hang = false, string[]? OnlyMethods = null);

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");

    /// <summary>Requests seen so far as "METHOD /path".</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (requests) return requests.ToArray(); }
    }

    /// <summary>Completes when a hanging route has received its request.</summary>
    public TaskCompletionSource HangReached { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Serve(string path, Route route)
    {
        path = "/" + path.TrimStart('/');
        routes[path] = route;
        return new Uri(Address, path).ToString();
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        listener.Stop();
        try
        {
            await acceptLoop;
        }
        catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        stopping.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            var client = await listener.AcceptTcpClientAsync(stopping.Token);
            _ = Task.Run(() => HandleAsync(client));
        }
    }

    private async Task HandleAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var (method, path) = await ReadRequestLineAsync(stream);
                lock (requests) requests.Add($"{method} {path}");
                if (!routes.TryGetValue(path, out var route)) route = new Route(404, "text/plain", "not found"u8.ToArray());
                if (route.OnlyMethods is { } allowed && !allowed.Contains(method)) route = new Route(405, "text/plain", []);
                if (route.Hang)
                {
                    HangReached.TrySetResult();
                    await Task.Delay(Timeout.Infinite, stopping.Token);
                }

                var head = new StringBuilder()
                    .Append($"HTTP/1.1 {route.Status} Status\r\n")
                    .Append($"Content-Type: {route.ContentType}\r\n")
                    .Append("Connection: close\r\n");
                if (route.SendLength) head.Append($"Content-Length: {route.Body.Length}\r\n");
                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
                if (method != "HEAD") await stream.WriteAsync(route.Body);
            }
            catch (Exception exception) when (exception is IOException or SocketException or OperationCanceledException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private static async Task<(string Method, string Path)> ReadRequestLineAsync(NetworkStream stream)
    {
        var received = new StringBuilder();
        var buffer = new byte[4096];
        while (!received.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer);
            if (read == 0) break;
            received.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        var parts = received.ToString().Split(' ', 3);
        var target = parts.Length > 1 ? parts[1] : "/";
        var query = target.IndexOf('?', StringComparison.Ordinal);
        return (parts[0], query < 0 ? target : target[..query]);
    }
}

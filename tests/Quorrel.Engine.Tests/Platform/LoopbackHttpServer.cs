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
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stopping = new();
    private readonly List<string> _requests = [];
    private readonly Task _acceptLoop;

    public LoopbackHttpServer()
    {
        _listener.Start();
        _acceptLoop = AcceptAsync();
    }

    public sealed record Route(int Status, string ContentType, byte[] Body, bool SendLength = true, bool Hang = false, string[]? OnlyMethods = null);

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    /// <summary>Requests seen so far as "METHOD /path".</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (_requests) return _requests.ToArray(); }
    }

    /// <summary>Completes when a hanging route has received its request.</summary>
    public TaskCompletionSource HangReached { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Serve(string path, Route route)
    {
        path = "/" + path.TrimStart('/');
        _routes[path] = route;
        return new Uri(Address, path).ToString();
    }

    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        _listener.Stop();
        try
        {
            await _acceptLoop;
        }
        catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        _stopping.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stopping.Token);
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
                lock (_requests) _requests.Add($"{method} {path}");
                if (!_routes.TryGetValue(path, out var route)) route = new Route(404, "text/plain", "not found"u8.ToArray());
                if (route.OnlyMethods is { } allowed && !allowed.Contains(method)) route = new Route(405, "text/plain", []);
                if (route.Hang)
                {
                    HangReached.TrySetResult();
                    await Task.Delay(Timeout.Infinite, _stopping.Token);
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

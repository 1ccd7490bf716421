using System.Net;
using System.Net.Sockets;

namespace Quorrel.Server.Tests.Infrastructure;

/// <summary>Plain TCP connections that never send a byte, as a flood opens them, from a chosen loopback address.</summary>
public sealed class IdleSockets : IDisposable
{
    private readonly List<Socket> _sockets = [];

    public IReadOnlyList<Socket> All => _sockets;

    /// <summary>Opens <paramref name="count"/> connections to <paramref name="port"/> from <paramref name="from"/> (127.0.0.0/8 is all loopback).</summary>
    public static async Task<IdleSockets> OpenAsync(int port, int count, string from = "127.0.0.1")
    {
        var idle = new IdleSockets();
        await idle.AddAsync(port, count, from);
        return idle;
    }

    public async Task AddAsync(int port, int count, string from)
    {
        var sockets = Enumerable.Range(0, count).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)).ToList();
        _sockets.AddRange(sockets);
        await Task.WhenAll(sockets.Select(async socket =>
        {
            socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), timeout.Token);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                // A full backlog may not even complete the handshake: that is refused too.
            }
        }));
    }

    /// <summary>How many of them the server has closed (or never connected) within <paramref name="wait"/>.</summary>
    public int ClosedWithin(TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        var closed = new HashSet<Socket>();
        do
        {
            foreach (var socket in _sockets)
                if (!closed.Contains(socket) && IsClosed(socket)) closed.Add(socket);
            if (closed.Count == _sockets.Count) break;
            Thread.Sleep(20);
        }
        while (DateTime.UtcNow < deadline);
        return closed.Count;
    }

    public static bool IsClosedWithin(Socket socket, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        while (!IsClosed(socket))
        {
            if (DateTime.UtcNow >= deadline) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    private static bool IsClosed(Socket socket)
    {
        if (!socket.Connected) return true;
        try
        {
            return socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        foreach (var socket in _sockets) socket.Dispose();
        _sockets.Clear();
    }
}

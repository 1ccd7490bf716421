using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;

namespace Quorrel.Server.Connections;

/// <summary>
/// Kestrel's listening socket with the server's admission in front: each accepted connection is counted
/// (<see cref="ConnectionAdmission"/>) and, beyond a cap, closed at once before Kestrel spends anything on it.
/// When the process is out of descriptors anyway, accepting backs off instead of spinning, and the oldest
/// waiting connection is taken with a spare descriptor and closed, so the backlog drains with clean refusals.
/// </summary>
internal sealed class AdmittingListener : IConnectionListener
{
    private static readonly TimeSpan ExhaustedPause = TimeSpan.FromMilliseconds(20);

    private readonly Socket _listen;
    private readonly SocketConnectionContextFactory _contexts;
    private readonly ConnectionAdmission _admission;
    private Socket? _spare;

    private AdmittingListener(Socket listen, SocketConnectionContextFactory contexts, ConnectionAdmission admission)
    {
        _listen = listen;
        _contexts = contexts;
        _admission = admission;
        EndPoint = listen.LocalEndPoint!;
        _spare = SpareDescriptor();
    }

    public EndPoint EndPoint { get; }

    public static AdmittingListener Bind(IPEndPoint endpoint, int backlog, SocketConnectionContextFactory contexts, ConnectionAdmission admission)
    {
        var listen = new Socket(endpoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (endpoint.Address.Equals(IPAddress.IPv6Any)) listen.DualMode = true;
            listen.Bind(endpoint);
            listen.Listen(backlog);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            listen.Dispose();
            throw new AddressInUseException(e.Message, e);
        }
        catch
        {
            listen.Dispose();
            throw;
        }
        return new AdmittingListener(listen, contexts, admission);
    }

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await _listen.AcceptAsync(cancellationToken);
            }
            catch (Exception e) when (e is ObjectDisposedException or OperationCanceledException
                || e is SocketException { SocketErrorCode: SocketError.OperationAborted or SocketError.Interrupted })
            {
                return null;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.TooManyOpenSockets or SocketError.NoBufferSpaceAvailable)
            {
                await ShedWaitingAsync(cancellationToken);
                continue;
            }
            catch (SocketException)
            {
                // The connection was reset while it waited in the backlog.
                continue;
            }

            var ticket = _admission.TryAdmit((socket.RemoteEndPoint as IPEndPoint)?.Address);
            if (ticket is null)
            {
                socket.Dispose();
                continue;
            }
            try
            {
                socket.NoDelay = true;
                return new AdmittedConnection(_contexts.Create(socket), ticket);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                ticket.Release();
                socket.Dispose();
            }
        }
    }

    /// <summary>Out of descriptors: frees the spare to take the waiting connections one by one and close each, then pauses.</summary>
    private async Task ShedWaitingAsync(CancellationToken cancellation)
    {
        _admission.Warn("Accepting failed: the process is out of descriptors ({Limit} open connections allowed); waiting connections are refused", _admission.MaxOpen);
        if (_spare is not null)
        {
            _spare.Dispose();
            _spare = null;
            _listen.Blocking = false;
            try
            {
                // Each closed connection gives its descriptor back to the next accept.
                while (true) _listen.Accept().Dispose();
            }
            catch (SocketException)
            {
                // The backlog is empty (or the descriptor went elsewhere).
            }
            finally
            {
                _listen.Blocking = true;
            }
        }
        try
        {
            await Task.Delay(ExhaustedPause, cancellation);
        }
        catch (OperationCanceledException)
        {
        }
        _spare ??= SpareDescriptor();
    }

    private static Socket? SpareDescriptor()
    {
        try
        {
            return new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        }
        catch (SocketException)
        {
            return null;
        }
    }

    public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
    {
        _listen.Dispose();
        return ValueTask.CompletedTask;
    }

    public ValueTask DisposeAsync()
    {
        _listen.Dispose();
        _spare?.Dispose();
        _contexts.Dispose();
        return ValueTask.CompletedTask;
    }
}

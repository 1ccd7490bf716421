using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;

namespace Quorrel.Server.Connections;

/// <summary>
/// Kestrel's listening socket with the server's admission in front: each accepted connection is counted
/// (<see cref="ConnectionAdmission"/>) and, beyond a cap, closed at once before Kestrel spends anything on it.
/// When the process is out of descriptors anyway, it gives back a reserve kept for that moment, admits no more
/// connections than it holds then (<see cref="ConnectionAdmission.HoldAtMost"/>), closes the waiting ones, and
/// backs off instead of spinning: the process never stays at its descriptor limit, where the runtime itself fails.
/// </summary>
internal sealed class AdmittingListener : IConnectionListener
{
    private static readonly TimeSpan ExhaustedPause = TimeSpan.FromMilliseconds(20);

    private readonly Socket _listen;
    private readonly SocketConnectionContextFactory _contexts;
    private readonly ConnectionAdmission _admission;
    private readonly DescriptorReserve _reserve;
    private readonly long? _highWater;

    private AdmittingListener(Socket listen, SocketConnectionContextFactory contexts, ConnectionAdmission admission)
    {
        _listen = listen;
        _contexts = contexts;
        _admission = admission;
        EndPoint = listen.LocalEndPoint!;
        _reserve = DescriptorReserve.Take();
        _highWater = DescriptorBudget.SoftDescriptorLimit() - DescriptorReserve.Size;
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
                await OutOfDescriptorsAsync(cancellationToken);
                continue;
            }
            catch (SocketException)
            {
                // The connection was reset while it waited in the backlog.
                continue;
            }

            // The system gives out the lowest free descriptor, so one this high means the process is all but out of
            // them: it is treated as out before the last one goes (a failing accept comes too late for a thread the
            // runtime starts meanwhile).
            if (socket.Handle >= _highWater)
            {
                socket.Dispose();
                await OutOfDescriptorsAsync(cancellationToken);
                continue;
            }

            // Once the connections held at the limit are fewer by a reserve's worth, the reserve is kept again.
            if (!_reserve.IsHeld && _admission.Open <= _admission.Ceiling - DescriptorReserve.Size) _reserve.TryTake();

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

    /// <summary>
    /// Out of descriptors: gives the reserve back and admits no more connections than are open now (or, with the
    /// reserve already given, a reserve's worth fewer), so the process gets back below its limit; then closes the
    /// waiting connections one by one and pauses.
    /// </summary>
    private async Task OutOfDescriptorsAsync(CancellationToken cancellation)
    {
        _admission.Warn("Accepting failed: the process is out of descriptors ({Limit} open connections allowed); waiting connections are refused", _admission.MaxOpen);
        var open = _admission.Open;
        _admission.HoldAtMost(_reserve.Release() ? open : open - DescriptorReserve.Size);
        _listen.Blocking = false;
        try
        {
            // Each closed connection gives its descriptor back to the next accept.
            while (true) _listen.Accept().Dispose();
        }
        catch (SocketException)
        {
            // The backlog is empty (or no descriptor is free until connections end).
        }
        finally
        {
            _listen.Blocking = true;
        }
        try
        {
            await Task.Delay(ExhaustedPause, cancellation);
        }
        catch (OperationCanceledException)
        {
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
        _reserve.Dispose();
        _contexts.Dispose();
        return ValueTask.CompletedTask;
    }
}

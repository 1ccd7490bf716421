/*
 * Opens Kestrel's IP endpoints as listeners that share one ConnectionAdmission, so its caps span
 * all of them together. Kestrel asks CanBind first and calls BindAsync only for an endpoint it
 * accepted, which is what makes the cast there hold.
 */
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Options;

namespace Quorrel.Server.Connections;

/// <summary>Binds the server's TCP addresses through <see cref="AdmittingListener"/>; Kestrel's own socket transport keeps any other kind of endpoint.</summary>
internal sealed class AdmittingListenerFactory(IOptions<SocketTransportOptions> transport, ConnectionAdmission admission, ILoggerFactory loggers)
    : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    public bool CanBind(EndPoint endpoint) => endpoint is IPEndPoint;

    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        var options = transport.Value;
        // These settings are copied by hand from the socket transport's options; one left out
        // would silently fall back to its default on admitted connections. The logger keeps
        // Kestrel's own category, so log filters set for it still apply.
        var contexts = new SocketConnectionContextFactory(new SocketConnectionFactoryOptions
        {
            IOQueueCount = options.IOQueueCount,
            WaitForDataBeforeAllocatingBuffer = options.WaitForDataBeforeAllocatingBuffer,
            MaxReadBufferSize = options.MaxReadBufferSize,
            MaxWriteBufferSize = options.MaxWriteBufferSize,
            UnsafePreferInlineScheduling = options.UnsafePreferInlineScheduling,
        }, loggers.CreateLogger("Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets"));
        return ValueTask.FromResult<IConnectionListener>(AdmittingListener.Bind((IPEndPoint)endpoint, options.Backlog, contexts, admission));
    }
}

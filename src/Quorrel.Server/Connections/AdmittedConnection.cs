/*
 * Wraps an accepted connection so that its place in the server's connection count lasts as long as
 * the connection does. AdmittingListener builds it once a ticket is granted; members forward to
 * the inner connection, and only disposal adds a step, the ticket's release.
 */
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;

namespace Quorrel.Server.Connections;

/// <summary>An accepted connection as Kestrel sees it, which gives its admission ticket back when Kestrel is done with it.</summary>
internal sealed class AdmittedConnection : ConnectionContext
{
    private readonly ConnectionContext _inner;
    private readonly AdmissionTicket _ticket;

    public AdmittedConnection(ConnectionContext inner, AdmissionTicket ticket)
    {
        _inner = inner;
        _ticket = ticket;
        // The endpoints reach the ticket through the request's features, which fall back to the connection's.
        inner.Features.Set(ticket);
    }

    public override string ConnectionId
    {
        get => _inner.ConnectionId;
        set => _inner.ConnectionId = value;
    }

    public override IFeatureCollection Features => _inner.Features;

    public override IDictionary<object, object?> Items
    {
        get => _inner.Items;
        set => _inner.Items = value;
    }

    public override System.IO.Pipelines.IDuplexPipe Transport
    {
        get => _inner.Transport;
        set => _inner.Transport = value;
    }

    public override CancellationToken ConnectionClosed
    {
        get => _inner.ConnectionClosed;
        set => _inner.ConnectionClosed = value;
    }

    public override EndPoint? LocalEndPoint
    {
        get => _inner.LocalEndPoint;
        set => _inner.LocalEndPoint = value;
    }

    public override EndPoint? RemoteEndPoint
    {
        get => _inner.RemoteEndPoint;
        set => _inner.RemoteEndPoint = value;
    }

    public override void Abort(ConnectionAbortedException abortReason) => _inner.Abort(abortReason);

    /// <summary>
    /// Aborting does not free the place: the ticket stays taken until DisposeAsync runs.
    /// </summary>
    public override void Abort() => _inner.Abort();

    public override async ValueTask DisposeAsync()
    {
        try
        {
            await _inner.DisposeAsync();
        }
        finally
        {
            // Comes after the inner disposal, so the place is not offered again while the socket
            // is still being closed. The finally gives it back even if that disposal throws;
            // otherwise the place would stay taken.
            _ticket.Release();
        }
    }
}

using System.Net.WebSockets;
using Quorrel.Server.Accounts;

using Quorrel.Contracts.Realtime;
using Quorrel.Server.Connections;

namespace Quorrel.Server.Realtime;

/// <summary>A WebSocket whose first frame authenticated a player: its frames, the player id and the handshake's extra text.</summary>
internal sealed record AdmittedSocket(WebSocketFrames Frames, RealtimeLogin Login, string Extra) : IDisposable
{
    public string UserId => Login.PlayerId;

    public void Dispose() => Frames.Socket.Dispose();
}

/// <summary>How the room and chat endpoints take a connection in: accept the WebSocket, then the handshake.</summary>
internal static class SocketAdmission
{
    /// <summary>
    /// The admitted connection, or null when the request is not a WebSocket (answered 400), the handshake
    /// refused it (closed with the reason, logged as <paramref name="service"/>), the client went away or the
    /// server is <paramref name="stopping"/>.
    /// </summary>
    public static async Task<AdmittedSocket?> AdmitAsync(HttpContext context, SocketService service, CredentialOrder order,
        RealtimeTokenVerifier verifier, RealtimeOptions options, TimeProvider clock, ILogger log, CancellationToken stopping)
    {
        var authenticateKind = service == SocketService.Rooms ? RealtimeOps.Authenticate : ChatOps.Authenticate;
        var serviceName = service == SocketService.Rooms ? "Room" : "Chat";
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return null;
        }
        var socket = await context.WebSockets.AcceptWebSocketAsync();
        var frames = new WebSocketFrames(socket, service == SocketService.Rooms ? options.MaxFrameBytes : options.MaxChatFrameBytes);
        try
        {
            using var ended = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
            var (login, extra) = await Handshake.AuthenticateAsync(frames, authenticateKind, order, verifier, options.AuthenticationTimeout, clock, ended.Token);
            // Connections that did not come through the admission (none in the server) have no ticket to count.
            if (context.Features.Get<AdmissionTicket>() is { } ticket && !ticket.TryAuthenticate(login.PlayerId, service))
                throw new ConnectionClosing(WebSocketCloseStatus.PolicyViolation, "too many connections of this account");
            return new AdmittedSocket(frames, login, extra);
        }
        catch (ConnectionClosing closing)
        {
            // Refusals come as fast as a client can open sockets: through the admission's throttle where there is one.
            if (context.RequestServices.GetService<ConnectionAdmission>() is { } admission)
                admission.Warn("{Service} connection refused: {Reason}", serviceName, closing.Message);
            else
                log.LogWarning("{Service} connection refused: {Reason}", serviceName, closing.Message);
            await frames.CloseAsync(closing.Status, closing.Message);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        socket.Dispose();
        return null;
    }
}

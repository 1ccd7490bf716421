using System.Net.WebSockets;
using Quorrel.Server.Accounts;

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
    public static async Task<AdmittedSocket?> AdmitAsync(HttpContext context, int authenticateKind, CredentialOrder order,
        RealtimeTokenVerifier verifier, RealtimeOptions options, ILogger log, string service, CancellationToken stopping)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return null;
        }
        var socket = await context.WebSockets.AcceptWebSocketAsync();
        var frames = new WebSocketFrames(socket, options.MaxFrameBytes);
        try
        {
            using var ended = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
            var (login, extra) = await Handshake.AuthenticateAsync(frames, authenticateKind, order, verifier, options.AuthenticationTimeout, ended.Token);
            return new AdmittedSocket(frames, login, extra);
        }
        catch (ConnectionClosing closing)
        {
            log.LogWarning("{Service} connection refused: {Reason}", service, closing.Message);
            await frames.CloseAsync(closing.Status, closing.Message);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        socket.Dispose();
        return null;
    }
}

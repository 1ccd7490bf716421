using System.Net.WebSockets;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Accounts;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Chat;

/// <summary><c>GET /chat</c> as a WebSocket: custom authentication, then the connection's frames until it ends.</summary>
internal sealed class ChatEndpoint(IGrainFactory grains, RealtimeTokenVerifier verifier, LiveConnections live, RealtimeOptions options, TimeProvider clock, ILogger<ChatEndpoint> log)
{
    public async Task HandleAsync(HttpContext context)
    {
        using var admitted = await SocketAdmission.AdmitAsync(context, ChatOps.Authenticate, CredentialOrder.NameThenToken, verifier, options, log, "Chat");
        if (admitted is null) return;
        var (frames, userId) = (admitted.Frames, admitted.UserId);
        var cancellation = context.RequestAborted;

        var connection = new ChatConnection(frames, userId, grains, options, clock, log);
        var observer = grains.CreateObjectReference<IChatObserver>(connection);
        connection.Observer = observer;
        ConnectionClosing? closingReason = null;
        try
        {
            await connection.AttachAsync();
            live.Add(connection);
            await connection.Deliver(ChatFrames.Connected);
            while (await frames.ReceiveAsync(cancellation) is { } data)
                await connection.HandleAsync(data);
        }
        catch (ConnectionClosing closing)
        {
            closingReason = closing;
            log.LogWarning("Chat connection of {UserId} closed: {Reason}", userId, closing.Message);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            live.Remove(connection);
            try
            {
                await connection.DetachAsync();
            }
            catch (Exception e)
            {
                log.LogWarning("Chat user {UserId} could not be detached: {Error}", userId, e.Message);
            }
            await connection.CompleteOutboxAsync();
            grains.DeleteObjectReference<IChatObserver>(observer);
            if (connection.TimedOut) log.LogInformation("Chat user {UserId} timed out", userId);
        }
        await frames.CloseAsync(closingReason?.Status ?? WebSocketCloseStatus.NormalClosure, closingReason?.Message ?? "bye");
    }
}

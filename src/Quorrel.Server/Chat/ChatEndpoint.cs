/*
 * Carries one chat socket from admission to close. SocketAdmission yields the frames and user id,
 * a ChatConnection is built around them, and its login is watched before it attaches to the user's
 * grain. ReceiveAllAsync then holds the request until the conversation ends, after which the
 * finally block undoes the attachment, the login watch and the observer reference.
 */
using Quorrel.Server.Accounts;
using Quorrel.Server.Connections;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Chat;

/// <summary><c>GET /chat</c> as a WebSocket: custom authentication, then the connection's frames until it ends, its login ends or the server stops.</summary>
internal sealed class ChatEndpoint(IGrainFactory grains, ChatFriendships friendships, FollowBudgets budgets, RealtimeTokenVerifier verifier, RealtimeLogins logins,
    LiveConnections live, RealtimeOptions options, TimeProvider clock, IHostApplicationLifetime lifetime, ILogger<ChatEndpoint> log)
{
    public async Task HandleAsync(HttpContext context)
    {
        using var admitted = await SocketAdmission.AdmitAsync(context, SocketService.Chat, CredentialOrder.NameThenToken, verifier, options, clock, log, lifetime.ApplicationStopping);
        if (admitted is null) return;
        var (frames, userId) = (admitted.Frames, admitted.UserId);

        var connection = new ChatConnection(frames, userId, grains, friendships, budgets, options, clock, log);
        var observer = grains.CreateObjectReference<IChatObserver>(connection);
        // Must be set before AttachAsync and before any frame is handled, because attaching and
        // following both hand this reference to grains.
        connection.Observer = observer;
        if (!await connection.WatchLoginAsync(admitted.Login, grains, logins, context.RequestAborted))
        {
            log.LogWarning("Chat connection refused: the login of user {UserId} has ended", userId);
            // Nothing is attached or listed as live yet, so only the login watch and the observer
            // reference need undoing.
            await connection.UnwatchLoginAsync(grains, logins);
            grains.DeleteObjectReference<IChatObserver>(observer);
            await frames.CloseAsync(System.Net.WebSockets.WebSocketCloseStatus.PolicyViolation, "authentication failed");
            return;
        }
        ConnectionClosing? closing = null;
        try
        {
            await connection.AttachAsync();
            live.Add(connection);
            await connection.Deliver(ChatFrames.Connected);
            closing = await connection.ReceiveAllAsync("Chat connection of", context.RequestAborted, lifetime.ApplicationStopping);
        }
        finally
        {
            live.Remove(connection);
            try
            {
                // Calls several grains and can throw; the catch lets the remaining cleanup run.
                await connection.DetachAsync();
            }
            catch (Exception e)
            {
                log.LogWarning("Chat user {UserId} could not be detached: {Error}", userId, e.Message);
            }
            await connection.UnwatchLoginAsync(grains, logins);
            await connection.CompleteOutboxAsync();
            // Deleted only after detaching, since until then grains may still call through it.
            grains.DeleteObjectReference<IChatObserver>(observer);
            if (connection.TimedOut) log.LogInformation("Chat user {UserId} timed out", userId);
        }
        // Reached only when the try body completed; an exception there runs the cleanup and then
        // leaves the method.
        await connection.CloseAsync(closing);
    }
}

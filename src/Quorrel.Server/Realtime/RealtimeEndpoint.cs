using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Accounts;
using Quorrel.Server.Connections;
using Quorrel.Server.Ratings;

namespace Quorrel.Server.Realtime;

/// <summary>
/// <c>GET /realtime</c> as a WebSocket: authenticates, reaches "master", then serves the
/// connection's frames until it closes, times out, sends a malformed frame, its login ends or the server stops. A server
/// that stops takes its rooms with it: its players do not leave them, so no match is decided by the stop (a lone
/// server has abandoned its open matches before, <see cref="LoneServerStop"/>).
/// </summary>
internal sealed class RealtimeEndpoint(IGrainFactory grains, RealtimeTokenVerifier verifier, RealtimeLogins logins, LiveConnections live, RatingLookup ratings,
    Friends.SpectatorFriendships friendships, SpectatorFeeds feeds, RealtimeOptions options, TimeProvider clock,
    IHostApplicationLifetime lifetime, ILogger<RealtimeEndpoint> log)
{
    public async Task HandleAsync(HttpContext context)
    {
        using var admitted = await SocketAdmission.AdmitAsync(context, SocketService.Rooms, CredentialOrder.TokenThenName, verifier, options, clock, log, lifetime.ApplicationStopping);
        if (admitted is null) return;
        var (frames, userId, nickname) = (admitted.Frames, admitted.UserId, admitted.Extra);
        if (nickname.Length > Handshake.MaxIdLength) nickname = nickname[..Handshake.MaxIdLength];

        var connection = new RealtimeConnection(frames, userId, nickname, grains, live, ratings, friendships, feeds, options, clock, log);
        var observer = grains.CreateObjectReference<IRoomMemberObserver>(connection);
        connection.Member = new RoomMember(userId, nickname, observer, connection.Id);
        if (!await connection.WatchLoginAsync(admitted.Login, grains, logins, context.RequestAborted))
        {
            log.LogWarning("Room connection refused: the login of player {UserId} has ended", userId);
            await connection.UnwatchLoginAsync(grains, logins);
            grains.DeleteObjectReference<IRoomMemberObserver>(observer);
            await frames.CloseAsync(System.Net.WebSockets.WebSocketCloseStatus.PolicyViolation, "authentication failed");
            return;
        }
        live.Add(connection);
        await connection.Deliver(Frame.Build(RealtimeOps.ConnectedToMaster, 1, (ref MessagePackWriter w) => w.Write(userId)));
        log.LogDebug("Player {UserId} connected to the rooms", userId);

        ConnectionClosing? closing = null;
        try
        {
            closing = await connection.ReceiveAllAsync("Room connection of player", context.RequestAborted, lifetime.ApplicationStopping);
        }
        finally
        {
            live.Remove(connection);
            try
            {
                if (!lifetime.ApplicationStopping.IsCancellationRequested)
                    await connection.LeaveAsync(connection.TimedOut ? LeaveCause.TimedOut : LeaveCause.Disconnected);
            }
            catch (Exception e)
            {
                log.LogWarning("Player {UserId} could not be removed from the room: {Error}", userId, e.Message);
            }
            await connection.UnwatchLoginAsync(grains, logins);
            await connection.CompleteOutboxAsync();
            grains.DeleteObjectReference<IRoomMemberObserver>(observer);
            if (connection.TimedOut) log.LogInformation("Player {UserId} timed out", userId);
        }
        await connection.CloseAsync(closing);
    }
}

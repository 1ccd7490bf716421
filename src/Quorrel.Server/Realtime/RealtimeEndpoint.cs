using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Accounts;
using Quorrel.Server.Connections;

namespace Quorrel.Server.Realtime;

/// <summary>
/// <c>GET /realtime</c> as a WebSocket: authenticates, reaches "master", then serves the
/// connection's frames until it closes, times out or sends a malformed frame.
/// </summary>
internal sealed class RealtimeEndpoint(IGrainFactory grains, RealtimeTokenVerifier verifier, LiveConnections live, RealtimeOptions options, TimeProvider clock, ILogger<RealtimeEndpoint> log)
{
    public async Task HandleAsync(HttpContext context)
    {
        using var admitted = await SocketAdmission.AdmitAsync(context, SocketService.Rooms, CredentialOrder.TokenThenName, verifier, options, clock, log);
        if (admitted is null) return;
        var (frames, userId, nickname) = (admitted.Frames, admitted.UserId, admitted.Extra);
        var cancellation = context.RequestAborted;
        if (nickname.Length > Handshake.MaxIdLength) nickname = nickname[..Handshake.MaxIdLength];

        var connection = new RealtimeConnection(frames, userId, nickname, grains, live, options, clock, log);
        var observer = grains.CreateObjectReference<IRoomMemberObserver>(connection);
        connection.Member = new RoomMember(userId, nickname, observer, connection.Id);
        live.Add(connection);
        await connection.Deliver(Frame.Build(RealtimeOps.ConnectedToMaster, 1, (ref MessagePackWriter w) => w.Write(userId)));
        log.LogDebug("Player {UserId} connected to the rooms", userId);

        ConnectionClosing? closing = null;
        try
        {
            closing = await connection.ReceiveAllAsync("Room connection of player", cancellation);
        }
        finally
        {
            live.Remove(connection);
            try
            {
                await connection.LeaveAsync(connection.TimedOut ? LeaveCause.TimedOut : LeaveCause.Disconnected);
            }
            catch (Exception e)
            {
                log.LogWarning("Player {UserId} could not be removed from the room: {Error}", userId, e.Message);
            }
            await connection.CompleteOutboxAsync();
            grains.DeleteObjectReference<IRoomMemberObserver>(observer);
            if (connection.TimedOut) log.LogInformation("Player {UserId} timed out", userId);
        }
        await connection.CloseAsync(closing);
    }
}

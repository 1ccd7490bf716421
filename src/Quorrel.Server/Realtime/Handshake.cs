using System.Net.WebSockets;
using MessagePack;
using Quorrel.Server.Accounts;

namespace Quorrel.Server.Realtime;

/// <summary>
/// The first frame of a room or chat connection: the kind, the player id and the realtime token
/// (and one more text: the nickname for rooms, the user name for chat). A connection whose token
/// is missing, forged, expired or issued to another player is closed; whether its login still lasts is
/// checked once the connection is watched (<see cref="RealtimeLogins"/>).
/// </summary>
internal static class Handshake
{
    public const int MaxIdLength = 64;
    public const int MaxTokenLength = 1024;

    public static async Task<(RealtimeLogin Login, string Extra)> AuthenticateAsync(WebSocketFrames frames, int kind, CredentialOrder order, RealtimeTokenVerifier verifier,
        TimeSpan timeout, TimeProvider clock, CancellationToken cancellation)
    {
        // The deadline must not cancel the receive: a cancelled receive aborts the socket, and the client would see no close status.
        var receive = frames.ReceiveAsync(cancellation).AsTask();
        using (var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellation))
        {
            var deadline = Task.Delay(timeout, clock, stop.Token);
            if (await Task.WhenAny(receive, deadline) != receive)
            {
                _ = receive.ContinueWith(static t => t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
                cancellation.ThrowIfCancellationRequested();
                throw new ConnectionClosing(WebSocketCloseStatus.PolicyViolation, "no authentication in time");
            }
            stop.Cancel();
        }
        var data = await receive;
        if (data is null) throw new ConnectionClosing(WebSocketCloseStatus.NormalClosure, "closed before authenticating");

        string? userId, token, extra;
        try
        {
            var reader = new MessagePackReader(data.Value);
            var count = reader.ReadArrayHeader();
            if (count != 4 || reader.ReadInt32() != kind) throw new ConnectionClosing(WebSocketCloseStatus.PolicyViolation, "authentication failed: the first frame must authenticate");
            userId = reader.ReadString();
            var second = reader.ReadString();
            var third = reader.ReadString();
            (token, extra) = order == CredentialOrder.TokenThenName ? (second, third) : (third, second);
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            throw new ConnectionClosing(WebSocketCloseStatus.ProtocolError, "malformed frame: " + e.Message);
        }
        if (userId is null || userId.Length > MaxIdLength || token is null || token.Length > MaxTokenLength
            || verifier.Read(token) is not { } login || !string.Equals(login.PlayerId, userId, StringComparison.Ordinal))
            throw new ConnectionClosing(WebSocketCloseStatus.PolicyViolation, "authentication failed");
        return (login, extra ?? userId);
    }
}

/// <summary>Rooms send the token then the nickname; chat sends the user name then the token.</summary>
internal enum CredentialOrder
{
    TokenThenName,
    NameThenToken,
}

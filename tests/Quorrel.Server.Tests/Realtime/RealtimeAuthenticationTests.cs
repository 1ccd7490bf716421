/*
 * Connects room and chat probes with bad, missing and expired tokens and checks that each ends in
 * a disconnect, then checks that a client without a token waits until it gets one. Both tests
 * start their own server, which lets the first one move the clock without expiring the tokens of
 * other tests.
 */
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Realtime;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>The rooms and the chat admit only the player a valid realtime token was issued to.</summary>
public sealed class RealtimeAuthenticationTests
{
    [Fact]
    public async Task Forged_expired_and_other_players_tokens_are_refused_by_rooms_and_chat()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var player = await server.NewPlayerAsync();
        var other = await server.NewPlayerAsync();
        // Replaces the last four characters, choosing BBBB when they are already AAAA, so the
        // forged token always differs from the real one.
        var forged = player.Token[..^4] + (player.Token.EndsWith("AAAA", StringComparison.Ordinal) ? "BBBB" : "AAAA");
        // The other player's valid token presented with this player's id.
        foreach (var token in new[] { forged, other.Token, "" })
        {
            await using var rooms = new RoomProbe(server.BaseAddress, player, token);
            // True means only that the attempt has begun; the refusal arrives later as a
            // disconnect with its cause.
            Assert.True(rooms.Client.ConnectUsingSettings());
            Assert.Equal($"Disconnected {DisconnectCause.CustomAuthenticationFailed}", await rooms.Next("Disconnected"));
            await using var chat = new ChatProbe(server.BaseAddress, player, token);
            await chat.Next("Disconnected");
            Assert.DoesNotContain("Connected", chat.Log.All);
        }
        Assert.Contains(server.Logs.Lines, line => line.Contains("Room connection refused: authentication failed"));

        // The token is the player's own and unchanged, so only its age of 25 hours can cause the
        // refusal.
        server.Clock.Advance(TimeSpan.FromHours(25));
        await using var expired = new RoomProbe(server.BaseAddress, player);
        expired.Client.ConnectUsingSettings();
        Assert.Equal($"Disconnected {DisconnectCause.CustomAuthenticationFailed}", await expired.Next("Disconnected"));
    }

    [Fact]
    public async Task A_connection_asked_for_before_any_login_waits_for_the_token_and_then_connects()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        await using var probe = new RoomProbe(server.BaseAddress, player: null);

        // Without a token the call still returns true, but the client stays in the waiting state,
        // refuses to join the lobby and runs no callback.
        Assert.True(probe.Client.ConnectUsingSettings());
        Assert.Equal(ClientState.WaitingForAuthentication, probe.Client.State);
        Assert.False(probe.Client.JoinLobby());
        Assert.Empty(probe.Log.All);

        var player = await server.NewPlayerAsync();
        probe.Client.AuthValues = AuthenticationValues.ForPlayer(player.Id, player.Token);
        probe.Client.NickName = player.Id;
        // Asking again is accepted while the client waits, and this time it connects; once
        // connected, the same call returns false.
        Assert.True(probe.Client.ConnectUsingSettings());
        await probe.Next("ConnectedToMaster");
        Assert.Equal(player.Id, probe.Client.UserId);
        // Connecting again while connected has no effect.
        Assert.False(probe.Client.ConnectUsingSettings());
    }
}

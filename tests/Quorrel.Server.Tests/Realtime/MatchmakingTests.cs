using Quorrel.Contracts.Realtime;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>Table matchmaking, named rooms and the player list, through real WebSocket clients.</summary>
public sealed class MatchmakingTests(SharedServers servers)
{
    [Fact]
    public async Task Players_of_one_table_meet_oldest_room_first_and_a_closed_room_is_offered_to_nobody()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var table = 100 + Random.Shared.Next(1_000_000); // a partition of its own on the shared server
        await using var first = await server.RoomClientAsync();
        await using var otherTable = await server.RoomClientAsync();
        await using var second = await server.RoomClientAsync();
        await using var joiner = await server.RoomClientAsync();

        var oldest = await first.MatchAtTableAsync(table);
        Assert.Equal(["ConnectedToMaster", "JoinedLobby", "CreatedRoom", $"JoinedRoom {oldest} 1"], first.Log.All);
        var elsewhere = await otherTable.MatchAtTableAsync(table + 1);
        Assert.NotEqual(oldest, elsewhere);
        // A second waiting room of the same table, made directly: the joiner gets the older one.
        second.Client.CreateRoom(null, TableRooms.Public(table));
        var younger = (await second.Next("JoinedRoom")).Split(' ')[1];

        Assert.Equal(oldest, await joiner.MatchAtTableAsync(table));
        Assert.Equal($"Entered 2 {joiner.Player!.Id}", await first.Next("Entered"));
        Assert.True(first.Client.IsMasterClient);
        Assert.False(joiner.Client.IsMasterClient);
        Assert.Equal([(1, first.Player!.Id), (2, joiner.Player.Id)],
            joiner.Client.CurrentRoom!.Players.Values.OrderBy(p => p.ActorNumber).Select(p => (p.ActorNumber, p.NickName)));
        Assert.Equal(table, joiner.Client.CurrentRoom.CustomProperties[RoomProperties.Table]);
        Assert.Equal(1, otherTable.Client.CurrentRoom!.PlayerCount);

        // The room owner closes the room as the game does; then one of the two leaves.
        first.Client.CurrentRoom!.SetCustomProperties(new Dictionary<string, object?> { [RoomProperties.IsAvailable] = false });
        Assert.Equal("Properties isAvailable=False", await joiner.Next("Properties isAvailable"));
        joiner.Client.LeaveRoom();
        await joiner.Next("LeftRoom");
        await first.Next("Left 2");

        // Neither the left player nor a newcomer is offered the closed room: they get the younger one, then a new one.
        Assert.Equal(younger, await joiner.MatchAtTableAsync(table));
        await using var third = await server.RoomClientAsync();
        var fresh = await third.MatchAtTableAsync(table);
        Assert.NotEqual(oldest, fresh);
        Assert.NotEqual(younger, fresh);
        Assert.Equal(1, first.Client.CurrentRoom.PlayerCount);
    }

    [Fact]
    public async Task Named_rooms_are_hidden_from_the_lobby_and_hold_no_more_than_their_maximum()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        await using var invited = await server.RoomClientAsync();
        await using var inviter = await server.RoomClientAsync();
        await using var stranger = await server.RoomClientAsync();
        var name = invited.Player!.Id + inviter.Player!.Id;
        var hidden = new RoomOptions { MaxPlayers = 2, IsVisible = false };

        invited.Client.JoinOrCreateRoom(name, hidden);
        await invited.Next("CreatedRoom");
        await invited.Next("JoinedRoom");
        Assert.False(invited.Client.CurrentRoom!.IsVisible);

        stranger.Client.JoinRandomRoom(new Dictionary<string, object?>());
        Assert.Equal($"JoinRandomFailed {RealtimeReturnCodes.NoRandomMatchFound}", await stranger.Next("JoinRandomFailed"));
        stranger.Client.CreateRoom(name, hidden);
        Assert.Equal($"CreateRoomFailed {RealtimeReturnCodes.GameIdAlreadyExists}", await stranger.Next("CreateRoomFailed"));

        inviter.Client.JoinRoom(name);
        Assert.StartsWith($"JoinedRoom {name} 2", await inviter.Next("JoinedRoom"));
        Assert.Equal($"Entered 2 {inviter.Player.Id}", await invited.Next("Entered"));

        stranger.Client.JoinOrCreateRoom(name, hidden);
        Assert.Equal($"JoinRoomFailed {RealtimeReturnCodes.GameFull}", await stranger.Next("JoinRoomFailed"));
        stranger.Client.JoinRoom("no-such-room-" + Guid.NewGuid());
        Assert.Equal($"JoinRoomFailed {RealtimeReturnCodes.GameDoesNotExist}", await stranger.Next("JoinRoomFailed"));

        // The master leaves: the other player becomes master and hears of the departure as event 254.
        invited.Client.LeaveRoom();
        await inviter.Next("Left 1");
        await inviter.Next("Master 2");
        var left = await inviter.Events.NextAsync(e => e.Code == RoomEvents.PlayerLeft);
        Assert.Equal((1, (object?)null), (left.Sender, left.CustomData));
        Assert.True(inviter.Client.IsMasterClient);

        // A room whose last player left is gone.
        inviter.Client.LeaveRoom();
        await inviter.Next("LeftRoom");
        Assert.True(inviter.Client.InLobby);
        Assert.Null(inviter.Client.CurrentRoom);
        stranger.Client.JoinRoom(name);
        Assert.Equal($"JoinRoomFailed {RealtimeReturnCodes.GameDoesNotExist}", await stranger.Next("JoinRoomFailed"));
    }
}

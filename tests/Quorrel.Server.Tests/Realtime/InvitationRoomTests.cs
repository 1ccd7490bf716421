/*
 * Checks that an invitation room, named by a backend function for an inviter and a friend, opens
 * to those two alone. The name carries both ids and a closing seal, so the tests take a real name,
 * read it back, and also alter it to see the altered ones refused. Room clients then try to enter
 * in a chosen order: stranger, friend, stranger again, inviter. The servers are shared with other
 * tests, so every test makes its own accounts.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>An invitation's private room is made by the server for its two players, and the rooms admit nobody else.</summary>
public sealed class InvitationRoomTests(SharedServers servers)
{
    private const int Table = 3;

    [Fact]
    public async Task Only_the_two_players_the_server_made_the_room_for_enter_it_whoever_comes_first()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var (inviterBackend, inviter) = await server.LoginAsync(Guid.NewGuid().ToString());
        // LoginAsync adds no coins, while NewPlayerAsync credits the friend and the stranger
        // itself, so the inviter is given some here.
        await server.Service<Economy.WalletService>().ApplyAsync(inviter.Id, 250, Economy.LedgerReasons.Reward, "test:" + inviter.Id);
        var friend = await server.NewPlayerAsync();
        var stranger = await server.NewPlayerAsync();
        var room = (await inviterBackend.RunAsync(CloudFunctionNames.InvitationRoom, new { friend = friend.Id })).GetProperty("Room").GetString()!;
        Assert.True(InvitationRooms.TryRead(room, out var namedInviter, out var namedFriend));
        Assert.Equal((inviter.Id, friend.Id), (namedInviter, namedFriend));
        Assert.InRange(room.Length, 1, 100);
        // Asking again for the same pair must give a different name, so a name cannot be worked
        // out from the two ids alone.
        Assert.NotEqual(room, (await inviterBackend.RunAsync(CloudFunctionNames.InvitationRoom, new { friend = friend.Id })).GetProperty("Room").GetString());

        // The third player hears of the room (its name is in a message) and tries to take the friend's place first.
        await using var thirdProbe = await server.RoomClientAsync(stranger);
        thirdProbe.Client.JoinOrCreateRoom(room, TableRooms.Private(Table));
        // The refusal is GameClosed although nobody has entered yet, so it cannot come from a full
        // room.
        Assert.Equal($"JoinRoomFailed {RealtimeReturnCodes.GameClosed}", await thirdProbe.Next("JoinRoomFailed"));
        // A name written like the server's but sealed by nobody, or one naming the stranger, is nobody's room.
        var cut = room.LastIndexOf('.');
        // The first name keeps both ids but replaces the seal with as many A's: in a name of 60
        // characters with its last dot at index 40, 19 of them. The second puts the stranger in
        // the inviter's place and keeps the real seal; the 1 in its offset skips the dot between
        // the ids. The third stops after one id.
        foreach (var forged in new[]
        {
            room[..cut] + "." + new string('A', room.Length - cut - 1),
            $"{InvitationRooms.Prefix}{stranger.Id}.{friend.Id}{room[(InvitationRooms.Prefix.Length + inviter.Id.Length + friend.Id.Length + 1)..]}",
            InvitationRooms.Prefix + stranger.Id,
        })
        {
            thirdProbe.Client.CreateRoom(forged, TableRooms.Private(Table));
            Assert.Equal($"CreateRoomFailed {RealtimeReturnCodes.GameClosed}", await thirdProbe.Next("CreateRoomFailed"));
        }

        await using var friendProbe = await server.RoomClientAsync(friend);
        friendProbe.Client.JoinOrCreateRoom(room, TableRooms.Private(Table));
        await friendProbe.Next("JoinedRoom");
        // The inviter is still absent, so the stranger is tried against a room that exists and
        // waits for its second player.
        thirdProbe.Client.JoinRoom(room);
        Assert.Equal($"JoinRoomFailed {RealtimeReturnCodes.GameClosed}", await thirdProbe.Next("JoinRoomFailed"));
        await using var inviterProbe = await server.RoomClientAsync(inviter);
        inviterProbe.Client.JoinRoom(room);
        await inviterProbe.Next("JoinedRoom");
        // The friend, who came first, hears of the match property once the inviter has joined as
        // well.
        await friendProbe.Next("Properties match=");
    }

    [Fact]
    public async Task The_server_names_rooms_only_for_an_invitation_to_another_player()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var player = await server.NewGuestAsync();
        // The three calls differ only in the friend they name: the caller itself, an id for which
        // this test made no account, and none at all. Each must be refused as an invalid
        // parameter.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter, () => player.RunAsync(CloudFunctionNames.InvitationRoom, new { friend = player.PlayFabId }));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter, () => player.RunAsync(CloudFunctionNames.InvitationRoom, new { friend = "0000000000000000" }));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter, () => player.RunAsync(CloudFunctionNames.InvitationRoom, new { }));
    }
}

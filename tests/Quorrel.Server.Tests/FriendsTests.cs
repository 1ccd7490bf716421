/*
 * Checks the friend list from the point of view of one guest: adding, refusing a repeat, listing
 * with names, and removing. The guest befriends one registered account and one guest account,
 * because the two show different names in the list. Each player is created fresh, so the counts
 * hold even though the server is shared with other tests.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

public sealed class FriendsTests(SharedServers servers)
{
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Friends_are_added_once_listed_with_names_and_removed(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var player = await server.NewGuestAsync();
        // This is the registration result and not a client; only its id and username are needed
        // later. The username is "254" and nine random digits, which makes a clash on the shared
        // server unlikely.
        var friend = await server.NewClient().RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest
        {
            Email = $"f{Guid.NewGuid():N}@example.com",
            Password = "secret1",
            Username = "254" + Random.Shared.NextInt64(100_000_000, 999_999_999),
        });
        var guestFriend = await server.NewGuestAsync();
        // A guest has no username, so it is given a display name, its own id, for the list to
        // show.
        await guestFriend.UpdateUserTitleDisplayNameAsync(new UpdateUserTitleDisplayNameRequest { DisplayName = guestFriend.PlayFabId });

        Assert.True((await player.AddFriendAsync(new AddFriendRequest { FriendPlayFabId = friend.PlayFabId })).Created);
        Assert.True((await player.AddFriendAsync(new AddFriendRequest { FriendPlayFabId = guestFriend.PlayFabId })).Created);
        // A repeated add is an error, and not a success with Created set to false.
        var again = await BackendAssert.FailsWith(BackendErrorCode.UsersAlreadyFriends,
            () => player.AddFriendAsync(new AddFriendRequest { FriendPlayFabId = friend.PlayFabId }));
        Assert.Equal(400, again.Code);

        var friends = (await player.GetFriendsListAsync(new GetFriendsListRequest())).Friends;
        Assert.Equal(2, friends.Count);
        var registeredFriend = Assert.Single(friends, f => f.FriendPlayFabId == friend.PlayFabId);
        Assert.Equal(friend.Username, registeredFriend.Username);
        var namedFriend = Assert.Single(friends, f => f.FriendPlayFabId == guestFriend.PlayFabId);
        Assert.Equal(guestFriend.PlayFabId, namedFriend.TitleDisplayName);
        // Without a username the field stays null; the display name is not copied into it.
        Assert.Null(namedFriend.Username);

        // The friendship is one-sided until the other player adds back.
        Assert.Empty((await guestFriend.GetFriendsListAsync(new GetFriendsListRequest())).Friends);

        await player.RemoveFriendAsync(new RemoveFriendRequest { FriendPlayFabId = friend.PlayFabId });
        // Comparing the whole list shows that the right entry went and the other one stayed.
        Assert.Equal([guestFriend.PlayFabId], (await player.GetFriendsListAsync(new GetFriendsListRequest())).Friends.Select(f => f.FriendPlayFabId));
    }

    [Fact]
    public async Task Unknown_players_and_oneself_cannot_be_added()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var player = await server.NewGuestAsync();
        // The id has the usual sixteen digits but no account, so the lookup fails with
        // AccountNotFound. The player's own id and a missing id, below, are refused as invalid
        // input instead.
        await BackendAssert.FailsWith(BackendErrorCode.AccountNotFound, () => player.AddFriendAsync(new AddFriendRequest { FriendPlayFabId = "0000000000000000" }));
        await BackendAssert.FailsWith(BackendErrorCode.InvalidParams, () => player.AddFriendAsync(new AddFriendRequest { FriendPlayFabId = player.PlayFabId }));
        await BackendAssert.FailsWith(BackendErrorCode.InvalidParams, () => player.AddFriendAsync(new AddFriendRequest()));
    }
}

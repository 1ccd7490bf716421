/*
 * Maps the list, add and remove operations for friends onto FriendsService. Each is registered
 * with session-ticket access, and its handler passes the caller on separately from the request, so
 * the service takes the list's owner from the caller and never from a request field.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.Backend;

namespace Quorrel.Server.Friends;

/// <summary>Each player's friends list.</summary>
public static class FriendEndpoints
{
    public static void MapFriendEndpoints(this IEndpointRouteBuilder app)
    {
        var client = app.MapClientOperations();
        // The request is discarded: the answer depends on the caller alone.
        client.ForPlayer<GetFriendsListRequest, GetFriendsListResult, FriendsService>(Operations.GetFriendsList, OperationAccess.SessionTicket,
            (friends, caller, _, cancellation) => friends.GetAsync(caller, cancellation));
        client.ForPlayer<AddFriendRequest, AddFriendResult, FriendsService>(Operations.AddFriend, OperationAccess.SessionTicket,
            (friends, caller, request, cancellation) => friends.AddAsync(caller, request, cancellation));
        client.ForPlayer<RemoveFriendRequest, RemoveFriendResult, FriendsService>(Operations.RemoveFriend, OperationAccess.SessionTicket,
            (friends, caller, request, cancellation) => friends.RemoveAsync(caller, request, cancellation));
    }
}

/*
 * Registers FriendsService once per scope, for the handlers in FriendEndpoints.
 */
namespace Quorrel.Server.Friends;

public static class FriendServices
{
    public static IServiceCollection AddFriends(this IServiceCollection services) => services.AddScoped<FriendsService>();
}

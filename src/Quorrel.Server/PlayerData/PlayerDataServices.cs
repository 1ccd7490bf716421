/*
 * Registers UserDataService per scope, matching the database context it holds.
 */
namespace Quorrel.Server.PlayerData;

public static class PlayerDataServices
{
    public static IServiceCollection AddPlayerData(this IServiceCollection services) => services.AddScoped<UserDataService>();
}

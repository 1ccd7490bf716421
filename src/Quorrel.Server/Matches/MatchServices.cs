namespace Quorrel.Server.Matches;

public static class MatchServices
{
    /// <summary>The server's record of online matches, written by the realtime rooms.</summary>
    public static IServiceCollection AddMatches(this IServiceCollection services) => services.AddSingleton<MatchService>();
}

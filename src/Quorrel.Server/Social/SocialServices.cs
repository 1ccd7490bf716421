namespace Quorrel.Server.Social;

public static class SocialServices
{
    /// <summary>The stand-in social network: its people, the sign-in page's sessions, limits and claim tickets, sign-in codes and Graph answers.</summary>
    public static IServiceCollection AddSocial(this IServiceCollection services)
    {
        services.AddScoped<SocialPeople>();
        services.AddSingleton<BrowserSession>();
        services.AddSingleton<SignInLimits>();
        services.AddSingleton<ClaimTickets>();
        services.AddSingleton<AuthorizationCodes>();
        services.AddSingleton<SocialActions>();
        return services;
    }
}

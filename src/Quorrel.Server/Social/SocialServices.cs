namespace Quorrel.Server.Social;

public static class SocialServices
{
    /// <summary>The stand-in social network: its identities, sign-in codes and Graph answers.</summary>
    public static IServiceCollection AddSocial(this IServiceCollection services)
    {
        services.AddSingleton<SocialIdentities>();
        services.AddSingleton<AuthorizationCodes>();
        services.AddSingleton<SocialActions>();
        return services;
    }
}

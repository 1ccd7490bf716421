/*
 * Registers the account services in the container and picks the social login validator from the
 * options. Singletons carry keys and caches shared by all requests, while the scoped services live
 * for one request.
 */
namespace Quorrel.Server.Accounts;

public static class AccountServices
{
    /// <summary>Logins, sessions, passwords, recovery links and the signed tokens of the realtime services and the development social login.</summary>
    public static IServiceCollection AddAccounts(this IServiceCollection services, ServerOptions options)
    {
        services.AddSingleton(new SigningKeys(options.DataDirectory, options.RealtimeTokenKey));
        // Must stay a singleton: its token cache and per-player index live in the instance, so an
        // eviction reaches only lookups made through that same object.
        services.AddSingleton<SessionService>();
        services.AddSingleton(new PasswordHasher(options.PasswordIterations));
        services.AddSingleton<RealtimeTokenIssuer>();
        services.AddSingleton<RealtimeTokenVerifier>();
        services.AddSingleton<RealtimeLogins>();
        services.AddSingleton<DevelopmentFacebookTokens>();
        // Both settings must be non-empty; with only one set, the development validator answers,
        // through the same instance that is registered above.
        if (options.FacebookAppId is { Length: > 0 } appId && options.FacebookAppSecret is { Length: > 0 } secret)
            services.AddSingleton<IFacebookTokenValidator>(_ => new FacebookTokenCheck(new HttpClient { BaseAddress = new Uri(options.FacebookGraphUrl), Timeout = TimeSpan.FromSeconds(10) }, appId, secret));
        else
            services.AddSingleton<IFacebookTokenValidator>(provider => provider.GetRequiredService<DevelopmentFacebookTokens>());
        services.AddSingleton<PublicAddress>();
        services.AddScoped<AccountService>();
        services.AddScoped<AccountRecovery>();
        services.AddScoped<PhoneNumberService>();
        return services;
    }
}

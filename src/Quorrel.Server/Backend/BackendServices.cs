namespace Quorrel.Server.Backend;

public static class BackendServices
{
    /// <summary>What guards every operation: the rate limits per address, per inbox and per player, the failed logins, and the server's own host names.</summary>
    public static IServiceCollection AddBackendGuards(this IServiceCollection services, ServerOptions options)
    {
        services.AddBackendRateLimits(options.RateLimits);
        services.AddSingleton<CallThrottle>();
        services.AddSingleton<FailedLogins>();
        services.AddHttpContextAccessor();
        services.AddSingleton<ServerHosts>();
        return services;
    }
}

using Quorrel.Contracts.Backend;
using Quorrel.Server.CloudFunctions;

namespace Quorrel.Server.Replays;

public static class ReplayServices
{
    /// <summary>Replays of finished matches by their shareable ids, and the sweep that ends their shot logs' time.</summary>
    public static IServiceCollection AddReplays(this IServiceCollection services, ReplayOptions options)
    {
        services.AddSingleton(options);
        services.AddSingleton<ShotLogSweeper>();
        services.AddHostedService(provider => provider.GetRequiredService<ShotLogSweeper>());
        return services.AddCloudFunction<MatchReplayFunction>(CloudFunctionNames.MatchReplay);
    }
}

/*
 * Registers the economy's services and ties each cloud function name to the class that passes its
 * call on to them.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.CloudFunctions;

namespace Quorrel.Server.Economy;

public static class EconomyServices
{
    /// <summary>Wallets and the ledger, the shop, rewards, match stakes, prizes and outcomes, and the cloud functions that reach them.</summary>
    public static IServiceCollection AddEconomy(this IServiceCollection services)
    {
        services.AddSingleton<WalletService>();
        // Scoped because the shop and the stakes each hold a QuorrelDbContext, which does not
        // support concurrent use; as singletons they would share one between simultaneous calls.
        services.AddScoped<ShopService>();
        services.AddScoped<RewardService>();
        services.AddScoped<MatchStakes>();

        services.AddCloudFunction<BuyCueFunction>(CloudFunctionNames.BuyCue);
        services.AddCloudFunction<BuyChatPackFunction>(CloudFunctionNames.BuyChatPack);
        services.AddCloudFunction<SelectCueFunction>(CloudFunctionNames.SelectCue);
        // Also needs SocialActions and the QuorrelDbContext, which this method does not register.
        services.AddCloudFunction<ClaimRewardFunction>(CloudFunctionNames.ClaimReward);
        services.AddCloudFunction<TakeStakeFunction>(CloudFunctionNames.TakeStake);
        services.AddCloudFunction<ClaimPrizeFunction>(CloudFunctionNames.ClaimPrize);
        services.AddCloudFunction<MatchOutcomeFunction>(CloudFunctionNames.MatchOutcome);
        return services;
    }
}

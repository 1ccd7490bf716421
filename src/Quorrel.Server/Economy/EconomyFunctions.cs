using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Backend;
using Quorrel.Server.CloudFunctions;

namespace Quorrel.Server.Economy;

/// <summary>"BuyCue" <c>{index}</c>: buys a cue at its catalogue price; answers the new <c>Coins</c> and <c>Cues</c>.</summary>
public sealed class BuyCueFunction(ShopService shop) : ICloudFunction
{
    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation) =>
        await shop.BuyCueAsync(call.Caller.PlayerId, call.Parameters.RequireInt("index"), cancellation);
}

/// <summary>"BuyChatPack" <c>{index}</c>: buys a chat-message pack; answers the new <c>Coins</c> and <c>Chats</c>.</summary>
public sealed class BuyChatPackFunction(ShopService shop) : ICloudFunction
{
    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation) =>
        await shop.BuyChatPackAsync(call.Caller.PlayerId, call.Parameters.RequireInt("index"), cancellation);
}

/// <summary>"SelectCue" <c>{index}</c>: puts an owned cue into use; answers the new <c>UsedCue</c>.</summary>
public sealed class SelectCueFunction(ShopService shop) : ICloudFunction
{
    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation) =>
        await shop.SelectCueAsync(call.Caller.PlayerId, call.Parameters.RequireInt("index"), cancellation);
}

/// <summary>
/// "ClaimReward" <c>{kind}</c> ("video"), <c>{kind: "invite", request}</c> or <c>{kind: "share", post}</c>:
/// credits the reward within the daily limit. An invitation or a share is paid only for the player's own
/// social action that the network recorded (a request that reached someone else, a shared link), once.
/// </summary>
public sealed class ClaimRewardFunction(RewardService rewards, Social.SocialActions actions, Storage.QuorrelDbContext db) : ICloudFunction
{
    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation)
    {
        var kind = call.Parameters.RequireString("kind", 20);
        if (kind is not (Social.SocialActions.Invite or Social.SocialActions.Share))
            return await rewards.ClaimAsync(call.Caller.PlayerId, kind, cancellation);
        var proof = call.Parameters.RequireString(kind == Social.SocialActions.Invite ? "request" : "post", 100);
        var author = await db.Players.Where(p => p.Id == call.Caller.PlayerId).Select(p => p.FacebookId).FirstOrDefaultAsync(cancellation);
        if (author is null || !actions.TrySpend(proof, kind, author))
            throw new CloudFunctionRefusal(CloudFunctionErrors.InvalidParameter, $"The {kind} reward needs the player's own unclaimed social {kind}.");
        try
        {
            return await rewards.ClaimAsync(call.Caller.PlayerId, kind, cancellation);
        }
        catch (EconomyRefusal)
        {
            actions.Return(proof, kind, author);
            throw;
        }
    }
}

/// <summary>"TakeStake" <c>{table, match}</c>: takes the table's fee for the match.</summary>
public sealed class TakeStakeFunction(MatchStakes stakes) : ICloudFunction
{
    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation) =>
        await stakes.TakeStakeAsync(call.Caller.PlayerId, call.Parameters.RequireInt("table"),
            call.Parameters.RequireString("match", MatchStakes.MaxMatchReferenceLength), cancellation);
}

/// <summary>"ClaimPrize" <c>{table, match}</c>: credits 1.6 times the table's fee, truncated, once per match.</summary>
public sealed class ClaimPrizeFunction(MatchStakes stakes) : ICloudFunction
{
    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation) =>
        await stakes.ClaimPrizeAsync(call.Caller.PlayerId, call.Parameters.RequireInt("table"),
            call.Parameters.RequireString("match", MatchStakes.MaxMatchReferenceLength), cancellation);
}

/// <summary>"MatchOutcome" <c>{table, match}</c>: how a match of the caller ended and what became of the caller's coins in it.</summary>
public sealed class MatchOutcomeFunction(MatchStakes stakes) : ICloudFunction
{
    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation) =>
        await stakes.OutcomeAsync(call.Caller.PlayerId, call.Parameters.RequireInt("table"),
            call.Parameters.RequireString("match", MatchStakes.MaxMatchReferenceLength), cancellation);
}

namespace Quorrel.Server.Ratings;

/// <summary>The rating the server keeps for a player, for the realtime connections' table searches (never a rating a client claims).</summary>
public sealed class RatingLookup(IServiceScopeFactory scopes)
{
    public async Task<SkillRating> OfAsync(string playerId, CancellationToken cancellation)
    {
        await using var scope = scopes.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<RatingBook>().OfAsync(playerId, cancellation);
    }
}

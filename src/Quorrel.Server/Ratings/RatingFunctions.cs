/*
 * Answers the cloud functions that read players' ratings, and registers them with the services
 * they need. Each function takes the caller or checked parameters from the call, asks RatingBook,
 * and returns its result as the answer. Input that breaks a rule ends in a CloudFunctionRefusal,
 * thrown before the book is asked when the parameters are at fault.
 */
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Server.CloudFunctions;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Ratings;

/// <summary>"GetRatings" <c>{players}</c>: the ratings of up to <see cref="MaxPlayers"/> players by id; answers <c>{Ratings}</c> (players without an account are left out).</summary>
public sealed class GetRatingsFunction(RatingBook book) : ICloudFunction
{
    public const int MaxPlayers = 10;

    public sealed record Answer(IReadOnlyList<RatingBook.PlayerStanding> Ratings);

    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation)
    {
        var players = PlayerIds(call.Parameters);
        return new Answer(await book.StandingsAsync(players, cancellation));
    }

    private static List<string> PlayerIds(FunctionParameters parameters)
    {
        // Built once up front, since a body that is no object, a bad list and a bad id all end in
        // this same refusal.
        var refusal = new CloudFunctionRefusal(CloudFunctionErrors.InvalidParameter,
            $"The parameter players must be a list of 1 to {MaxPlayers} player ids.");
        if (parameters.Raw is not { ValueKind: JsonValueKind.Object } raw) throw refusal;
        JsonElement? list = null;
        // Walks all properties instead of looking one up, so the name matches in any case and a
        // repeat is noticed: "players" beside "Players" is refused.
        foreach (var property in raw.EnumerateObject())
        {
            if (!string.Equals(property.Name, "players", StringComparison.OrdinalIgnoreCase)) continue;
            if (list is not null) throw new CloudFunctionRefusal(CloudFunctionErrors.InvalidParameter, "The parameter players is given more than once.");
            list = property.Value;
        }
        // A missing list is still null here and fails the pattern too. Ten ids pass; none or
        // eleven are refused before an id is read.
        if (list is not { ValueKind: JsonValueKind.Array } ids || ids.GetArrayLength() is 0 or > MaxPlayers) throw refusal;
        var players = new List<string>();
        foreach (var id in ids.EnumerateArray())
        {
            // The kind is tested first because GetString throws on a number or an object. One bad
            // id refuses the whole list; repeated ids are kept, in the order given.
            if (id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 and <= QuorrelDbContext.IdLength } text || !Backend.InputText.IsPlain(text))
                throw refusal;
            players.Add(text);
        }
        return players;
    }
}

/// <summary>"MatchRatings" <c>{match}</c>: what a match of the caller did to both players' ratings; answers <c>{Ended, Changes}</c>, the caller's change first.</summary>
public sealed class MatchRatingsFunction(RatingBook book) : ICloudFunction
{
    /// <summary>
    /// The player id comes from the caller, not from a parameter. A null from the book becomes the
    /// UnknownMatch refusal.
    /// </summary>
    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation) =>
        await book.MatchMovesAsync(call.Caller.PlayerId, call.Parameters.RequireString("match", Economy.MatchStakes.MaxMatchReferenceLength), cancellation)
        ?? throw new CloudFunctionRefusal(CloudFunctionErrors.UnknownMatch, "No match with this id holds this player.");
}

/// <summary>"MatchHistory" (no parameters): the caller's own last finished matches; answers <c>{Matches}</c>.</summary>
public sealed class MatchHistoryFunction(RatingBook book) : ICloudFunction
{
    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation) =>
        await book.HistoryAsync(call.Caller.PlayerId, cancellation);
}

/// <summary>
/// RatingBook is scoped, so the singleton RatingLookup opens a scope of its own for each lookup
/// rather than holding a book.
/// </summary>
public static class RatingServices
{
    /// <summary>The players' ratings (moved by the match record), their standings and histories.</summary>
    public static IServiceCollection AddRatings(this IServiceCollection services) => services
        .AddScoped<RatingBook>()
        .AddSingleton<RatingLookup>()
        .AddCloudFunction<GetRatingsFunction>(CloudFunctionNames.GetRatings)
        .AddCloudFunction<MatchRatingsFunction>(CloudFunctionNames.MatchRatings)
        .AddCloudFunction<MatchHistoryFunction>(CloudFunctionNames.MatchHistory);
}

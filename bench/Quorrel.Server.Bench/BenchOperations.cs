/*
 * Maps an operation name to a BenchOperation, whose factory builds the request for a client and an
 * iteration number. The factories draw on BenchPlayers, whose cursors hand out each match or
 * purchase once, so Stake, Prize and Buy return null when a client's supply runs out. Operations
 * flagged UsesOpenMatches or UsesWonMatches need BenchPlayers.PrepareMatchesAsync to run
 * beforehand; without it their match lists are empty.
 */
using System.Text;
using Quorrel.Contracts.Backend;

namespace Quorrel.Server.Bench;

/// <summary>One measured call: its label, the request each client sends, and what counts as done.</summary>
internal sealed record BenchOperation(string Name, string Label, Func<int, long, HttpRequestMessage?> Request,
    Func<HttpResponseMessage, byte[], bool>? Succeeded = null, bool UsesOpenMatches = false, bool UsesWonMatches = false);

/// <summary>The calls the bench measures, built over its players.</summary>
internal sealed class BenchOperations(BenchPlayers players)
{
    private static readonly byte[] EchoBody = BenchPlayers.Json(new { PlayFabId = "0123456789ABCDEF", Keys = new[] { "PlayerName", "Coins" } });
    private static readonly byte[] GetBody = BenchPlayers.Json(new { });
    /// <summary>
    /// Serialised once and cycled by Update, so a client's consecutive iterations send different
    /// names: iteration 17 sends Name1.
    /// </summary>
    private static readonly byte[][] UpdateBodies = Enumerable.Range(0, 16)
        .Select(n => BenchPlayers.Json(new { Data = new Dictionary<string, string> { ["PlayerName"] = $"Name{n}" }, Permission = "Public" })).ToArray();
    /// <summary>
    /// Searched for as raw bytes, which spares parsing the answer; the opening quote keeps longer
    /// property names that merely end in Error from matching.
    /// </summary>
    private static readonly byte[] FunctionError = Encoding.UTF8.GetBytes("\"Error\":");

    /// <summary>
    /// Goes into the custom IDs of "create", so that accounts left by an earlier instance are not
    /// logged in again as existing ones.
    /// </summary>
    private readonly string _runId = Guid.NewGuid().ToString("N")[..8];

    public BenchOperation Echo => new("echo", "Kestrel JSON echo", (_, _) => LoadRun.Post(EchoReference.Path, EchoBody));

    /// <summary>
    /// In "writes" the remainder picks the call and the quotient is passed on as its iteration:
    /// iteration 9 gives 9 % 4 = 1 and 9 / 4 = 2, so Stake with 2.
    /// </summary>
    public BenchOperation Find(string name) => name switch
    {
        "health" => new(name, "Health (HTTP only)", (_, _) => new HttpRequestMessage(HttpMethod.Get, "health")),
        "get" => new(name, "GetUserData", (client, _) => LoadRun.Post(Operations.GetUserData, GetBody, players.Players[client].Ticket)),
        "update" => new(name, "UpdateUserData", Update),
        "stake" => new(name, "TakeStake", Stake, FunctionSucceeded, UsesOpenMatches: true),
        "prize" => new(name, "ClaimPrize", Prize, FunctionSucceeded, UsesWonMatches: true),
        "buy" => new(name, "BuyCue", Buy, FunctionSucceeded),
        "writes" => new(name, "Writes (the four)", (client, iteration) => (iteration % 4) switch
        {
            0 => Update(client, iteration / 4),
            1 => Stake(client, iteration / 4),
            2 => Prize(client, iteration / 4),
            _ => Buy(client, iteration / 4),
        }, FunctionSucceeded, UsesOpenMatches: true, UsesWonMatches: true),
        "login" => new(name, "Login (existing)", (client, _) => LoadRun.Post(Operations.LoginWithCustomID,
            BenchPlayers.Json(new { CustomId = $"bench-{client}", CreateAccount = true }))),
        "create" => new(name, "Login (new)", (client, iteration) => LoadRun.Post(Operations.LoginWithCustomID,
            BenchPlayers.Json(new { CustomId = $"new-{_runId}-{client}-{iteration}", CreateAccount = true }))),
        _ => throw new ArgumentException($"Unknown operation {name}."),
    };

    private HttpRequestMessage Update(int client, long iteration) =>
        LoadRun.Post(Operations.UpdateUserData, UpdateBodies[iteration % UpdateBodies.Length], players.Players[client].Ticket);

    /// <summary>
    /// The match comes from the client's cursor, not from the iteration. That cursor is a plain
    /// counter, so requests of one client must be built one after another.
    /// </summary>
    private HttpRequestMessage? Stake(int client, long iteration) =>
        players.NextOpenMatch(client) is { } match ? Function(players.Players[client], CloudFunctionNames.TakeStake, new { table = BenchPlayers.Table, match }) : null;

    private HttpRequestMessage? Prize(int client, long iteration) =>
        players.NextWonMatch(client) is { } match ? Function(players.Players[client], CloudFunctionNames.ClaimPrize, new { table = BenchPlayers.Table, match }) : null;

    /// <summary>
    /// The positional pattern does not match null, which is how an exhausted client ends up with no
    /// request. A buyer calls instead of the client's own player: 32 buyers with 256 cues each
    /// allow 8,192 purchases per client.
    /// </summary>
    private HttpRequestMessage? Buy(int client, long iteration) =>
        players.NextPurchase(client) is var (buyer, cue) ? Function(buyer, CloudFunctionNames.BuyCue, new { index = cue }) : null;

    private static HttpRequestMessage Function(BenchPlayer caller, string name, object parameter) =>
        LoadRun.Post(Operations.ExecuteFunction, BenchPlayers.Json(new { FunctionName = name, FunctionParameter = parameter }), entityToken: caller.EntityToken);

    /// <summary>A function's refusal comes back with HTTP 200 and an <c>Error</c>: it counts as a failure.</summary>
    private static bool FunctionSucceeded(HttpResponseMessage response, byte[] body) =>
        response.IsSuccessStatusCode && body.AsSpan().IndexOf(FunctionError) < 0;
}

/*
 * Shortens common calls on the typed client for tests by unwrapping the answer to the value they
 * compare. CoinsAsync reads through RecordsAsync, so it sees the balance as the player's own data
 * shows it.
 */
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests.Infrastructure;

public static class ClientExtensions
{
    /// <summary>Runs a cloud function and answers its result.</summary>
    public static async Task<JsonElement> RunAsync(this BackendClient client, string function, object? parameter = null)
    {
        var result = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = function, FunctionParameter = parameter });
        // A function that ran but returned nothing makes Value throw, so use this only for
        // functions with a result.
        return result.FunctionResult!.Value;
    }

    public static async Task<Dictionary<string, UserDataRecord>> RecordsAsync(this BackendClient client, string? of = null) =>
        (await client.GetUserDataAsync(new GetUserDataRequest { PlayFabId = of })).Data;

    public static async Task<long> CoinsAsync(this BackendClient client)
    {
        var records = await client.RecordsAsync();
        // A missing coins record throws at the lookup; an unreadable one fails the assertion.
        Assert.True(CoinsRecord.TryParse(records[RecordKeys.Coins].Value, out var coins));
        return coins;
    }
}

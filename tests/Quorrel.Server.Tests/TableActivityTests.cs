/*
 * Plays two guests against one server to check how a posted city name reaches the other player and
 * later lapses. The steps build on each other: a posted name stays with the server until the clock
 * passes the window, so each assertion depends on the posts before it.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

public sealed class TableActivityTests
{
    [Fact]
    public async Task A_table_another_player_joined_lately_is_reported_and_forgotten_after_the_window()
    {
        // The test moves the server's clock, so it starts a server of its own instead of taking a
        // shared one.
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var joiner = await server.NewGuestAsync();
        var watcher = await server.NewGuestAsync();

        var none = await watcher.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.CheckForCityName, FunctionParameter = new Dictionary<string, string> { [""] = "" } });
        Assert.Null(none.FunctionResult);

        await joiner.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.PostCityName, FunctionParameter = new { cityName = "Nairobi" } });
        Assert.Equal("Nairobi", (await watcher.RunAsync(CloudFunctionNames.CheckForCityName)).GetString());
        // Players are not told about their own table.
        Assert.Null((await joiner.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.CheckForCityName })).FunctionResult);

        // Whoever joined last, each is told of the other's table.
        await watcher.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.PostCityName, FunctionParameter = new { cityName = "Mombasa" } });
        Assert.Equal("Nairobi", (await watcher.RunAsync(CloudFunctionNames.CheckForCityName)).GetString());
        Assert.Equal("Mombasa", (await joiner.RunAsync(CloudFunctionNames.CheckForCityName)).GetString());

        // The watcher was still told of Nairobi just above, so a null after these six minutes can
        // only come from the window having passed, with no real waiting.
        server.Clock.Advance(TimeSpan.FromMinutes(6));
        Assert.Null((await watcher.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.CheckForCityName })).FunctionResult);

        // Forty-one characters are refused as a bad parameter.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter,
            () => joiner.RunAsync(CloudFunctionNames.PostCityName, new { cityName = new string('x', 41) }));
    }
}

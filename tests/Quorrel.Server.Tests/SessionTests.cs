/*
 * Pins down which token each kind of call accepts and which error a wrong one brings. Data calls
 * take the session ticket and function calls the entity token; each test gets both by creating a
 * guest, then sends them raw, swapped, altered or expired.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

public sealed class SessionTests
{
    [Fact]
    public async Task Calls_need_a_valid_unexpired_ticket_and_functions_an_entity_token()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var player = await server.NewGuestAsync();
        var body = "{}";

        // A call with no ticket is NotAuthenticated, while an unknown one, made by adding a
        // letter, is InvalidSessionTicket. Clients can tell the two apart only by the error code,
        // as both answer 401.
        var (status, missing) = await server.PostRawAsync(Operations.GetUserData, body);
        Assert.Equal(401, status);
        Assert.Equal((int)BackendErrorCode.NotAuthenticated, missing.GetProperty("errorCode").GetInt32());

        (status, var wrong) = await server.PostRawAsync(Operations.GetUserData, body, ticket: player.SessionTicket + "x");
        Assert.Equal(401, status);
        Assert.Equal((int)BackendErrorCode.InvalidSessionTicket, wrong.GetProperty("errorCode").GetInt32());

        // The entity token is no session ticket, and the other way round.
        (status, _) = await server.PostRawAsync(Operations.GetUserData, body, ticket: player.EntityToken);
        Assert.Equal(401, status);
        (status, var noEntity) = await server.PostRawAsync(Operations.ExecuteFunction, """{"FunctionName":"SelectCue"}""", ticket: player.SessionTicket);
        Assert.Equal(401, status);
        // A valid session ticket does not help here: without an entity token the function call
        // counts as not authenticated at all.
        Assert.Equal((int)BackendErrorCode.NotAuthenticated, noEntity.GetProperty("errorCode").GetInt32());
        (status, _) = await server.PostRawAsync(Operations.ExecuteFunction, """{"FunctionName":"SelectCue"}""", entityToken: player.SessionTicket);
        Assert.Equal(401, status);

        (status, _) = await server.PostRawAsync(Operations.GetUserData, body, ticket: player.SessionTicket);
        // The untouched ticket still works, so the refusals above came from what was sent and not
        // from a broken login.
        Assert.Equal(200, status);

        // One second past the 24-hour lifetime, both tokens have expired.
        server.Clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        await BackendAssert.FailsWith(BackendErrorCode.InvalidSessionTicket, () => player.GetUserDataAsync(new GetUserDataRequest()));
        await BackendAssert.FailsWith(BackendErrorCode.NotAuthenticated, () => player.ExecuteFunctionAsync(
            new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.SelectCue, FunctionParameter = new { index = 0 } }));
    }

    [Fact]
    public async Task A_function_call_cannot_name_another_players_entity()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var player = await server.NewGuestAsync();
        var other = await server.NewGuestAsync();

        // The caller's own token is valid, so the answer is NotAuthorized and not
        // NotAuthenticated: the player is known but may not act for the entity named in the
        // request.
        await BackendAssert.FailsWith(BackendErrorCode.NotAuthorized, () => player.ExecuteFunctionAsync(new ExecuteFunctionRequest
        {
            FunctionName = CloudFunctionNames.SelectCue,
            FunctionParameter = new { index = 0 },
            Entity = other.Entity,
        }));
    }
}

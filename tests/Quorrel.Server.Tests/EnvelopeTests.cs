/*
 * Posts raw JSON to the server and checks the bare answer, so that the envelope is seen as it
 * travels and not as BackendClient would present it. One test covers the fields of a successful
 * login; a table of faulty requests then covers the error form, in which the status, error name
 * and error number must agree. The remaining tests cover field details, bodies over the size
 * limit, unknown functions, a wrong HTTP method and the health page.
 */
using System.Net;
using System.Text;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

/// <summary>Bad input of every kind gets the error envelope with a fitting code, never a fault page.</summary>
public sealed class EnvelopeTests(SharedServers servers)
{
    [Fact]
    public async Task Success_answers_carry_code_status_and_data()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var (status, body) = await server.PostRawAsync(Operations.LoginWithCustomID, $$"""{"CustomId":"{{Guid.NewGuid()}}","CreateAccount":true}""");

        Assert.Equal(200, status);
        Assert.Equal(200, body.GetProperty("code").GetInt32());
        Assert.Equal("OK", body.GetProperty("status").GetString());
        var data = body.GetProperty("data");
        // The player id is sixteen uppercase hexadecimal digits.
        Assert.Matches("^[0-9A-F]{16}$", data.GetProperty("PlayFabId").GetString());
        Assert.True(data.GetProperty("NewlyCreated").GetBoolean());
        Assert.False(string.IsNullOrEmpty(data.GetProperty("SessionTicket").GetString()));
        var entityToken = data.GetProperty("EntityToken");
        Assert.Equal("title_player_account", entityToken.GetProperty("Entity").GetProperty("Type").GetString());
        // The trailing Z marks the expiry as UTC, so a client need not guess the time zone.
        Assert.EndsWith("Z", entityToken.GetProperty("TokenExpiration").GetString());
    }

    /// <summary>
    /// The rows run from cut-off JSON through values of the wrong type and missing fields to bodies
    /// that are not objects. A missing address at registration has a code of its own,
    /// InvalidEmailAddress. Unknown paths answer 404 but keep the code InvalidParams, so HTTP
    /// status and error code have to be checked separately.
    /// </summary>
    public static TheoryData<string, string, int, BackendErrorCode> BadRequests => new()
    {
        { Operations.LoginWithCustomID, "{\"CustomId\": ", 400, BackendErrorCode.InvalidParams },
        { Operations.LoginWithCustomID, "{\"CustomId\": \"a\", \"CreateAccount\": \"yes\"}", 400, BackendErrorCode.InvalidParams },
        { Operations.LoginWithCustomID, "{\"CustomId\": 12}", 400, BackendErrorCode.InvalidParams },
        { Operations.LoginWithCustomID, "{\"CreateAccount\": true}", 400, BackendErrorCode.InvalidParams },
        { Operations.LoginWithCustomID, "[1, 2]", 400, BackendErrorCode.InvalidParams },
        { Operations.LoginWithCustomID, "null", 400, BackendErrorCode.InvalidParams },
        { Operations.LoginWithEmailAddress, "{\"Email\": \"a@example.com\"}", 400, BackendErrorCode.InvalidParams },
        { Operations.RegisterPlayFabUser, "{\"Password\": \"secret1\"}", 400, BackendErrorCode.InvalidEmailAddress },
        { Operations.SendAccountRecoveryEmail, "{}", 400, BackendErrorCode.InvalidParams },
        { "Client/NoSuchOperation", "{}", 404, BackendErrorCode.InvalidParams },
        { "CloudScript/ExecuteEverything", "{}", 404, BackendErrorCode.InvalidParams },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task Malformed_mistyped_and_incomplete_requests_get_the_error_envelope(string path, string body, int expectedStatus, BackendErrorCode expected)
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var (status, answer) = await server.PostRawAsync(path, body);

        Assert.Equal(expectedStatus, status);
        // The HTTP status is repeated inside the body, and the two must match.
        Assert.Equal(expectedStatus, answer.GetProperty("code").GetInt32());
        // The status text is the name of the HttpStatusCode member: 400 gives "BadRequest" and 404
        // gives "NotFound".
        Assert.Equal(((HttpStatusCode)expectedStatus).ToString(), answer.GetProperty("status").GetString());
        Assert.Equal(expected.ToString(), answer.GetProperty("error").GetString());
        // Name and number come from the same BackendErrorCode member, so a client can rely on
        // either.
        Assert.Equal((int)expected, answer.GetProperty("errorCode").GetInt32());
        Assert.False(string.IsNullOrEmpty(answer.GetProperty("errorMessage").GetString()));
        // Lines of a .NET stack trace begin this way, so this catches exception details leaking
        // into an answer.
        Assert.DoesNotContain("   at ", answer.ToString());
    }

    [Fact]
    public async Task Missing_fields_are_named_in_the_details()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var (_, answer) = await server.PostRawAsync(Operations.LoginWithCustomID, "{}");
        // The details are keyed by the request's field name, which lets a caller point at the
        // faulty field.
        Assert.True(answer.GetProperty("errorDetails").TryGetProperty("CustomId", out _));
    }

    [Fact]
    public async Task Oversized_bodies_are_refused_with_413_whether_announced_or_streamed()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        // Valid JSON with the expected field, so that size is the only reason to refuse it.
        var huge = "{\"CustomId\":\"" + new string('a', 200_000) + "\"}";

        var (status, answer) = await server.PostRawAsync(Operations.LoginWithCustomID, huge);
        Assert.Equal(413, status);
        Assert.Equal(413, answer.GetProperty("code").GetInt32());

        using var streamed = new HttpRequestMessage(HttpMethod.Post, Operations.LoginWithCustomID)
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(huge))),
        };
        // StreamContent sets no content type, and without the JSON type the request would be
        // refused with 415 instead of 413.
        streamed.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        // Chunked sending leaves out Content-Length, so the server can notice the size only while
        // it reads the body.
        streamed.Headers.TransferEncodingChunked = true;
        using var response = await server.Http.SendAsync(streamed, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Contains("\"errorCode\":1000", await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task Unknown_functions_and_wrong_methods_get_the_envelope_and_health_answers()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var player = await server.NewGuestAsync();

        var unknown = await BackendAssert.FailsWith(BackendErrorCode.InvalidParams, () => player.ExecuteFunctionAsync(
            new ExecuteFunctionRequest { FunctionName = "NoSuchFunction", FunctionParameter = new { inputValue = "Test" } }));
        // The message must repeat the requested name, so that a misspelled function is easy to
        // spot.
        Assert.Contains("NoSuchFunction", unknown.ErrorMessage);

        // The path exists but takes only POST, so the answer is 405, still in the envelope, and
        // not the 404 of an unknown path.
        using var get = await server.Http.GetAsync(Operations.GetUserData, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
        Assert.Contains("\"code\":405", await get.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));

        // The health page answers in plain text, without the envelope.
        Assert.Equal("ok", await server.Http.GetStringAsync("/health", TestContext.Current.CancellationToken));
    }
}

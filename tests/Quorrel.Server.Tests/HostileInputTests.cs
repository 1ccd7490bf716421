/*
 * Posts hand-written JSON to a running server and checks the HTTP status and error code of the
 * answer. The theory data methods build the rows, and the tests take a server from the shared
 * fixture, make new guests on it and send the text through PostRawAsync, so escapes and repeated
 * properties arrive exactly as written. Refusals come in two shapes: an ordinary operation answers
 * 400 with an error name at the top level, while a cloud function can answer 200 with the error
 * nested inside the data. Servers are shared with other tests, so a test should rely only on
 * players it made itself.
 */
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

/// <summary>Bodies an attacker writes by hand: every one is refused with the envelope, never a fault.</summary>
public sealed class HostileInputTests(SharedServers servers)
{
    /// <summary>
    /// The doubled backslash makes this the six characters of a JSON escape, not a NUL character.
    /// The body therefore stays valid JSON, and the NUL appears only once the server decodes the
    /// string.
    /// </summary>
    private const string Nul = "\\u0000";

    /// <summary>Operation, body (with {ID} for another player's id) and the credential it needs.</summary>
    public static TheoryData<DatabaseKind, string, string, string> ControlCharacters()
    {
        // With two dollar signs only double braces interpolate, so {ID} stays literal until the
        // test replaces it. Bodies that end in two closing braces need three dollar signs, or
        // those braces would be read as the end of an interpolation.
        var cases = new (string Path, string Body)[]
        {
            (Operations.LoginWithCustomID, $$"""{"CustomId":"a{{Nul}}","CreateAccount":true}"""),
            (Operations.LoginWithEmailAddress, $$"""{"Email":"a{{Nul}}@example.com","Password":"secret1"}"""),
            (Operations.RegisterPlayFabUser, $$"""{"Email":"a{{Nul}}@example.com","Password":"secret1"}"""),
            (Operations.RegisterPlayFabUser, $$"""{"Email":"ok{ID}@example.com","Password":"secret1","DisplayName":"Na{{Nul}}me"}"""),
            (Operations.SendAccountRecoveryEmail, $$"""{"Email":"a{{Nul}}@example.com"}"""),
            (Operations.UpdateUserData, $$$"""{"Data":{"Key{{{Nul}}}":"v"}}"""),
            (Operations.UpdateUserData, $$$"""{"Data":{"Key":"v{{{Nul}}}"}}"""),
            (Operations.UpdateUserData, """{"Data":{"Key":"v\ud800"}}"""),
            (Operations.UpdateUserData, $$"""{"KeysToRemove":["Key{{Nul}}"]}"""),
            (Operations.UpdateUserTitleDisplayName, $$"""{"DisplayName":"Name{{Nul}}"}"""),
            (Operations.GetUserData, $$"""{"PlayFabId":"{ID}{{Nul}}"}"""),
            (Operations.GetUserData, $$"""{"Keys":["a{{Nul}}"]}"""),
            (Operations.AddFriend, $$"""{"FriendPlayFabId":"{ID}{{Nul}}"}"""),
            (Operations.RemoveFriend, $$"""{"FriendPlayFabId":"{ID}{{Nul}}"}"""),
            (Operations.LoginWithCustomID, """{"CustomId":"a\ud800","CreateAccount":true}"""),
        };
        // The 15 bodies on two databases give 30 rows. PostgreSQL rows are listed even when no
        // server is configured; GetAsync skips them when they run.
        var data = new TheoryData<DatabaseKind, string, string, string>();
        foreach (var kind in new[] { DatabaseKind.Sqlite, DatabaseKind.Postgres })
            foreach (var (path, body) in cases)
            {
                // A registration names the address it refuses, as it does for any malformed address.
                var expected = path == Operations.RegisterPlayFabUser && body.Contains("a\\u0000@") ? "InvalidEmailAddress" : "InvalidParams";
                // The fourth value is the error name to expect. The search looks for the undecoded
                // escape right before the @, so only the registration with the bad address expects
                // InvalidEmailAddress. The registration with the bad display name has a plain
                // address and expects InvalidParams, as does a login with the same bad address.
                data.Add(kind, path, body, expected);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(ControlCharacters))]
    public async Task Control_characters_and_broken_surrogates_in_names_ids_and_keys_are_refused(DatabaseKind kind, string path, string body, string expected)
    {
        var server = await servers.GetAsync(kind);
        var player = await server.NewGuestAsync();
        var other = await server.NewGuestAsync();

        // The id put in belongs to a real second player, so the appended NUL is what makes it
        // unacceptable, not an unknown player. Bodies without {ID} pass through Replace unchanged.
        var (status, answer) = await server.PostRawAsync(path, body.Replace("{ID}", other.PlayFabId), player.SessionTicket);

        Assert.Equal((400, expected), (status, answer.GetProperty("error").GetString()));
    }

    public static TheoryData<DatabaseKind, string> FunctionParameters()
    {
        // The first two bodies hold a lone high and a lone low surrogate, which form no valid
        // character. The last holds a right-to-left override, which is valid Unicode and must be
        // refused all the same.
        var bodies = new[]
        {
            """{"FunctionName":"ClaimReward","FunctionParameter":{"kind":"\ud800"}}""",
            """{"FunctionName":"TakeStake","FunctionParameter":{"table":1,"match":"\udfff"}}""",
            $$$"""{"FunctionName":"TakeStake","FunctionParameter":{"table":1,"match":"m{{{Nul}}}"}}""",
            """{"FunctionName":"TakeStake","FunctionParameter":{"table":1,"match":"m\u202e"}}""",
        };
        var data = new TheoryData<DatabaseKind, string>();
        foreach (var kind in new[] { DatabaseKind.Sqlite, DatabaseKind.Postgres })
            foreach (var body in bodies) data.Add(kind, body);
        return data;
    }

    [Theory]
    [MemberData(nameof(FunctionParameters))]
    public async Task Broken_text_in_a_function_parameter_is_an_invalid_parameter(DatabaseKind kind, string body)
    {
        var server = await servers.GetAsync(kind);
        var player = await server.NewGuestAsync();

        var (status, answer) = await server.PostRawAsync(Operations.ExecuteFunction, body, entityToken: player.EntityToken);

        // The call itself succeeds at HTTP level; the function's refusal sits at data.Error.Error,
        // so checking the status alone would miss it.
        Assert.Equal(200, status);
        Assert.Equal(CloudFunctionErrors.InvalidParameter, answer.GetProperty("data").GetProperty("Error").GetProperty("Error").GetString());
    }

    /// <summary>
    /// A null second value means the name is refused; otherwise it is the form the server must
    /// answer with. The escapes here are real characters in the C# strings, unlike in the raw
    /// bodies above. Names of 2 and 26 characters mark lengths that are refused.
    /// </summary>
    public static TheoryData<string, string?> DisplayNames => new()
    {
        { "Na\u0000me", null },
        { "Two\nLines", null },
        { "\u202eevil", null },
        { "Zero\u200bWidth", null },
        { "\u3164\u3164\u3164", null },
        { "\u2800\u2800\u2800", null },
        { "   ", null },
        { " Padded", null },
        { "ab", null },
        { new string('x', 26), null },
        { "Jose\u0301", "Jos\u00e9" },
        { "Anna Maria", "Anna Maria" },
        { "名前です", "名前です" },
    };

    [Theory]
    [MemberData(nameof(DisplayNames))]
    public async Task Display_names_are_composed_and_must_show_something_plain(string name, string? kept)
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var player = await server.NewGuestAsync();
        // Accepted names get up to 8 hex digits so that runs on the shared server differ, without
        // passing 25 characters: "José" has 4, so min(21, 8) adds 8 and gives 12. An expected name
        // longer than 25 would make the range negative and throw.
        var unique = kept is null ? name : kept + Guid.NewGuid().ToString("N")[..(Math.Min(25 - kept.Length, 8))];
        // Takes the same digits from the expected name and puts them after the uncomposed
        // spelling. For "Jose" plus a combining accent, 5 + 8 = 13 characters are sent and 12 must
        // come back, which shows that the server composed the name.
        var sent = kept is null ? name : name + unique[kept.Length..];

        var (status, answer) = await server.PostRawAsync(Operations.UpdateUserTitleDisplayName,
            JsonSerializer.Serialize(new { DisplayName = sent }), player.SessionTicket);

        if (kept is null)
            Assert.Equal((400, "InvalidParams"), (status, answer.GetProperty("error").GetString()));
        else
            Assert.Equal((200, unique), (status, answer.GetProperty("data").GetProperty("DisplayName").GetString()));
    }

    [Fact]
    public async Task A_property_given_twice_is_refused_whatever_its_case()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var player = await server.NewGuestAsync();

        // The first body repeats a property with different case, the second repeats a key exactly
        // inside the nested object.
        foreach (var body in new[]
        {
            """{"Data":{"PlayerName":"A"},"data":{"PlayerName":"B"}}""",
            """{"Data":{"PlayerName":"A","PlayerName":"B"}}""",
        })
        {
            var (status, answer) = await server.PostRawAsync(Operations.UpdateUserData, body, player.SessionTicket);
            Assert.Equal((400, "InvalidParams"), (status, answer.GetProperty("error").GetString()));
        }
        foreach (var parameter in new[] { """{"index":0,"Index":5}""", """{"index":0,"index":5}""" })
        {
            var (status, answer) = await server.PostRawAsync(Operations.ExecuteFunction,
                "{\"FunctionName\":\"SelectCue\",\"FunctionParameter\":" + parameter + "}", entityToken: player.EntityToken);
            // The duplicate may be caught while the request is read (400) or by the function (200
            // with a nested error), and either is accepted. An answer with no error object makes
            // GetProperty throw, so a call that ran fails the test too.
            var refused = status == 400 ? answer.GetProperty("error").GetString()
                : answer.GetProperty("data").GetProperty("Error").GetProperty("Error").GetString();
            Assert.Contains(refused, new[] { "InvalidParams", CloudFunctionErrors.InvalidParameter });
        }

        // Properties an operation does not know are ignored.
        var (known, _) = await server.PostRawAsync(Operations.UpdateUserData, """{"Data":{"PlayerName":"A"},"Extra":1}""", player.SessionTicket);
        // The same data without a duplicate is accepted, so the refusals above come from the
        // repetition.
        Assert.Equal(200, known);
    }
}

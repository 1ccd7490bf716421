/*
 * Sets small quotas, spends them and checks that the next request gets the rate limit error with
 * status 429. Each test starts its own server, because a quota used up in one test would otherwise
 * refuse requests in another. The quotas count by different keys: the client's address for logins,
 * the inbox for recovery mails and the player for calls with a session. LoginFrom supports the
 * address tests by sending a raw login under a chosen forwarded address.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

public sealed class RateLimitTests
{
    [Fact]
    public async Task Logins_registrations_and_recovery_mails_beyond_the_limit_get_429()
    {
        // The whole object is replaced here, so limits that are not named take the defaults of
        // RateLimits.
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.RateLimits = new RateLimits
        {
            LoginsPerMinute = 3,
            RegistrationsPerHour = 1,
            RecoveryMailsPerHour = 1,
        });
        var client = server.NewClient();
        for (var i = 0; i < 3; i++)
            await client.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = "same-device", CreateAccount = true });

        // The fourth login uses another method and still fails, so both methods share one count.
        // No account has this mail address, so the error also shows that the limit answers before
        // the credentials do.
        var limited = await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded,
            () => client.LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = "a@example.com", Password = "secret1" }));
        Assert.Equal(429, limited.Code);
        Assert.Equal("TooManyRequests", limited.Status);

        // Registration still works with the login quota spent, because it has a count of its own.
        // The second attempt uses a new address, so its refusal cannot come from a duplicate.
        await client.RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = "limit@example.com", Password = "secret1" });
        await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded,
            () => client.RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = "limit2@example.com", Password = "secret1" }));

        await client.SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = "limit@example.com" });
        await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded,
            () => client.SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = "limit@example.com" }));

        // Calls with a session are not limited.
        await client.GetUserDataAsync(new GetUserDataRequest());
    }

    [Fact]
    public async Task Recovery_mails_to_one_inbox_are_limited_from_any_address()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.RateLimits.RecoveryMailsPerAddressPerHour = 1);
        var email = $"p{Guid.NewGuid():N}@example.com";
        await server.NewClient().RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = email, Password = "secret1" });

        await server.NewClient().SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = email });
        // A new client and a different letter case still reach the same inbox count.
        await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded,
            () => server.NewClient().SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = email.ToUpperInvariant() }));
    }

    [Fact]
    public async Task A_players_calls_are_limited_across_their_logins()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.RateLimits.CallsPerPlayerPerMinute = 3);
        var player = await server.NewGuestAsync();
        // These three calls fit a limit of 3 only because the guest's login does not use up the
        // player's quota.
        for (var i = 0; i < 3; i++) await player.GetUserDataAsync(new GetUserDataRequest());

        // The fourth call is a different operation, which shows one count for the player rather
        // than one per operation.
        var limited = await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded,
            () => player.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.SelectCue, FunctionParameter = new { index = 0 } }));
        Assert.Equal(429, limited.Code);
        await (await server.NewGuestAsync()).GetUserDataAsync(new GetUserDataRequest());
    }

    /// <summary>
    /// With one login a minute, the second status tells whether both requests counted as one
    /// client: 429 when the header is ignored and both share the connection's address, 200 when
    /// each forwarded address counts alone.
    /// </summary>
    [Theory]
    [InlineData(false, 429)]
    [InlineData(true, 200)]
    public async Task A_forwarded_address_counts_only_from_a_configured_proxy(bool trusted, int second)
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options =>
        {
            options.RateLimits.LoginsPerMinute = 1;
            if (trusted) options.TrustedProxies = ["127.0.0.1"];
        });

        Assert.Equal(200, await LoginFrom(server, "203.0.113.1"));
        Assert.Equal(second, await LoginFrom(server, "203.0.113.2"));
    }

    /// <summary>
    /// The first pair shares its first four groups, 2001:db8:1:2, which are 64 bits, so it is one
    /// client; the second pair differs in the fourth group. The ::ffff: form is an IPv4 address
    /// written as IPv6 and must count as that IPv4 address, since cutting it to 64 bits would put
    /// all such clients in one network.
    /// </summary>
    [Theory]
    [InlineData("2001:db8:1:2::a", "2001:db8:1:2:ffff:ffff:ffff:fffe", 429)]
    [InlineData("2001:db8:1:2::a", "2001:db8:1:3::a", 200)]
    [InlineData("203.0.113.1", "::ffff:203.0.113.1", 429)]
    [InlineData("203.0.113.1", "203.0.113.2", 200)]
    public async Task Per_address_limits_count_an_IPv6_client_by_its_64_network(string first, string second, int expected)
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options =>
        {
            options.RateLimits.LoginsPerMinute = 1;
            // Without this the forwarded addresses would be ignored and the cases that expect 200
            // would get 429.
            options.TrustedProxies = ["127.0.0.1"];
        });
        Assert.Equal(200, await LoginFrom(server, first));
        Assert.Equal(expected, await LoginFrom(server, second));
    }

    /// <summary>
    /// Sends the request by hand because the test needs its own header and the bare status code.
    /// Each login has a new CustomId, so two requests have only their address in common.
    /// </summary>
    private static async Task<int> LoginFrom(TestServer server, string address)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Operations.LoginWithCustomID)
        {
            Content = new StringContent($$"""{"CustomId":"{{Guid.NewGuid()}}","CreateAccount":true}""", System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Forwarded-For", address);
        using var response = await server.Http.SendAsync(request, TestContext.Current.CancellationToken);
        return (int)response.StatusCode;
    }
}

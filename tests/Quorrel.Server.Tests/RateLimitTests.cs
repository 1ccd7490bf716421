/*
 * Exhausts deliberately small request limits and checks that the next call is refused with code
 * 429 while unrelated calls still pass. Each test starts its own server with the limits it needs,
 * so the calls of one test do not use up the budget of another. Within a test the order matters:
 * the calls that spend a limit come first, then the one expected to fail, and often a last call
 * that shows how far the limit reaches.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

public sealed class RateLimitTests
{
    [Fact]
    public async Task Logins_registrations_and_recovery_mails_beyond_the_limit_get_429()
    {
        // The whole RateLimits object is replaced here, so limits not named keep the defaults of
        // that type; the other tests change single properties instead.
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.RateLimits = new RateLimits
        {
            LoginsPerMinute = 3,
            RegistrationsPerHour = 1,
            RecoveryMailsPerHour = 1,
        });
        var client = server.NewClient();
        // Three logins spend the limit of 3. They share one device id, so the default limit per
        // identifier must not lie below 3 either.
        for (var i = 0; i < 3; i++)
            await client.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = "same-device", CreateAccount = true });

        // The fourth login uses another method and an address nobody registered. Getting the rate
        // limit error instead of a credentials error shows that both login methods draw on one
        // count, and that it is checked before the credentials.
        var limited = await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded,
            () => client.LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = "a@example.com", Password = "secret1" }));
        Assert.Equal(429, limited.Code);
        Assert.Equal("TooManyRequests", limited.Status);

        // Registration still works although the logins are spent, so the two are counted apart.
        // The second attempt uses a new address, so its refusal cannot come from the address being
        // taken.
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
    public async Task Logins_and_recovery_mails_are_also_limited_per_account_from_any_address()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options =>
        {
            options.RateLimits.LoginsPerIdentifierPerMinute = 2;
            options.RateLimits.RecoveryMailsPerAddressPerHour = 1;
        });
        // The "N" format gives lower-case hex digits, so the upper-case form used below really
        // differs from the registered one.
        var email = $"p{Guid.NewGuid():N}@example.com";
        await server.NewClient().RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = email, Password = "secret1" });

        // Two wrong guesses from separate clients spend the limit of 2, so failed logins count
        // too. The third attempt is refused despite the right password, and its upper-case address
        // shows that the count ignores case.
        for (var i = 0; i < 2; i++)
            await BackendAssert.FailsWith(BackendErrorCode.InvalidEmailOrPassword,
                () => server.NewClient().LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = email, Password = "guess" + i }));
        await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded,
            () => server.NewClient().LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = email.ToUpperInvariant(), Password = "secret1" }));

        // Device ids are limited in the same way: two logins with this id pass and the third is
        // refused. The new guest afterwards still gets in, so the limit belongs to the identifier
        // and not to all logins.
        var device = new LoginWithCustomIDRequest { CustomId = Guid.NewGuid().ToString(), CreateAccount = true };
        await server.NewClient().LoginWithCustomIDAsync(device);
        await server.NewClient().LoginWithCustomIDAsync(device);
        await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded, () => server.NewClient().LoginWithCustomIDAsync(device));
        await server.NewGuestAsync();

        await server.NewClient().SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = email });
        await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded,
            () => server.NewClient().SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = email }));
    }

    [Fact]
    public async Task A_players_calls_are_limited_across_their_logins()
    {
        // Three data reads spend the limit of 3, and the fourth call is a different operation, so
        // the operations share one count. Another player's call then passes, because the count is
        // kept per player.
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.RateLimits.CallsPerPlayerPerMinute = 3);
        var player = await server.NewGuestAsync();
        for (var i = 0; i < 3; i++) await player.GetUserDataAsync(new GetUserDataRequest());

        var limited = await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded,
            () => player.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.SelectCue, FunctionParameter = new { index = 0 } }));
        Assert.Equal(429, limited.Code);
        await (await server.NewGuestAsync()).GetUserDataAsync(new GetUserDataRequest());
    }

    /// <summary>
    /// With one login allowed per minute, an ignored header leaves both logins on the connection's
    /// own address, and the second gets 429. When the proxy is configured, each forwarded address
    /// has its own count, and the second gets 200.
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

        // Sends the login as plain HTTP to set the header and read the status without an
        // exception. A new device id per call keeps the limit per identifier out of the result.
        async Task<int> LoginFrom(string address)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, Operations.LoginWithCustomID)
            {
                Content = new StringContent($$"""{"CustomId":"{{Guid.NewGuid()}}","CreateAccount":true}""", System.Text.Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("X-Forwarded-For", address);
            using var response = await server.Http.SendAsync(request, TestContext.Current.CancellationToken);
            return (int)response.StatusCode;
        }

        Assert.Equal(200, await LoginFrom("203.0.113.1"));
        Assert.Equal(second, await LoginFrom("203.0.113.2"));
    }
}

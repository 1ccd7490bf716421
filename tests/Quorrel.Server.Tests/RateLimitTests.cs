using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

public sealed class RateLimitTests
{
    [Fact]
    public async Task Logins_registrations_and_recovery_mails_beyond_the_limit_get_429()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.RateLimits = new RateLimits
        {
            LoginsPerMinute = 3, RegistrationsPerHour = 1, RecoveryMailsPerHour = 1,
        });
        var client = server.NewClient();
        for (var i = 0; i < 3; i++)
            await client.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = "same-device", CreateAccount = true });

        var limited = await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded,
            () => client.LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = "a@example.com", Password = "secret1" }));
        Assert.Equal(429, limited.Code);
        Assert.Equal("TooManyRequests", limited.Status);

        await client.RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = "limit@example.com", Password = "secret1" });
        await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded,
            () => client.RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = "limit2@example.com", Password = "secret1" }));

        await client.SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = "limit@example.com" });
        await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded,
            () => client.SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = "limit@example.com" }));

        // Calls with a session are not limited.
        await client.GetUserDataAsync(new GetUserDataRequest());
    }
}

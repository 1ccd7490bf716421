using System.Text;
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

/// <summary>
/// Logins count failures, not attempts: a flood of wrong passwords from many addresses stops the guessers,
/// never the owner, whose right password from an address without failures gets in.
/// </summary>
public sealed class FailedLoginTests
{
    private static async Task<int> LoginFrom(TestServer server, string address, string email, string password)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Operations.LoginWithEmailAddress)
        {
            Content = new StringContent(JsonSerializer.Serialize(new { Email = email, Password = password }), Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Forwarded-For", address);
        using var response = await server.Http.SendAsync(request, TestContext.Current.CancellationToken);
        return (int)response.StatusCode;
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task The_owner_logs_in_during_a_flood_of_failed_logins_from_elsewhere(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind, options =>
        {
            options.TrustedProxies = ["127.0.0.1"];
            options.RateLimits.FailedLoginsPerAccount = 5;
            options.RateLimits.FailedLoginsPerAccountAndAddress = 3;
            options.RateLimits.FailedLoginsPerAddress = 4;
        });
        var email = $"owner{Guid.NewGuid():N}@example.com";
        await server.NewClient().RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = email, Password = "right-password" });

        // Ten addresses guess twice each. Once the account has failed five times in the hour, an address that
        // failed on it is refused; each other address still gets its one try.
        var statuses = new List<int>();
        for (var a = 1; a <= 10; a++)
            for (var guess = 0; guess < 2; guess++)
                statuses.Add(await LoginFrom(server, $"198.51.100.{a}", email, "guess" + guess));
        Assert.Equal([400, 400, 400, 400, 400, 429, 400, 429, 400, 429, 400, 429, 400, 429, 400, 429, 400, 429, 400, 429], statuses);
        // A guesser's address is refused even when its guess is right.
        Assert.Equal(429, await LoginFrom(server, "198.51.100.1", email, "right-password"));

        // The owner, from an address without failures, gets in, again and again: logins that succeed do not count.
        for (var i = 0; i < 12; i++) Assert.Equal(200, await LoginFrom(server, "203.0.113.50", email, "right-password"));

        // An address failing on many accounts is stopped on all of them, other addresses are not.
        for (var i = 0; i < 4; i++) Assert.Equal(400, await LoginFrom(server, "192.0.2.9", $"nobody{i}@example.com", "guess"));
        Assert.Equal(429, await LoginFrom(server, "192.0.2.9", $"nobody9@example.com", "guess"));
        Assert.Equal(400, await LoginFrom(server, "192.0.2.10", $"nobody9@example.com", "guess"));
    }

    [Fact]
    public async Task A_few_slips_of_the_owner_do_not_lock_the_account()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options =>
        {
            options.TrustedProxies = ["127.0.0.1"];
            options.RateLimits.FailedLoginsPerAccountAndAddress = 3;
        });
        var email = $"owner{Guid.NewGuid():N}@example.com";
        await server.NewClient().RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = email, Password = "right-password" });

        // Two slips, the right password: the slips are forgotten, so two more slips still leave the owner in.
        for (var round = 0; round < 3; round++)
        {
            Assert.Equal(400, await LoginFrom(server, "203.0.113.7", email, "typo"));
            Assert.Equal(400, await LoginFrom(server, "203.0.113.7", email, "typo"));
            Assert.Equal(200, await LoginFrom(server, "203.0.113.7", email, "right-password"));
        }
        for (var i = 0; i < 3; i++) Assert.Equal(400, await LoginFrom(server, "203.0.113.7", email, "typo"));
        Assert.Equal(429, await LoginFrom(server, "203.0.113.7", email, "right-password"));

        // The failures fall out of their window on the server's clock.
        server.Clock.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(200, await LoginFrom(server, "203.0.113.7", email, "right-password"));
    }
}

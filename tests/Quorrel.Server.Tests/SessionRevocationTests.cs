/*
 * Checks when session tokens stop working and when they leave the server's memory and database: at
 * logout, at expiry, and in the sweep of expired rows. The tests log in through ordinary clients,
 * then look from outside with raw requests and from inside through SessionService,
 * ExpiredTokenSweeper and the database context. Time moves only through the server's clock. The
 * cache reports some removals later on another thread, so counts that depend on those are polled
 * with Eventually, while the others are asserted directly.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Accounts;
using Quorrel.Server.Storage;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

public sealed class SessionRevocationTests
{
    /// <summary>
    /// Two clients log in with the same custom ID and so share one account with a login each.
    /// Logging out the first must refuse its ticket and its entity token, while both kinds of call
    /// go on working for the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Logout_ends_that_login_at_once_and_leaves_the_others(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var login = new LoginWithCustomIDRequest { CustomId = Guid.NewGuid().ToString(), CreateAccount = true };
        var laptop = server.NewClient();
        await laptop.LoginWithCustomIDAsync(login);
        var desktop = server.NewClient();
        await desktop.LoginWithCustomIDAsync(login);
        // Both tokens are kept before the logout, because the client counts as logged out
        // afterwards. Sending them raw shows that the server itself refuses them, not merely the
        // client.
        var (ticket, entityToken) = (laptop.SessionTicket!, laptop.EntityToken!);
        await laptop.GetUserDataAsync(new GetUserDataRequest()); // cached by the server

        await laptop.LogoutAsync();
        Assert.False(laptop.IsLoggedIn);

        var (status, answer) = await server.PostRawAsync(Operations.GetUserData, "{}", ticket);
        Assert.Equal((401, "InvalidSessionTicket"), (status, answer.GetProperty("error").GetString()));
        (status, answer) = await server.PostRawAsync(Operations.ExecuteFunction, """{"FunctionName":"SelectCue","FunctionParameter":{"index":0}}""", entityToken: entityToken);
        Assert.Equal((401, "NotAuthenticated"), (status, answer.GetProperty("error").GetString()));
        (status, _) = await server.PostRawAsync(Operations.Logout, "{}", ticket);
        // Even a second logout needs a live ticket, so repeating it answers 401.
        Assert.Equal(401, status);

        await desktop.GetUserDataAsync(new GetUserDataRequest());
        await desktop.RunAsync(CloudFunctionNames.SelectCue, new { index = 0 });
    }

    /// <summary>
    /// The first guest's tokens are 25 hours old at the sweep and the second's 2 hours, on either
    /// side of the 24-hour lifetime.
    /// </summary>
    [Fact]
    public async Task The_sweep_removes_only_what_has_expired()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var early = await server.NewGuestAsync();
        server.Clock.Advance(TimeSpan.FromHours(23));
        var late = await server.NewGuestAsync();
        server.Clock.Advance(TimeSpan.FromHours(2));

        // Each guest holds two rows, a session ticket and an entity token, so one expired guest
        // makes two removals.
        Assert.Equal(2, await server.Service<ExpiredTokenSweeper>().SweepAsync(TestContext.Current.CancellationToken));

        await using var scope = server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        // The two rows left both belong to the later guest, which rules out a sweep that removed
        // the right number of the wrong rows.
        Assert.Equal([late.PlayFabId!, late.PlayFabId!], await db.AuthTokens.Select(t => t.PlayerId).ToListAsync(TestContext.Current.CancellationToken));
        await late.GetUserDataAsync(new GetUserDataRequest());
        await BackendAssert.FailsWith(BackendErrorCode.InvalidSessionTicket, () => early.GetUserDataAsync(new GetUserDataRequest()));
    }

    [Fact]
    public async Task The_session_cache_forgets_players_whose_tokens_expired_from_it_or_who_logged_out()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var sessions = server.Service<SessionService>();
        var guests = new[] { await server.NewGuestAsync(), await server.NewGuestAsync(), await server.NewGuestAsync() };
        // A ticket enters the cache when it is checked, so each guest makes one call.
        foreach (var guest in guests) await guest.GetUserDataAsync(new GetUserDataRequest());
        Assert.Equal(3, sessions.PlayersWithCachedTokens);

        // Past the cache's lifetime, the next check finds the stale entries and they leave with their players.
        server.Clock.Advance(SessionService.CacheLifetime + TimeSpan.FromSeconds(1));
        // This call finds its own entry stale as well and caches it anew, which is why the count
        // settles at one and not at zero.
        await guests[0].GetUserDataAsync(new GetUserDataRequest());
        await Eventually(() => sessions.PlayersWithCachedTokens == 1, "the expired players forgotten");

        await guests[0].LogoutAsync();
        // Asserted without waiting: logout itself must have dropped the player by the time it
        // returns.
        Assert.Equal(0, sessions.PlayersWithCachedTokens);
        await guests[1].GetUserDataAsync(new GetUserDataRequest());
        Assert.Equal(1, sessions.PlayersWithCachedTokens);
    }

    [Fact]
    public async Task A_hundred_checks_at_once_of_one_cold_ticket_leave_nothing_cached_past_its_logout()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var sessions = server.Service<SessionService>();
        var guest = await server.NewGuestAsync();
        var ticket = guest.SessionTicket!;

        // Every check misses the cold cache at once and caches the ticket again, replacing the others' entries.
        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => server.PostRawAsync(Operations.GetUserData, "{}", ticket)));
        Assert.All(answers, a => Assert.Equal(200, a.Status));
        // The count is of players, not of cache entries, so a hundred checks of one ticket still
        // give one.
        Assert.Equal(1, sessions.PlayersWithCachedTokens);

        await guest.LogoutAsync();
        var (status, answer) = await server.PostRawAsync(Operations.GetUserData, "{}", ticket);
        Assert.Equal((401, "InvalidSessionTicket"), (status, answer.GetProperty("error").GetString()));
        // Removal reports for replaced entries can arrive late, so the count is given time to
        // reach zero.
        await Eventually(() => sessions.PlayersWithCachedTokens == 0, "the logged-out player forgotten");
    }

    /// <summary>The cache reports removals on the thread pool: wait for them a little.</summary>
    private static async Task Eventually(Func<bool> condition, string what)
    {
        // Tries up to 200 times, 10 ms apart, so about two seconds at worst, and stops as soon as
        // the condition holds. The final assert asks once more and names what was awaited.
        for (var i = 0; i < 200 && !condition(); i++) await Task.Delay(10, TestContext.Current.CancellationToken);
        Assert.True(condition(), what);
    }
}

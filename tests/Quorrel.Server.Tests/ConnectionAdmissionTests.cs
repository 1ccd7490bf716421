/*
 * Checks how connections are counted against the caps per address, per account and in total.
 * TryAdmit returns a ticket, or null when a cap is reached; the connection then counts as open and
 * unauthenticated. TryAuthenticate on the ticket moves it from its address's count to its
 * account's, and Release gives its place back. The counts live in the ConnectionAdmission object,
 * so each test makes its own and the order of calls within a test matters.
 */
using System.Net;
using Microsoft.Extensions.Logging.Abstractions;
using Quorrel.Server.Connections;

namespace Quorrel.Server.Tests;

/// <summary>The counts behind the connection caps, without a server.</summary>
public sealed class ConnectionAdmissionTests
{
    private static ConnectionAdmission Admission(Action<ConnectionLimits> limits, params string[] proxies)
    {
        var options = new ServerOptions { TrustedProxies = proxies };
        limits(options.Connections);
        return new ConnectionAdmission(options, TimeProvider.System, NullLogger<ConnectionAdmission>.Instance);
    }

    /// <summary>
    /// The calls are made at once and their results stored, so reading the list again does not ask
    /// for more admissions. A null entry is a refusal.
    /// </summary>
    private static List<AdmissionTicket?> Admit(ConnectionAdmission admission, string address, int count) =>
        [.. Enumerable.Range(0, count).Select(_ => admission.TryAdmit(IPAddress.Parse(address)))];

    [Fact]
    public void One_address_or_IPv6_64_holds_its_cap_of_unauthenticated_connections_and_a_proxy_counts_only_in_the_totals()
    {
        var admission = Admission(l => { l.MaxUnauthenticatedPerAddress = 2; l.MaxUnauthenticated = 9; l.MaxOpen = 10; }, "10.0.0.9");

        Assert.Equal([true, true, false], Admit(admission, "203.0.113.5", 3).Select(t => t is not null));
        // The same /64 is one address; IPv4 written as IPv6 is the IPv4 address.
        Assert.Equal([true, true, false], new[] { "2001:db8:1:2::1", "2001:db8:1:2:ffff::9", "2001:db8:1:2::77" }
            .Select(a => admission.TryAdmit(IPAddress.Parse(a)) is not null));
        Assert.NotNull(admission.TryAdmit(IPAddress.Parse("2001:db8:1:3::1")));
        Assert.Null(admission.TryAdmit(IPAddress.Parse("::ffff:203.0.113.5")));
        // The proxy relays many players: only the total of unauthenticated connections stops it.
        Assert.Equal(4, Admit(admission, "10.0.0.9", 6).Count(t => t is not null));
        // Refused attempts leave no trace in the counts: 2 + 2 + 1 + 4 = 9. That reaches the cap
        // of 9 unauthenticated connections, one short of the 10 open ones allowed.
        Assert.Equal((9, 9), (admission.Unauthenticated, admission.Open));
    }

    [Fact]
    public void An_authenticated_socket_counts_against_its_account_and_every_ticket_gives_its_place_back_once()
    {
        var admission = Admission(l => { l.MaxUnauthenticatedPerAddress = 1; l.MaxOpen = 4; l.RoomSocketsPerAccount = 2; l.ChatSocketsPerAccount = 1; });

        var first = admission.TryAdmit(IPAddress.Loopback)!;
        Assert.Null(admission.TryAdmit(IPAddress.Loopback));
        Assert.True(first.TryAuthenticate("ann", SocketService.Rooms));
        // A ticket can be authenticated once; a second try fails even though the account still has
        // room for another socket.
        Assert.False(first.TryAuthenticate("ann", SocketService.Rooms));
        // Authenticated, it no longer holds its address's place.
        var second = admission.TryAdmit(IPAddress.Loopback)!;
        Assert.True(second.TryAuthenticate("ann", SocketService.Rooms));
        var third = admission.TryAdmit(IPAddress.Loopback)!;
        // The account already has its two room sockets. The refusal leaves the ticket usable, so
        // the same connection can still authenticate for chat, which is counted apart.
        Assert.False(third.TryAuthenticate("ann", SocketService.Rooms));
        Assert.True(third.TryAuthenticate("ann", SocketService.Chat));
        var fourth = admission.TryAdmit(IPAddress.Loopback)!;
        Assert.False(fourth.TryAuthenticate("ann", SocketService.Chat));
        Assert.True(fourth.TryAuthenticate("bo", SocketService.Chat));
        // This address holds no connection yet, so the refusal comes from the total of 4 open
        // ones.
        Assert.Null(admission.TryAdmit(IPAddress.Parse("192.0.2.1")));
        Assert.Equal((4, 0), (admission.Open, admission.Unauthenticated));

        first.Release();
        // The second release must change nothing; otherwise the count would drop to 2 and let in
        // more than the cap allows.
        first.Release();
        Assert.Equal(3, admission.Open);
        var fifth = admission.TryAdmit(IPAddress.Loopback)!;
        // The first ticket's release also freed a room socket for the account, so this one fits.
        Assert.True(fifth.TryAuthenticate("ann", SocketService.Rooms));
        foreach (var ticket in new[] { second, third, fourth, fifth }) ticket.Release();
        Assert.Equal((0, 0), (admission.Open, admission.Unauthenticated));
        Assert.NotNull(admission.TryAdmit(IPAddress.Loopback));
    }

    /// <summary>
    /// The room held back grows with the limit: 1024 - 410 = 614, then 2048 - 1332 = 716. A limit
    /// as low as 400 still leaves 16 connections, and null, meaning no known limit, gives
    /// WithoutLimit.
    /// </summary>
    [Theory]
    [InlineData(1024L, 410)]
    [InlineData(2048L, 1332)]
    [InlineData(400L, 16)]
    [InlineData(null, DescriptorBudget.WithoutLimit)]
    public void The_open_connections_leave_room_under_the_descriptor_limit(long? limit, int expected) =>
        Assert.Equal(expected, DescriptorBudget.OpenConnections(limit));
}

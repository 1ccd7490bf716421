using System.Collections.Concurrent;
using Quorrel.Server.Accounts;

namespace Quorrel.Server.Social;

/// <summary>
/// The way back in for a person brought over from the network's former file, who has no password yet. The
/// game that still holds an access token issued to that person (even an expired one) trades it for a ticket
/// (<c>POST /social/oauth/claim</c>) and opens the sign-in page with it; the page then asks the person to
/// choose a user name and a password. Naming a person is not enough, so nobody can take over someone else
/// by claiming them first. A ticket lasts ten minutes and is spent by the claim.
/// </summary>
public sealed class ClaimTickets(TimeProvider clock)
{
    public const string Path = "/social/oauth/claim";
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);
    private const int MaxHeld = 10_000;

    private readonly ConcurrentDictionary<string, (string Person, DateTimeOffset Expires)> _tickets = new(StringComparer.Ordinal);

    public string Issue(string personId)
    {
        var now = clock.GetUtcNow();
        foreach (var (old, ticket) in _tickets)
            if (ticket.Expires <= now) _tickets.TryRemove(old, out _);
        if (_tickets.Count >= MaxHeld) _tickets.Clear();
        var id = SecretTokens.NewToken();
        _tickets[id] = (personId, now + Lifetime);
        return id;
    }

    /// <summary>The person an unexpired ticket was issued for; null otherwise.</summary>
    public string? PersonOf(string ticket) =>
        ticket.Length > 0 && _tickets.TryGetValue(ticket, out var held) && held.Expires > clock.GetUtcNow() ? held.Person : null;

    public void Spend(string ticket) => _tickets.TryRemove(ticket, out _);
}

using System.Collections.Concurrent;
using Quorrel.Contracts.Backend;

namespace Quorrel.Server.Backend;

/// <summary>
/// Counts failed logins, not logins, so that nobody can lock an owner out by failing on purpose. An attempt is
/// refused when its address (<see cref="AddressGroup"/>) failed too often lately on any account, or on this
/// account; and, once the account as a whole has failed too often in the last hour (a guess spread over many
/// addresses), also from every address that failed on it in that hour. An address that has not failed on the
/// account lately may still try it, so the owner's right password gets through a flood from elsewhere.
/// </summary>
public sealed class FailedLogins(ServerOptions options, TimeProvider clock)
{
    /// <summary>How far back the failures of an address, and of an address on one account, count.</summary>
    public static readonly TimeSpan AddressWindow = TimeSpan.FromMinutes(15);

    /// <summary>How far back the failures of one account count: the slower limit.</summary>
    public static readonly TimeSpan AccountWindow = TimeSpan.FromHours(1);

    /// <summary>Most keys held; beyond it the stalest go first.</summary>
    private const int MaxTracked = 200_000;

    private readonly ConcurrentDictionary<string, Failures> _failures = new(StringComparer.Ordinal);
    private int _sincePrune;

    private RateLimits Limits => options.RateLimits;

    /// <summary>
    /// Whether a login naming <paramref name="account"/> (a kind and an identifier, for example "email:a@b.c"; null
    /// when the attempt names none, as a token does) may be tried from <paramref name="address"/> now.
    /// </summary>
    public bool Allows(string? account, string address)
    {
        var now = clock.GetUtcNow().UtcTicks;
        var recent = now - AddressWindow.Ticks;
        if (Count(AddressKey(address), recent) >= Limits.FailedLoginsPerAddress) return false;
        if (account is null) return true;
        var pair = PairKey(account, address);
        if (Count(pair, recent) >= Limits.FailedLoginsPerAccountAndAddress) return false;
        var hour = now - AccountWindow.Ticks;
        return Count(AccountKey(account), hour) < Limits.FailedLoginsPerAccount || Count(pair, hour) == 0;
    }

    /// <summary>Refuses an operation's login with the rate-limit envelope (429).</summary>
    public void ThrowIfRefused(string? account, string address)
    {
        if (!Allows(account, address))
            throw new BackendException(BackendErrorCode.APIClientRequestRateLimitExceeded, "Too many failed logins; try again later.",
                httpStatus: StatusCodes.Status429TooManyRequests);
    }

    public void Failed(string? account, string address)
    {
        var now = clock.GetUtcNow().UtcTicks;
        Add(AddressKey(address), now, Limits.FailedLoginsPerAddress);
        if (account is not null)
        {
            Add(PairKey(account, address), now, Limits.FailedLoginsPerAccountAndAddress);
            Add(AccountKey(account), now, Limits.FailedLoginsPerAccount);
        }
        if (Interlocked.Increment(ref _sincePrune) >= 1000 || _failures.Count > MaxTracked) Prune(now);
    }

    /// <summary>A right password from this address: its earlier slips on the account no longer count against it.</summary>
    public void Succeeded(string account, string address) => _failures.TryRemove(PairKey(account, address), out _);

    private static string AddressKey(string address) => "a|" + address;
    private static string PairKey(string account, string address) => "p|" + address + "|" + account;
    private static string AccountKey(string account) => "c|" + account;

    private int Count(string key, long since) => _failures.TryGetValue(key, out var failures) ? failures.CountSince(since) : 0;

    private void Add(string key, long now, int limit) =>
        _failures.GetOrAdd(key, _ => new Failures()).Add(now, Math.Max(1, limit), now - AccountWindow.Ticks);

    private void Prune(long now)
    {
        Interlocked.Exchange(ref _sincePrune, 0);
        var stale = now - AccountWindow.Ticks;
        foreach (var (key, failures) in _failures)
            if (failures.Newest < stale) _failures.TryRemove(key, out _);
        if (_failures.Count <= MaxTracked) return;
        foreach (var (key, _) in _failures.OrderBy(f => f.Value.Newest).Take(_failures.Count - MaxTracked * 3 / 4).ToList())
            _failures.TryRemove(key, out _);
    }

    /// <summary>The times of one key's failures within the hour, newest last, at most as many as its limit.</summary>
    private sealed class Failures
    {
        private readonly Lock _lock = new();
        private readonly Queue<long> _times = new();

        public long Newest { get; private set; }

        public int CountSince(long since)
        {
            lock (_lock) return _times.Count(t => t >= since);
        }

        public void Add(long now, int keep, long forgetBefore)
        {
            lock (_lock)
            {
                _times.Enqueue(now);
                while (_times.Count > keep || _times.Peek() < forgetBefore) _times.Dequeue();
                Newest = now;
            }
        }
    }
}

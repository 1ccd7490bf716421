using System.Collections.Concurrent;
using Quorrel.Server.Accounts;

namespace Quorrel.Server.Payments;

/// <summary>
/// What the token functions hand out instead of the provider's access token: an opaque random
/// handle, bound to one player and one kind of request, spent by the first request that presents
/// it and useless after a few minutes. The provider's own token never leaves the server. Handles
/// live in memory: one that a restart loses only costs the player a retry.
/// </summary>
public sealed class PaymentHandles(PaymentOptions options, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, (string PlayerId, string Kind, DateTimeOffset Expires)> _handles = new(StringComparer.Ordinal);

    public TimeSpan Lifetime => options.HandleLifetime;

    public string Issue(string playerId, string kind)
    {
        var now = clock.GetUtcNow();
        foreach (var (hash, handle) in _handles)
            if (handle.Expires <= now) _handles.TryRemove(hash, out _);
        var text = SecretTokens.NewToken();
        _handles[SecretTokens.Hash(text)] = (playerId, kind, now + options.HandleLifetime);
        return text;
    }

    /// <summary>Spends the handle; true only for a live handle of this player and kind (a handle shown by anyone else is spent too).</summary>
    public bool TrySpend(string text, string playerId, string kind)
    {
        if (!_handles.TryRemove(SecretTokens.Hash(text), out var handle)) return false;
        return handle.PlayerId == playerId && handle.Kind == kind && handle.Expires > clock.GetUtcNow();
    }
}

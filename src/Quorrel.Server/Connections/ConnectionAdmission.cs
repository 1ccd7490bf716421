using System.Net;
using Quorrel.Server.Backend;
using Quorrel.Server.Payments;

namespace Quorrel.Server.Connections;

/// <summary>What an authenticated socket serves, for the caps per account.</summary>
public enum SocketService
{
    Rooms,
    Chat,
}

/// <summary>
/// Counts the connections the server holds and decides, at each accept, whether it takes one more: at most
/// <see cref="MaxOpen"/> in all, at most <see cref="MaxUnauthenticated"/> that have not authenticated a
/// player, and at most <see cref="ConnectionLimits.MaxUnauthenticatedPerAddress"/> of those from one client
/// address (a configured reverse proxy's connections count only in the totals). An authenticated socket counts
/// against its account instead (<see cref="AdmissionTicket.TryAuthenticate"/>).
/// </summary>
public sealed class ConnectionAdmission
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, int> _unauthenticatedByAddress = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Account, SocketService Service), int> _byAccount = [];
    private readonly HashSet<IPAddress> _proxies;
    private readonly ConnectionLimits _limits;
    private readonly WarningThrottle _warnings;
    private readonly ILogger<ConnectionAdmission> _log;
    private int _open;
    private int _unauthenticated;

    public ConnectionAdmission(ServerOptions options, TimeProvider clock, ILogger<ConnectionAdmission> log)
    {
        _limits = options.Connections;
        _log = log;
        _warnings = new WarningThrottle(clock);
        _proxies = [.. options.TrustedProxies.Select(p => IPAddress.Parse(p.Trim()))];
        MaxOpen = _limits.MaxOpen ?? DescriptorBudget.OpenConnections();
        MaxUnauthenticated = Math.Min(_limits.MaxUnauthenticated ?? Math.Max(1, MaxOpen / 2), MaxOpen);
    }

    public int MaxOpen { get; }
    public int MaxUnauthenticated { get; }

    public int Open
    {
        get
        {
            lock (_gate) return _open;
        }
    }

    public int Unauthenticated
    {
        get
        {
            lock (_gate) return _unauthenticated;
        }
    }

    /// <summary>A ticket for a connection just accepted from <paramref name="remote"/>, or null when it must be refused.</summary>
    public AdmissionTicket? TryAdmit(IPAddress? remote)
    {
        var address = remote is null || _proxies.Contains(remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote) ? null : AddressGroup.Of(remote);
        string? refusal;
        lock (_gate)
        {
            var fromAddress = address is null ? 0 : _unauthenticatedByAddress.GetValueOrDefault(address);
            refusal = _open >= MaxOpen ? "the server holds its most connections"
                : _unauthenticated >= MaxUnauthenticated ? "too many unauthenticated connections"
                : fromAddress >= _limits.MaxUnauthenticatedPerAddress ? "too many unauthenticated connections from its address"
                : null;
            if (refusal is null)
            {
                _open++;
                _unauthenticated++;
                if (address is not null) _unauthenticatedByAddress[address] = fromAddress + 1;
                return new AdmissionTicket(this, address);
            }
        }
        Warn("Connection from {Address} refused: {Reason}", address ?? "a proxy", refusal);
        return null;
    }

    /// <summary>Moves a connection from its address's count to its account's; false (and no change) when the account holds its most sockets of that service.</summary>
    internal bool Authenticate(string? address, string account, SocketService service)
    {
        var cap = service == SocketService.Rooms ? _limits.RoomSocketsPerAccount : _limits.ChatSocketsPerAccount;
        lock (_gate)
        {
            var held = _byAccount.GetValueOrDefault((account, service));
            if (held >= cap) return false;
            _byAccount[(account, service)] = held + 1;
            LeaveUnauthenticated(address);
        }
        return true;
    }

    internal void Release(string? address, (string Account, SocketService Service)? authenticated)
    {
        lock (_gate)
        {
            _open--;
            if (authenticated is not { } key) LeaveUnauthenticated(address);
            else if (_byAccount[key] == 1) _byAccount.Remove(key);
            else _byAccount[key]--;
        }
    }

    /// <summary>A warning about refused connections, at most a few a minute whatever a flood does.</summary>
    internal void Warn(string message, params object?[] arguments)
    {
        if (!_warnings.Allow(out var suppressed)) return;
        if (suppressed > 0) _log.LogWarning("{Count} more connection warnings were not logged", suppressed);
#pragma warning disable CA2254 // The callers' messages are constant templates.
        _log.LogWarning(message, arguments);
#pragma warning restore CA2254
    }

    private void LeaveUnauthenticated(string? address)
    {
        _unauthenticated--;
        if (address is null) return;
        if (_unauthenticatedByAddress[address] == 1) _unauthenticatedByAddress.Remove(address);
        else _unauthenticatedByAddress[address]--;
    }
}

/// <summary>
/// One admitted connection's place in the counts: unauthenticated at first, then (at most once) counted
/// against its account; released when the connection ends.
/// </summary>
public sealed class AdmissionTicket
{
    private readonly ConnectionAdmission _admission;
    private readonly string? _address;
    private readonly Lock _sync = new();
    private (string Account, SocketService Service)? _authenticated;
    private int _released;

    internal AdmissionTicket(ConnectionAdmission admission, string? address)
    {
        _admission = admission;
        _address = address;
    }

    /// <summary>The connection now serves an authenticated player; false when that account holds its most sockets of the service.</summary>
    public bool TryAuthenticate(string account, SocketService service)
    {
        lock (_sync)
        {
            if (_authenticated is not null || Volatile.Read(ref _released) == 1) return false;
            if (!_admission.Authenticate(_address, account, service)) return false;
            _authenticated = (account, service);
            return true;
        }
    }

    public void Release()
    {
        lock (_sync)
        {
            if (Interlocked.Exchange(ref _released, 1) == 1) return;
            _admission.Release(_address, _authenticated);
        }
    }
}

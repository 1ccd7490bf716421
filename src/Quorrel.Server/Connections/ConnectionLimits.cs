namespace Quorrel.Server.Connections;

/// <summary>
/// How many connections the server takes in, and how long it waits for an idle one; the server's README
/// lists them. A connection is unauthenticated from its accept until it is a room or chat socket whose
/// first frame authenticated a player (a plain HTTP connection stays unauthenticated for its whole life).
/// </summary>
public sealed class ConnectionLimits
{
    /// <summary>Unauthenticated connections from one client address (an IPv4 address or an IPv6 /64).</summary>
    public int MaxUnauthenticatedPerAddress { get; set; } = 50;

    /// <summary>Unauthenticated connections from everywhere; empty: half of <see cref="MaxOpen"/>.</summary>
    public int? MaxUnauthenticated { get; set; }

    /// <summary>Open connections of every kind; empty: derived from the process's descriptor limit (<see cref="DescriptorBudget"/>).</summary>
    public int? MaxOpen { get; set; }

    /// <summary>Authenticated room sockets of one account on this server.</summary>
    public int RoomSocketsPerAccount { get; set; } = 4;

    /// <summary>Authenticated chat sockets of one account on this server.</summary>
    public int ChatSocketsPerAccount { get; set; } = 4;

    /// <summary>An HTTP connection that sends no request for this long is closed (a new one waits for its first request as long).</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>A request's headers must have arrived within this time of its first byte.</summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(10);
}

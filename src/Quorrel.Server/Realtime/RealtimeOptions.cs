namespace Quorrel.Server.Realtime;

/// <summary>Limits and clustering of the realtime rooms and the chat; the server's README lists them.</summary>
public sealed class RealtimeOptions
{
    /// <summary>A connection that sends nothing (not even its keep-alive) for this long is removed.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(45);

    /// <summary>How often the server looks for silent connections.</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The first frame (authentication) must arrive within this time.</summary>
    public TimeSpan AuthenticationTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest WebSocket message of the rooms; a larger one closes the connection.</summary>
    public int MaxFrameBytes { get; set; } = 16 * 1024;

    /// <summary>Largest WebSocket message of the chat: a whole followed list of <see cref="MaxFriends"/> players' ids fits.</summary>
    public int MaxChatFrameBytes { get; set; } = 32 * 1024;

    /// <summary>Largest event content (its MessagePack encoding); a larger event is refused and not relayed.</summary>
    public int MaxEventContentBytes { get; set; } = 4 * 1024;

    /// <summary>Sustained frames per second a connection may send (keep-alive pings aside); events beyond it are refused.</summary>
    public int FramesPerSecond { get; set; } = 300;

    /// <summary>Frames a connection may send at once above its sustained rate.</summary>
    public int FrameBurst { get; set; } = 600;

    /// <summary>Keep-alive pings per second a connection may send (with bursts of twice as many) before it is closed; the clients ping every 2 s.</summary>
    public int PingsPerSecond { get; set; } = 10;

    /// <summary>Requests refused per second (events refused for any reason, chat operations refused) before the connection is closed.</summary>
    public int RefusalsPerSecond { get; set; } = 20;

    /// <summary>Refused requests a connection may run into at once above <see cref="RefusalsPerSecond"/>.</summary>
    public int RefusalBurst { get; set; } = 100;

    /// <summary>Most players in one room (a room asking for more, or for 0, gets this).</summary>
    public int MaxPlayersPerRoom { get; set; } = 2;

    /// <summary>Longest room name.</summary>
    public int MaxRoomNameLength { get; set; } = 100;

    /// <summary>Frames queued for a client that reads too slowly before it is disconnected.</summary>
    public int MaxQueuedFrames { get; set; } = 1024;

    /// <summary>Longest private chat message, in characters.</summary>
    public int MaxPrivateMessageLength { get; set; } = 500;

    /// <summary>Most users one chat connection follows: the most friends a player's list holds.</summary>
    public int MaxFriends { get; set; } = 1000;

    /// <summary>Followed users added or removed per minute by one chat connection; twice as many may change at once.</summary>
    public int FriendChangesPerMinute { get; set; } = 1000;

    /// <summary>Status changes per minute by one chat connection, with bursts of ten.</summary>
    public int StatusChangesPerMinute { get; set; } = 30;

    /// <summary>Private messages one chat connection may send per second, with bursts of four times as many.</summary>
    public double PrivateMessagesPerSecond { get; set; } = 20;

    /// <summary>Private messages one chat connection receives per second, with bursts of twice as many; beyond, they are lost and counted.</summary>
    public double ReceivedPrivateMessagesPerSecond { get; set; } = 50;

    /// <summary>Frames waiting for a slow chat reader beyond which private messages to it are lost and counted, rather than queued.</summary>
    public int MaxQueuedPrivateMessages { get; set; } = 256;

    /// <summary>How far behind the players a spectator sees the match, so that nobody watching can coach a player.</summary>
    public TimeSpan SpectatorDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Most spectators of one match.</summary>
    public int MaxSpectators { get; set; } = 8;

    /// <summary>Frames held back for one spectator before it is disconnected (5 s of a match are a few hundred).</summary>
    public int MaxSpectatorHeldFrames { get; set; } = 4096;

    /// <summary>How often the held-back frames of spectators are looked at, on the server's clock.</summary>
    public TimeSpan SpectatorSweepInterval { get; set; } = TimeSpan.FromMilliseconds(100);

    public ClusterSettings Cluster { get; set; } = new();

    /// <summary>The referee's turn clock and waits.</summary>
    public Referee.RefereeOptions Referee { get; set; } = new();
}

/// <summary>How the server's Orleans silo finds the others.</summary>
public sealed class ClusterSettings
{
    /// <summary>Redis configuration ("host:port"); empty: one silo in this process (localhost clustering).</summary>
    public string? Redis { get; set; }

    /// <summary>Silos with the same cluster id form one cluster.</summary>
    public string ClusterId { get; set; } = "quorrel";

    public string ServiceId { get; set; } = "quorrel";

    /// <summary>Port of the silo-to-silo traffic; 0 picks a free port.</summary>
    public int SiloPort { get; set; }

    /// <summary>
    /// How long a grain call (a room's delivery to a player on another server, for one) may take before
    /// it fails; a room removes a player it cannot reach, so this bounds how long a vanished server's
    /// players hold their rooms.
    /// </summary>
    public TimeSpan CallTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The address other silos reach this one at; empty: loopback.</summary>
    public string? AdvertisedAddress { get; set; }
}

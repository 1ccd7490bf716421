using MessagePack;
using Quorrel.Contracts.Realtime;

namespace Quorrel.Server.Realtime;

/// <summary>
/// What one spectator's connection receives from the room it watches: only the play on the table (the room's frames
/// and the events <see cref="RoomEvents.Spectated"/> marks), each held back for <see cref="RealtimeOptions.SpectatorDelay"/>
/// on the server's clock and then written to the client in the order it came. The room and the players' connections
/// reach it as they reach a player (its own observer); <see cref="SpectatorFeeds"/> releases what is due.
/// </summary>
internal sealed class SpectatorFeed(string room, Func<byte[], Task> deliver, Action overflow, RealtimeOptions options, TimeProvider clock) : IRoomMemberObserver
{
    private readonly Queue<(DateTimeOffset Due, byte[] Frame)> _held = new();
    private readonly Lock _gate = new();
    private bool _ended;
    private bool _opened;

    public string Room { get; } = room;

    /// <summary>Called once the room's end (its last player gone) has been released to the client.</summary>
    public Action? Ended { get; set; }

    /// <summary>The observer the room reaches this feed through; set once it is made.</summary>
    public IRoomMemberObserver? Reference { get; set; }

    public int Held
    {
        get
        {
            lock (_gate) return _held.Count;
        }
    }

    public Task Deliver(byte[] frame)
    {
        if (!Shown(frame)) return Task.CompletedTask;
        bool full;
        lock (_gate)
        {
            if (_ended) return Task.CompletedTask;
            full = _held.Count >= options.MaxSpectatorHeldFrames;
            // The clock only moves forward, so the queue stays in the order of the due times.
            if (!full) _held.Enqueue((clock.GetUtcNow() + options.SpectatorDelay, frame));
        }
        if (full) overflow();
        return Task.CompletedTask;
    }

    /// <summary>A spectator relays nothing: the list of the others is of no use to it.</summary>
    public Task Members(string room, RoomMember[] others) => Task.CompletedTask;

    public Task Relay(string room, byte[] frame) => room == Room ? Deliver(frame) : Task.CompletedTask;

    /// <summary>The client has the start of its view (the room and the current table): what is held may follow from now on.</summary>
    public void Open()
    {
        lock (_gate) _opened = true;
    }

    /// <summary>Writes every frame whose time has come to the client.</summary>
    public async Task ReleaseDueAsync(DateTimeOffset now)
    {
        while (true)
        {
            byte[] frame;
            lock (_gate)
            {
                if (_ended || !_opened || _held.Count == 0 || _held.Peek().Due > now) return;
                frame = _held.Dequeue().Frame;
            }
            await deliver(frame);
            if (KindOf(frame) == RealtimeOps.LeftRoom) Ended?.Invoke();
        }
    }

    /// <summary>The spectator stopped watching: what is still held back is dropped.</summary>
    public void End()
    {
        lock (_gate)
        {
            _ended = true;
            _held.Clear();
        }
    }

    /// <summary>The room's changes (players leaving, properties, its end) and the events spectators may see.</summary>
    private static bool Shown(byte[] frame)
    {
        try
        {
            var reader = new MessagePackReader(frame);
            var (kind, _) = Frame.ReadHeader(ref reader);
            return kind switch
            {
                RealtimeOps.Event => RoomEvents.Spectated(reader.ReadByte()),
                RealtimeOps.PlayerEntered or RealtimeOps.PlayerLeft or RealtimeOps.PropertiesChanged or RealtimeOps.LeftRoom => true,
                _ => false,
            };
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException)
        {
            return false;
        }
    }

    private static int KindOf(byte[] frame)
    {
        var reader = new MessagePackReader(frame);
        return Frame.ReadHeader(ref reader).Kind;
    }
}

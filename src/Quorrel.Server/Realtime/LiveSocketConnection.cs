using System.Net.WebSockets;
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Accounts;

namespace Quorrel.Server.Realtime;

/// <summary>
/// What the room and chat connections share: one queue for everything written to the client (a reader too
/// slow to keep up with <see cref="RealtimeOptions.MaxQueuedFrames"/> is disconnected), the rate of its
/// requests, the time of its last frame for the keep-alive sweep, and the login its token came from, whose
/// end closes it.
/// </summary>
internal abstract class LiveSocketConnection : ILiveConnection, ILoginObserver
{
    private static readonly ConnectionClosing LoggedOut = new(WebSocketCloseStatus.PolicyViolation, "logged out");

    private readonly FrameOutbox _outbox;
    private readonly FrameRate _rate;
    private readonly FrameRate _refusals;
    private readonly FrameRate _pings;
    private readonly TimeProvider _clock;
    private long _lastSeenTicks;
    private volatile bool _timedOut;
    private readonly CancellationTokenSource _loginEnded = new();
    private volatile bool _loggedOut;
    private RealtimeLogin? _login;
    private ILoginObserver? _loginObserver;

    /// <param name="role">How the log names the client ("Player", "Chat user").</param>
    protected LiveSocketConnection(WebSocketFrames frames, string userId, string role, RealtimeOptions options, TimeProvider clock, ILogger log)
    {
        Frames = frames;
        UserId = userId;
        Log = log;
        _clock = clock;
        _outbox = new FrameOutbox(frames.Socket, options.MaxQueuedFrames, () =>
        {
            log.LogWarning("{Role} {UserId} reads too slowly; disconnecting", role, userId);
            Drop();
        });
        _rate = new FrameRate(options.FramesPerSecond, options.FrameBurst);
        _refusals = new FrameRate(options.RefusalsPerSecond, options.RefusalBurst);
        _pings = new FrameRate(options.PingsPerSecond, 2 * options.PingsPerSecond);
        Touch();
    }

    protected WebSocketFrames Frames { get; }
    protected ILogger Log { get; }

    public string Id { get; } = Guid.NewGuid().ToString("N");
    public string UserId { get; }
    public DateTimeOffset LastSeen => new(Interlocked.Read(ref _lastSeenTicks), TimeSpan.Zero);
    public bool TimedOut => _timedOut;

    public void TimeOut()
    {
        _timedOut = true;
        Frames.Socket.Abort();
    }

    public void Drop() => Frames.Socket.Abort();

    public Task Deliver(byte[] frame)
    {
        // Never throws: a grain observer that throws on the calling thread can stall the process's other observers.
        try
        {
            _outbox.Enqueue(frame);
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException)
        {
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// The login of the connection's token has ended (a logout, a password reset): nothing more goes out, the
    /// socket closes with the reason, the client's frames are no longer handled, and a client that does not
    /// answer the close is cut off.
    /// </summary>
    public Task LoginEnded()
    {
        if (_loggedOut) return Task.CompletedTask;
        _loggedOut = true;
        _ = CloseForLoginAsync();
        return Task.CompletedTask;
    }

    private async Task CloseForLoginAsync()
    {
        await _outbox.CompleteAsync();
        await Frames.CloseWhileReadingAsync(LoggedOut.Status, LoggedOut.Message);
        await Task.Delay(TimeSpan.FromSeconds(2));
        try
        {
            _loginEnded.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Asks to hear of the end of <paramref name="login"/>, then whether it is still alive: false when it has
    /// ended already, and the connection must be refused.
    /// </summary>
    public async Task<bool> WatchLoginAsync(RealtimeLogin login, IGrainFactory grains, RealtimeLogins logins, CancellationToken cancellation)
    {
        _login = login;
        _loginObserver = grains.CreateObjectReference<ILoginObserver>(this);
        await logins.WatchAsync(login, Id, _loginObserver);
        return await logins.IsLiveAsync(login, cancellation);
    }

    public async Task UnwatchLoginAsync(IGrainFactory grains, RealtimeLogins logins)
    {
        if (_login is null || _loginObserver is null) return;
        try
        {
            await logins.UnwatchAsync(_login, Id);
        }
        catch (Exception e)
        {
            Log.LogWarning("The login of {UserId} could not stop watching connection {Connection}: {Error}", UserId, Id, e.Message);
        }
        grains.DeleteObjectReference<ILoginObserver>(_loginObserver);
        _loginObserver = null;
    }

    /// <summary>Stops taking frames; those already queued go out first (two seconds at most).</summary>
    public Task CompleteOutboxAsync() => _outbox.CompleteAsync();

    /// <summary>
    /// Handles one frame from the client. A frame that cannot be read (a MessagePack, end-of-data, overflow or
    /// invalid-operation error) closes the connection as malformed; others throw <see cref="ConnectionClosing"/>.
    /// </summary>
    protected abstract Task HandleAsync(ReadOnlyMemory<byte> data);

    private async Task HandleFrameAsync(ReadOnlyMemory<byte> data)
    {
        if (_loggedOut) throw LoggedOut;
        Touch();
        try
        {
            await HandleAsync(data);
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException or InvalidOperationException)
        {
            throw new ConnectionClosing(WebSocketCloseStatus.ProtocolError, "malformed frame: " + e.Message);
        }
        catch (Exception e) when (e is Orleans.Runtime.OrleansException or TimeoutException)
        {
            // A room or presence whose silo went away: the cluster settles and the connection stays up.
            Log.LogWarning("A request of {UserId} could not reach its grain: {Error}", UserId, e.Message);
        }
    }

    /// <summary>
    /// Hands the client's frames to <see cref="HandleAsync"/> until it closes or goes away, or the server stops
    /// (<paramref name="stopping"/>: the connection closes with 1001, see <see cref="CloseForStopAsync"/>). A frame that
    /// ends the connection is logged after <paramref name="connectionName"/> ("Room connection of player"), and its
    /// reason is returned for the close.
    /// </summary>
    public async Task<ConnectionClosing?> ReceiveAllAsync(string connectionName, CancellationToken aborted, CancellationToken stopping)
    {
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(aborted, _loginEnded.Token);
        using var stop = stopping.Register(() => _ = CloseForStopAsync(ended));
        try
        {
            while (await Frames.ReceiveAsync(ended.Token) is { } data)
                await HandleFrameAsync(data);
        }
        catch (ConnectionClosing closing)
        {
            Log.LogWarning("{Connection} {UserId} closed: {Reason}", connectionName, UserId, closing.Message);
            return closing;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        if (_loggedOut) Log.LogInformation("{Connection} {UserId} closed: its login ended", connectionName, UserId);
        return null;
    }

    /// <summary>
    /// The server stops: what is queued goes out (the notices of a stop among it), then the close frame, and the client's
    /// answer ends the receive. Cutting the socket instead would reset it while a ping lay unread, and the client would
    /// lose the frames it had not read yet. A client that has not answered within the close's 2 s is cut off, so a stop
    /// never waits longer on its clients.
    /// </summary>
    private async Task CloseForStopAsync(CancellationTokenSource ended)
    {
        try
        {
            await _outbox.CompleteAsync();
            await Frames.CloseWhileReadingAsync(WebSocketCloseStatus.EndpointUnavailable, "server stopping");
            ended.CancelAfter(TimeSpan.FromSeconds(2));
        }
        catch (ObjectDisposedException)
        {
            // The connection ended meanwhile.
        }
    }

    /// <summary>Closes the socket with the reason a frame gave, or normally.</summary>
    public Task CloseAsync(ConnectionClosing? closing) =>
        Frames.CloseAsync(closing?.Status ?? WebSocketCloseStatus.NormalClosure, closing?.Message ?? "bye");

    /// <summary>Counts one request against the client's rate; false when it asks too fast.</summary>
    protected bool TryTakeRequest() => _rate.TryTake();

    /// <summary>Counts a keep-alive ping; a client that pings far more often than the clients do is closed.</summary>
    protected void CountPing()
    {
        if (!_pings.TryTake()) throw new ConnectionClosing(WebSocketCloseStatus.PolicyViolation, "too many pings");
    }

    /// <summary>Frames waiting to go out to the client.</summary>
    protected int QueuedFrames => _outbox.Queued;

    /// <summary>
    /// Counts one refused request: a client that keeps sending what is refused (beyond the refusal rate) is
    /// closed rather than answered, so refusals cannot be a cheap flood of their own.
    /// </summary>
    protected void CountRefusal()
    {
        if (!_refusals.TryTake()) throw new ConnectionClosing(WebSocketCloseStatus.PolicyViolation, "too many refused requests");
    }

    /// <summary>A frame arrived: the client is alive.</summary>
    private void Touch() => Interlocked.Exchange(ref _lastSeenTicks, _clock.GetUtcNow().UtcTicks);
}

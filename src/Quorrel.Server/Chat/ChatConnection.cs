using System.Net.WebSockets;
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Chat;

/// <summary>
/// One authenticated chat client: its channels, its status, the users it follows and its private messages.
/// A followed user's status reaches it only while that user holds this one as a friend (<see cref="ChatFriendships"/>);
/// the others read as offline, as an unknown user does. Changes to the followed list are applied as a difference and
/// have a budget of their own; private messages have a rate for the sender and one for the recipient, and a recipient
/// that reads too slowly loses private messages, counted, rather than its connection.
/// </summary>
internal sealed class ChatConnection : LiveSocketConnection, IChatObserver
{
    public const int MaxChannels = 10;
    public const int MaxChannelLength = 64;
    public const int MaxStatusMessageLength = 256;
    private const string FollowedTooOften = "the followed users change too often";

    private readonly IGrainFactory _grains;
    private readonly ChatFriendships _friendships;
    private readonly RealtimeOptions _options;
    private readonly FrameRate _friendChanges;
    private readonly FrameRate _statusChanges;
    private readonly FrameRate _privateSent;
    private readonly FrameRate _privateReceived;
    private readonly SemaphoreSlim _followGate = new(1, 1);
    private readonly Lock _privateGate = new();
    // What the client asked to follow, and those of them that let it see their status (their grain has it as a watcher).
    private readonly HashSet<string> _followed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _watching = new(StringComparer.Ordinal);
    private int _lostPrivate;

    public ChatConnection(WebSocketFrames frames, string userId, IGrainFactory grains, ChatFriendships friendships, FollowBudgets budgets, RealtimeOptions options, TimeProvider clock, ILogger log)
        : base(frames, userId, "Chat user", options, clock, log)
    {
        _grains = grains;
        _friendships = friendships;
        _options = options;
        _friendChanges = budgets.For(userId);
        _statusChanges = new FrameRate(options.StatusChangesPerMinute / 60.0, 10);
        _privateSent = new FrameRate(options.PrivateMessagesPerSecond, 4 * options.PrivateMessagesPerSecond);
        _privateReceived = new FrameRate(options.ReceivedPrivateMessagesPerSecond, 2 * options.ReceivedPrivateMessagesPerSecond);
    }

    /// <summary>
    /// The grain reference to this connection, set by the endpoint before AttachAsync. Attaching
    /// and following both pass it on and rely on it not being null.
    /// </summary>
    public IChatObserver? Observer { get; set; }

    private IChatUserGrain Self => _grains.GetGrain<IChatUserGrain>(UserId);

    protected override async Task HandleAsync(ReadOnlyMemory<byte> data)
    {
        var reader = new MessagePackReader(data);
        var (kind, _) = Frame.ReadHeader(ref reader);
        if (kind == ChatOps.Ping)
        {
            CountPing();
            return;
        }
        if (!TryTakeRequest()) throw new ConnectionClosing(WebSocketCloseStatus.PolicyViolation, "too many requests");
        switch (kind)
        {
            case ChatOps.Subscribe:
                {
                    var channels = Frame.ReadStrings(ref reader, MaxChannels, MaxChannelLength);
                    await Deliver(ChatFrames.Subscribed(channels));
                    return;
                }
            case ChatOps.SetStatus:
                {
                    var status = reader.ReadInt32();
                    var message = reader.TryReadNil() ? null : reader.ReadString();
                    if (message is { Length: > MaxStatusMessageLength }) message = message[..MaxStatusMessageLength];
                    if (!_statusChanges.TryTake())
                    {
                        await RefuseAsync(ChatOps.SetStatus, "the status changes too often");
                        return;
                    }
                    await Self.SetStatus(Id, status, message);
                    return;
                }
            case ChatOps.SendPrivate:
                {
                    var target = reader.ReadString() ?? "";
                    var text = reader.ReadString() ?? "";
                    if (text.Length > _options.MaxPrivateMessageLength)
                    {
                        await RefuseAsync(ChatOps.SendPrivate, $"a private message has at most {_options.MaxPrivateMessageLength} characters");
                        return;
                    }
                    // Refused alike whoever the target is, so the refusal tells nothing about who exists.
                    if (!_privateSent.TryTake())
                    {
                        await RefuseAsync(ChatOps.SendPrivate, "too many private messages");
                        return;
                    }
                    // Sent whether or not the target exists or is online: the answer is the same, so it tells nobody who exists.
                    if (target.Length is > 0 and <= Handshake.MaxIdLength)
                        await _grains.GetGrain<IChatUserGrain>(target).DeliverPrivate(ChatFrames.PrivateMessage(UserId, text, UserId + ":" + target));
                    return;
                }
            case ChatOps.SetFriends:
                {
                    // With the account's budget spent, the list is not even read.
                    if (!_friendChanges.Any())
                    {
                        await RefuseAsync(ChatOps.SetFriends, FollowedTooOften);
                        return;
                    }
                    var count = reader.ReadArrayHeader();
                    if (count > _options.MaxFriends)
                    {
                        await RefuseAsync(ChatOps.SetFriends, $"at most {_options.MaxFriends} users can be followed");
                        return;
                    }
                    var wanted = new HashSet<string>(count, StringComparer.Ordinal);
                    for (var i = 0; i < count; i++)
                    {
                        var id = reader.ReadString() ?? "";
                        if (id.Length > Handshake.MaxIdLength) throw new MessagePackSerializationException("A name is too long.");
                        if (id.Length > 0) wanted.Add(id);
                    }
                    await SetFriendsAsync(wanted);
                    return;
                }
            default:
                throw new ConnectionClosing(WebSocketCloseStatus.ProtocolError, $"unknown frame kind {kind}");
        }
    }

    /// <summary>Follows exactly <paramref name="wanted"/>: only the users that left or joined the list cost anything.</summary>
    private async Task SetFriendsAsync(HashSet<string> wanted)
    {
        await _followGate.WaitAsync();
        try
        {
            var removed = _followed.Where(f => !wanted.Contains(f)).ToList();
            var added = wanted.Where(f => !_followed.Contains(f)).ToList();
            if (removed.Count + added.Count == 0) return;
            if (!_friendChanges.TryTake(removed.Count + added.Count))
            {
                await RefuseAsync(ChatOps.SetFriends, FollowedTooOften);
                return;
            }
            foreach (var gone in removed)
            {
                _followed.Remove(gone);
                if (_watching.Remove(gone)) await _grains.GetGrain<IChatUserGrain>(gone).Unwatch(Id);
            }
            foreach (var friend in added) _followed.Add(friend);
            var allowed = await _friendships.WhoseFriendIsAsync(UserId, added);
            var statuses = await Task.WhenAll(added.Select(async friend =>
                allowed.Contains(friend) && await WatchAsync(friend) is { } status ? status : ChatStatus.Offline));
            for (var i = 0; i < added.Count; i++) await Deliver(ChatFrames.StatusUpdate(added[i], statuses[i], false, null));
        }
        finally
        {
            _followGate.Release();
        }
    }

    private async Task<int?> WatchAsync(string friend)
    {
        var status = await _grains.GetGrain<IChatUserGrain>(friend).Watch(Id, Observer!);
        lock (_watching) _watching.Add(friend);
        return status;
    }

    public Task PresenceAllowed(string friend, bool allowed)
    {
        // Not awaited by the user's grain: the change waits for a list change in progress, which may itself call grains.
        _ = ChangePresenceAsync(friend, allowed);
        return Task.CompletedTask;
    }

    private async Task ChangePresenceAsync(string friend, bool allowed)
    {
        await _followGate.WaitAsync();
        try
        {
            if (!_followed.Contains(friend)) return;
            if (allowed && !_watching.Contains(friend))
            {
                var status = await WatchAsync(friend);
                if (status != ChatStatus.Offline) await Deliver(ChatFrames.StatusUpdate(friend, status!.Value, false, null));
            }
            else if (!allowed && _watching.Remove(friend))
            {
                await _grains.GetGrain<IChatUserGrain>(friend).Unwatch(Id);
                await Deliver(ChatFrames.StatusUpdate(friend, ChatStatus.Offline, false, null));
            }
        }
        catch (Exception e)
        {
            Log.LogWarning("Chat user {UserId} could not follow the change of {Friend}: {Error}", UserId, friend, e.Message);
        }
        finally
        {
            _followGate.Release();
        }
    }

    public Task DeliverPrivate(byte[] frame)
    {
        lock (_privateGate)
        {
            if (!_privateReceived.TryTake() || QueuedFrames >= _options.MaxQueuedPrivateMessages)
            {
                if (_lostPrivate++ == 0) Log.LogInformation("Chat user {UserId} is losing private messages (too many, or read too slowly)", UserId);
                return Task.CompletedTask;
            }
            if (_lostPrivate > 0)
            {
                Log.LogInformation("Chat user {UserId} lost {Count} private messages", UserId, _lostPrivate);
                Deliver(ChatFrames.PrivateMessagesLost(_lostPrivate));
                _lostPrivate = 0;
            }
            return Deliver(frame);
        }
    }

    private async Task RefuseAsync(int operation, string reason)
    {
        CountRefusal();
        await Deliver(ChatFrames.Refused(operation, reason));
    }

    public async Task AttachAsync() => await Self.Attach(Id, Observer!);

    /// <summary>Stops following everyone and leaves; the user's status falls to 0 if this was the last connection.</summary>
    public async Task DetachAsync()
    {
        await _followGate.WaitAsync();
        try
        {
            foreach (var friend in _watching) await _grains.GetGrain<IChatUserGrain>(friend).Unwatch(Id);
            _watching.Clear();
            _followed.Clear();
        }
        finally
        {
            _followGate.Release();
        }
        await Self.Detach(Id);
    }
}

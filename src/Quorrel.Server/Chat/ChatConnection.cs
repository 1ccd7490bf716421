/*
 * Handles the frames of one chat client and keeps the list of users it follows. HandleAsync reads
 * the frame kind and then its fields in wire order, and answers directly or calls a user grain.
 * The connection is also the observer that grains call back, so private messages and friends'
 * statuses arrive through the same Deliver as direct answers. Observer must be set first, then
 * AttachAsync called, and DetachAsync at the end undoes the registrations.
 */
using System.Net.WebSockets;
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Chat;

/// <summary>One authenticated chat client: its channels, its status, its friends list and its private messages.</summary>
internal sealed class ChatConnection : LiveSocketConnection, IChatObserver
{
    public const int MaxChannels = 10;
    public const int MaxChannelLength = 64;
    public const int MaxStatusMessageLength = 256;

    private readonly IGrainFactory _grains;
    private readonly RealtimeOptions _options;
    /// <summary>
    /// The users whose grains hold this connection as a watcher. It must match those registrations,
    /// because SetFriendsAsync computes its changes from it and DetachAsync unfollows exactly
    /// these.
    /// </summary>
    private readonly HashSet<string> _friends = new(StringComparer.Ordinal);

    public ChatConnection(WebSocketFrames frames, string userId, IGrainFactory grains, RealtimeOptions options, TimeProvider clock, ILogger log)
        : base(frames, userId, "Chat user", options, clock, log)
    {
        _grains = grains;
        _options = options;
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
        // A ping returns before a request is taken from the allowance, so keeping the connection
        // alive does not use it up.
        if (kind == ChatOps.Ping) return;
        if (!TryTakeRequest()) throw new ConnectionClosing(WebSocketCloseStatus.PolicyViolation, "too many requests");
        switch (kind)
        {
            case ChatOps.Subscribe:
                {
                    // Subscribing involves no grain: the names are echoed back as accepted, and
                    // private messages are routed by user id.
                    var channels = Frame.ReadStrings(ref reader, MaxChannels, MaxChannelLength);
                    await Deliver(ChatFrames.Subscribed(channels));
                    return;
                }
            case ChatOps.SetStatus:
                {
                    var status = reader.ReadInt32();
                    var message = reader.TryReadNil() ? null : reader.ReadString();
                    // A status message that is too long is cut to 256 characters, whereas a
                    // private message that is too long is refused.
                    if (message is { Length: > MaxStatusMessageLength }) message = message[..MaxStatusMessageLength];
                    await Self.SetStatus(Id, status, message);
                    return;
                }
            case ChatOps.SendPrivate:
                {
                    // A nil target becomes empty, fails the length check below and is dropped
                    // without an answer. A nil text is sent as an empty message.
                    var target = reader.ReadString() ?? "";
                    var text = reader.ReadString() ?? "";
                    if (text.Length > _options.MaxPrivateMessageLength)
                    {
                        await Deliver(ChatFrames.Refused(ChatOps.SendPrivate, $"a private message has at most {_options.MaxPrivateMessageLength} characters"));
                        return;
                    }
                    // Sent whether or not the target exists or is online: the answer is the same, so it tells nobody who exists.
                    if (target.Length is > 0 and <= Handshake.MaxIdLength)
                        await _grains.GetGrain<IChatUserGrain>(target).Deliver(ChatFrames.PrivateMessage(UserId, text, UserId + ":" + target));
                    return;
                }
            case ChatOps.SetFriends:
                await SetFriendsAsync(Frame.ReadStrings(ref reader, _options.MaxFriends, Handshake.MaxIdLength));
                return;
            default:
                throw new ConnectionClosing(WebSocketCloseStatus.ProtocolError, $"unknown frame kind {kind}");
        }
    }

    /// <summary>Replaces the followed users; each newly followed one is reported once with its current status.</summary>
    private async Task SetFriendsAsync(string[] friends)
    {
        // If the client follows A and B and now sends B and C, A is unfollowed, C is followed and
        // reported, and B is left alone. Empty names and duplicates drop out here.
        var wanted = new HashSet<string>(friends.Where(f => f.Length > 0), StringComparer.Ordinal);
        // ToList takes a snapshot, since the loop removes entries from the set it selects from.
        foreach (var gone in _friends.Where(f => !wanted.Contains(f)).ToList())
        {
            _friends.Remove(gone);
            await _grains.GetGrain<IChatUserGrain>(gone).Unwatch(Id);
        }
        foreach (var friend in wanted)
        {
            if (!_friends.Add(friend)) continue;
            var status = await _grains.GetGrain<IChatUserGrain>(friend).Watch(Id, Observer!);
            // Watch answers only the status number, so this first report says that it carries no
            // message.
            await Deliver(ChatFrames.StatusUpdate(friend, status, false, null));
        }
    }

    public async Task AttachAsync() => await Self.Attach(Id, Observer!);

    /// <summary>Stops following everyone and leaves; the user's status falls to 0 if this was the last connection.</summary>
    public async Task DetachAsync()
    {
        // Unfollowing comes before leaving, so a user who follows their own id is not sent the
        // status change that Detach causes.
        foreach (var friend in _friends) await _grains.GetGrain<IChatUserGrain>(friend).Unwatch(Id);
        _friends.Clear();
        await Self.Detach(Id);
    }
}

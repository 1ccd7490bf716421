using System.Collections.Concurrent;
using System.Net.WebSockets;
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Services.Realtime;
using Quorrel.Services.Sockets;

namespace Quorrel.Services.Chat;

/// <summary>
/// The game's client of the chat service (<c>/chat</c> on the game's server): custom
/// authentication, channel subscription, own status, private messages and a friends list whose
/// statuses are reported. Operations are queued and go out, and received messages reach the
/// listener, only when the owner calls <see cref="Service"/> (once per frame).
/// </summary>
public sealed class ChatClient(IChatCallbacks listener, ChatClientSettings settings) : IDisposable
{
    private static readonly byte[] PingFrame = Frame.Build(ChatOps.Ping, 0);

    private readonly ConcurrentQueue<Action> _incoming = new();
    // A null entry stands for the friends list, written when it goes out: one list however often it changed meanwhile.
    private readonly Queue<byte[]?> _outgoing = new();
    private bool _friendsQueued;
    private readonly HashSet<string> _friends = new(StringComparer.Ordinal);
    private FrameSocket? _socket;

    public AuthenticationValues? AuthValues { get; set; }
    public ChatState State { get; private set; } = ChatState.Uninitialized;
    public string? UserId => AuthValues?.UserId;

    /// <summary>Received callbacks waiting for the next <see cref="Service"/>.</summary>
    internal int PendingCallbacks => _incoming.Count;

    /// <summary>Operations waiting for the next <see cref="Service"/> to go out.</summary>
    internal int PendingSends => _outgoing.Count;

    /// <summary>Connected and authenticated.</summary>
    public bool CanChat => State == ChatState.ConnectedToFrontEnd;

    /// <summary>Connects with custom authentication (user id, <c>username</c>, <c>Token</c>).</summary>
    public bool Connect(AuthenticationValues authValues)
    {
        if (State is ChatState.Connecting or ChatState.ConnectedToFrontEnd) return false;
        AuthValues = authValues;
        if (authValues.UserId is null || authValues.Token is null) return false;
        State = ChatState.Connecting;
        var username = authValues.Username ?? authValues.UserId;
        _ = ConnectAsync(authValues.UserId, username, authValues.Token);
        return true;
    }

    /// <summary>Sends what was queued and delivers what arrived, on the calling thread.</summary>
    public void Service()
    {
        if (_socket is { } socket && CanChat)
            while (_outgoing.TryDequeue(out var frame)) socket.Send(frame ?? FriendsFrame());
        while (_incoming.TryDequeue(out var apply)) apply();
    }

    public bool Subscribe(string[] channels) => Queue(Frame.Build(ChatOps.Subscribe, 1, (ref MessagePackWriter w) =>
    {
        w.WriteArrayHeader(channels.Length);
        foreach (var channel in channels) w.Write(channel);
    }));

    /// <summary>Sets the own status (0 offline, 2 online) for the players who follow it.</summary>
    public bool SetOnlineStatus(int status, string? message = null) => Queue(Frame.Build(ChatOps.SetStatus, 2, (ref MessagePackWriter w) =>
    {
        w.Write(status);
        w.Write(message);
    }));

    public bool SendPrivateMessage(string target, string message) => Queue(Frame.Build(ChatOps.SendPrivate, 2, (ref MessagePackWriter w) =>
    {
        w.Write(target);
        w.Write(message);
    }));

    /// <summary>Follows these users' statuses: each new one is reported once now and on every change.</summary>
    public bool AddFriends(string[] friends)
    {
        foreach (var friend in friends) _friends.Add(friend);
        return SendFriends();
    }

    public bool RemoveFriends(string[] friends)
    {
        foreach (var friend in friends) _friends.Remove(friend);
        return SendFriends();
    }

    public void Disconnect()
    {
        if (_socket is not { } socket) return;
        Service();
        State = ChatState.Disconnecting;
        _ = socket.CloseAsync();
    }

    public void Dispose()
    {
        var socket = _socket;
        _socket = null;
        // Aborts at once and lets the reader finish on its own: the caller (the game's main thread) never waits.
        _ = socket?.DisposeAsync().AsTask();
    }

    /// <summary>Queues the friends list once: a removal and an addition made in one frame reach the server as one list.</summary>
    private bool SendFriends()
    {
        if (State is not (ChatState.Connecting or ChatState.ConnectedToFrontEnd)) return false;
        if (!_friendsQueued) Queue(null);
        _friendsQueued = true;
        return true;
    }

    private byte[] FriendsFrame()
    {
        _friendsQueued = false;
        return Frame.Build(ChatOps.SetFriends, 1, (ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(_friends.Count);
            foreach (var friend in _friends) w.Write(friend);
        });
    }

    private bool Queue(byte[]? frame)
    {
        if (State is not (ChatState.Connecting or ChatState.ConnectedToFrontEnd)) return false;
        _outgoing.Enqueue(frame);
        return true;
    }

    private async Task ConnectAsync(string userId, string username, string token)
    {
        var socket = new FrameSocket { PingFrame = PingFrame };
        try
        {
            await socket.ConnectAsync(ServiceAddress.For(settings.BaseAddress, ChatOps.Path), settings.ConnectTimeout, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
        {
            await socket.DisposeAsync().ConfigureAwait(false);
            _incoming.Enqueue(Disconnected);
            return;
        }
        _socket = socket;
        socket.Send(Frame.Build(ChatOps.Authenticate, 3, (ref MessagePackWriter w) =>
        {
            w.Write(userId);
            w.Write(username);
            w.Write(token);
        }));
        socket.Start(data =>
        {
            try
            {
                _incoming.Enqueue(Decode(data));
            }
            catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
            {
            }
        }, () => _incoming.Enqueue(() =>
        {
            if (_socket == socket) _socket = null;
            _ = socket.DisposeAsync();
            Disconnected();
        }), settings.KeepAliveInterval);
    }

    private void Disconnected()
    {
        State = ChatState.Disconnected;
        _outgoing.Clear();
        _friendsQueued = false;
        listener.OnDisconnected();
    }

    private Action Decode(ReadOnlyMemory<byte> data)
    {
        var reader = new MessagePackReader(data);
        var (kind, _) = Frame.ReadHeader(ref reader);
        switch (kind)
        {
            case ChatOps.Connected:
                return () =>
                {
                    State = ChatState.ConnectedToFrontEnd;
                    listener.OnConnected();
                };
            case ChatOps.Subscribed:
                {
                    var channels = Frame.ReadStrings(ref reader, int.MaxValue, int.MaxValue);
                    var count = reader.ReadArrayHeader();
                    var results = new bool[count];
                    for (var i = 0; i < count; i++) results[i] = reader.ReadBoolean();
                    return () => listener.OnSubscribed(channels, results);
                }
            case ChatOps.PrivateMessage:
                {
                    var sender = reader.ReadString() ?? "";
                    var text = reader.ReadString() ?? "";
                    var channel = reader.ReadString() ?? "";
                    return () => listener.OnPrivateMessage(sender, text, channel);
                }
            case ChatOps.StatusUpdate:
                {
                    var user = reader.ReadString() ?? "";
                    var status = reader.ReadInt32();
                    var gotMessage = reader.ReadBoolean();
                    var message = reader.TryReadNil() ? null : reader.ReadString();
                    return () => listener.OnStatusUpdate(user, status, gotMessage, message);
                }
            case ChatOps.PrivateMessagesLost:
                {
                    var count = reader.ReadInt32();
                    return () => listener.OnPrivateMessagesLost(count);
                }
            case ChatOps.Refused:
                {
                    reader.ReadInt32();
                    var reason = reader.ReadString() ?? "";
                    return () => listener.OnRefused(reason);
                }
            default:
                return () => { };
        }
    }
}

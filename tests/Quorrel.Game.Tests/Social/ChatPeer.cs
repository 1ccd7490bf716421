/*
 * Plays the far side of the social tests: it logs a fresh account in at the backend and then holds
 * a chat connection that a test can send through and read from. Connecting starts a background
 * loop that services the client every couple of milliseconds, while the callbacks subscribe,
 * report the peer online and fill two queues. The loop and the test share one chat client, so the
 * loop and the sending methods take a lock on the peer around it. Log in first, connect before
 * sending or following, and dispose at the end.
 */
using System.Collections.Concurrent;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Services.Backend;
using Quorrel.Services.Chat;
using Quorrel.Services.Realtime;

namespace Quorrel.Game.Tests.Social;

/// <summary>
/// Another player on the same server, without a game: a backend login with a name, and a chat connection
/// serviced on a background loop that records what arrives.
/// </summary>
internal sealed class ChatPeer : IChatCallbacks, IAsyncDisposable
{
    /// <summary>
    /// Cancelled on disconnecting and not renewed, so a peer connects once: a second loop would end
    /// before its first round.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly BackendClient _backend;
    private readonly Uri _server;
    private ChatClient? _chat;
    private Task? _servicing;

    private ChatPeer(BackendClient backend, Uri server, string id, string name)
    {
        _backend = backend;
        _server = server;
        Id = id;
        Name = name;
    }

    public string Id { get; }
    public string Name { get; }
    /// <summary>
    /// Filled by the chat callbacks while a test reads, hence the concurrent queues and the
    /// volatile flag below.
    /// </summary>
    public ConcurrentQueue<string> Received { get; } = new();
    public ConcurrentQueue<string> Statuses { get; } = new();
    public volatile bool Online;

    /// <summary>A new player; with <paramref name="withRecords"/> false it never wrote its name.</summary>
    public static async Task<ChatPeer> LogInAsync(Uri server, string name, bool withRecords = true)
    {
        var backend = new BackendClient(new BackendClientSettings { BaseAddress = server, Timeout = TimeSpan.FromSeconds(5) });
        // A random custom id with CreateAccount gives each call an account of its own, so peers
        // with the same name stay apart.
        var login = await backend.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = Guid.NewGuid().ToString("D"), CreateAccount = true });
        // The display name is the player's id; the readable name goes only into the public user
        // data below.
        await backend.UpdateUserTitleDisplayNameAsync(new UpdateUserTitleDisplayNameRequest { DisplayName = login.PlayFabId });
        if (withRecords) await backend.UpdateUserDataAsync(new UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { [RecordKeys.PlayerName] = name, [RecordKeys.LoggedType] = "Guest" },
            Permission = UserDataPermission.Public,
        });
        return new ChatPeer(backend, server, login.PlayFabId, name);
    }

    /// <summary>Connects to the chat and sets the status online, as a game does after its login.</summary>
    public async Task ConnectAsync()
    {
        var token = await _backend.GetPhotonAuthenticationTokenAsync(new GetPhotonAuthenticationTokenRequest { PhotonApplicationId = "quorrel-local" });
        var chat = new ChatClient(this, new ChatClientSettings { BaseAddress = _server });
        var auth = AuthenticationValues.ForPlayer(Id, token.PhotonCustomAuthenticationToken);
        // The callbacks reach the client through this field, so it is set before the loop starts
        // and before Connect.
        lock (this) _chat = chat;
        _servicing = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                // The lock is held for one round only, which lets Send and Follow in during the
                // delay.
                lock (this) chat.Service();
                await Task.Delay(2);
            }
        });
        lock (this) chat.Connect(auth);
        // Online is set in OnSubscribed, so returning means that the subscription was answered and
        // the status was set.
        await WaitAsync(() => Online, "the peer online");
    }

    public void Send(string to, string text)
    {
        lock (this) _chat!.SendPrivateMessage(to, text);
    }

    public void Follow(string user)
    {
        lock (this) _chat!.AddFriends([user]);
    }

    public async Task<List<FriendInfo>> FriendsAsync() => (await _backend.GetFriendsListAsync(new GetFriendsListRequest())).Friends;

    public Task AddFriendAsync(string id) => _backend.AddFriendAsync(new AddFriendRequest { FriendPlayFabId = id });

    /// <summary>The private room the server names for an invitation from this peer to <paramref name="friend"/>.</summary>
    public async Task<string> InvitationRoomAsync(string friend)
    {
        var answer = await _backend.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.InvitationRoom, FunctionParameter = new { friend } });
        return answer.FunctionResult!.Value.GetProperty("Room").GetString()!;
    }

    /// <summary>The next private text received, waiting up to a few seconds.</summary>
    public async Task<string> NextMessageAsync()
    {
        string? text = null;
        // The condition itself takes the message off the queue, so each text is handed out once,
        // in order of arrival.
        await WaitAsync(() => Received.TryDequeue(out text), "a private message to " + Name);
        return text!;
    }

    public async Task DisconnectAsync()
    {
        // The loop is stopped and awaited first, so that it cannot service a client that is
        // already disposed. Disposing the peer after an explicit disconnect runs this again and
        // finds no client left.
        _stop.Cancel();
        if (_servicing is not null) await _servicing;
        lock (this) _chat?.Disconnect();
        lock (this) _chat?.Dispose();
        _chat = null;
    }

    /// <summary>
    /// Polls every 5 ms and fails the test after ten seconds, naming what it waited for.
    /// </summary>
    private static async Task WaitAsync(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "waited for " + what);
            await Task.Delay(5);
        }
    }

    public void OnConnected()
    {
        _chat!.Subscribe(["invitationsChannel"]);
    }

    public void OnSubscribed(string[] channels, bool[] results)
    {
        _chat!.SetOnlineStatus(2);
        Online = true;
    }

    public void OnPrivateMessage(string sender, object message, string channelName)
    {
        // The peer's own texts are dropped, leaving only what others sent.
        if (sender != Id) Received.Enqueue((string)message);
    }

    /// <summary>
    /// Kept as "user:status", for example "abc:2" for online and "abc:0" for offline; tests search
    /// and count these strings.
    /// </summary>
    public void OnStatusUpdate(string user, int status, bool gotMessage, object? message) => Statuses.Enqueue(user + ":" + status);

    public async ValueTask DisposeAsync()
    {
        await DisconnectAsync();
        _backend.Dispose();
    }
}

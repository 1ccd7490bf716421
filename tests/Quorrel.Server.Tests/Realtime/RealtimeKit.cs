using System.Net.WebSockets;
using MessagePack;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Backend;
using Quorrel.Services.Chat;
using Quorrel.Services.Realtime;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>A logged-in player with the realtime token the backend issued, and its backend client when the test made one.</summary>
public sealed record OnlinePlayer(string Id, string Token, BackendClient? Backend = null)
{
    /// <summary>Adds <paramref name="friend"/> to this player's friends list: from then on the friend sees this player's presence.</summary>
    public Task BefriendAsync(OnlinePlayer friend) => Backend!.AddFriendAsync(new AddFriendRequest { FriendPlayFabId = friend.Id });

    public Task UnfriendAsync(OnlinePlayer friend) => Backend!.RemoveFriendAsync(new RemoveFriendRequest { FriendPlayFabId = friend.Id });
}

/// <summary>A room client that records its callbacks and events as text in one log ("JoinedRoom", "Entered 2 id", "Event 7 1", ...), and the events apart.</summary>
public sealed class RoomProbe : IRealtimeCallbacks, IAsyncDisposable
{
    /// <summary>
    /// Without a player AuthValues stays unset, so the client connects with no identity. A
    /// tokenOverride replaces the token alone: the id remains the player's, which lets a test pair
    /// a real id with a wrong token.
    /// </summary>
    public RoomProbe(Uri server, OnlinePlayer? player, string? tokenOverride = null)
    {
        Client = new RealtimeClient(new RealtimeClientSettings { BaseAddress = server, KeepAliveInterval = TimeSpan.FromMilliseconds(200) });
        Client.AddCallbackTarget(this);
        Client.EventReceived += e =>
        {
            // The event is stored before its log line, so a test that has seen "Event 7 1" in Log
            // already finds the data in Events.
            Events.Add(e);
            Log.Add($"Event {e.Code} {e.Sender}");
        };
        if (player is not null)
        {
            Client.AuthValues = AuthenticationValues.ForPlayer(player.Id, tokenOverride ?? player.Token);
            Client.NickName = player.Id;
        }
        Player = player;
    }

    public RealtimeClient Client { get; }
    public OnlinePlayer? Player { get; }
    public Recorder<string> Log { get; } = new();
    public Recorder<RoomEventData> Events { get; } = new();

    public Task<string> Next(string prefix) => Log.NextAsync(line => line.StartsWith(prefix, StringComparison.Ordinal), prefix);

    /// <summary>Connects and joins the lobby.</summary>
    public async Task<RoomProbe> InLobbyAsync()
    {
        Assert.True(Client.ConnectUsingSettings());
        await Next("ConnectedToMaster");
        Client.JoinLobby();
        await Next("JoinedLobby");
        return this;
    }

    /// <summary>The table matchmaking of the game: join the oldest available room of the table or create one.</summary>
    public async Task<string> MatchAtTableAsync(int table)
    {
        Client.JoinRandomOrCreateRoom(TableRooms.Expectation(table), TableRooms.Public(table));
        await Next("JoinedRoom");
        return Client.CurrentRoom!.Name;
    }

    public void OnConnectedToMaster() => Log.Add("ConnectedToMaster");
    public void OnJoinedLobby() => Log.Add("JoinedLobby");
    public void OnJoinRandomFailed(short returnCode, string message) => Log.Add($"JoinRandomFailed {returnCode}");
    public void OnCreatedRoom() => Log.Add("CreatedRoom");
    public void OnCreateRoomFailed(short returnCode, string message) => Log.Add($"CreateRoomFailed {returnCode}");
    public void OnJoinedRoom() => Log.Add($"JoinedRoom {Client.CurrentRoom!.Name} {Client.LocalPlayer!.ActorNumber}");
    public void OnJoinRoomFailed(short returnCode, string message) => Log.Add($"JoinRoomFailed {returnCode}");
    public void OnPlayerEnteredRoom(RealtimePlayer newPlayer) => Log.Add($"Entered {newPlayer.ActorNumber} {newPlayer.NickName}");
    public void OnPlayerLeftRoom(RealtimePlayer otherPlayer) => Log.Add($"Left {otherPlayer.ActorNumber}");
    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) =>
        Log.Add("Properties " + string.Join(",", changed.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}")));
    public void OnMasterClientSwitched(RealtimePlayer newMasterClient) => Log.Add($"Master {newMasterClient.ActorNumber}");
    public void OnLeftRoom() => Log.Add("LeftRoom");
    public void OnDisconnected(DisconnectCause cause) => Log.Add($"Disconnected {cause}");
    public void OnEventRefused(byte code, string reason) => Log.Add($"Refused {code} {reason}");
    public void OnWatching(ShotVerdict? table)
    {
        WatchedTable = table;
        Log.Add($"Watching {Client.CurrentRoom!.Name}");
    }
    public void OnWatchFailed(short returnCode, string message) => Log.Add($"WatchFailed {returnCode} {message}");

    /// <summary>The current table the server gave when this client began to watch.</summary>
    public ShotVerdict? WatchedTable { get; private set; }

    public ValueTask DisposeAsync()
    {
        Client.Dispose();
        return ValueTask.CompletedTask;
    }
}

/// <summary>A chat client serviced by a background loop, recording its callbacks as text.</summary>
public sealed class ChatProbe : IChatCallbacks, IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Kept so that disposal can wait for the loop to end; an exception thrown by Service also
    /// surfaces there.
    /// </summary>
    private readonly Task _servicing;

    public ChatProbe(Uri server, OnlinePlayer player, string? tokenOverride = null)
    {
        Client = new ChatClient(this, new ChatClientSettings { BaseAddress = server });
        Player = player;
        var auth = AuthenticationValues.ForPlayer(player.Id, tokenOverride ?? player.Token);
        // The per-frame servicing of the game, on one thread like the game's main loop.
        _servicing = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                // The same lock is taken by Do and by the Connect call below, so servicing never
                // overlaps an operation of the test. It is released before the delay, which gives
                // the test its turn.
                lock (Client) Client.Service();
                await Task.Delay(2);
            }
        });
        lock (Client) Client.Connect(auth);
    }

    public ChatClient Client { get; }
    public OnlinePlayer Player { get; }
    public Recorder<string> Log { get; } = new();

    public Task<string> Next(string prefix) => Log.NextAsync(line => line.StartsWith(prefix, StringComparison.Ordinal), prefix);

    /// <summary>
    /// Tests reach the client through here rather than through Client, because the background loop
    /// may be inside Service at that moment. Keep the operation short: servicing stands still while
    /// it runs.
    /// </summary>
    public void Do(Action<ChatClient> operation)
    {
        lock (Client) operation(Client);
    }

    public void OnConnected() => Log.Add("Connected");
    public void OnDisconnected() => Log.Add("Disconnected");
    public void OnSubscribed(string[] channels, bool[] results) => Log.Add($"Subscribed {string.Join(",", channels)} {string.Join(",", results)}");
    public void OnPrivateMessage(string sender, object message, string channelName) => Log.Add($"Private {sender} {message}");
    public void OnStatusUpdate(string user, int status, bool gotMessage, object? message) => Log.Add($"Status {user} {status}");
    public void OnRefused(string reason) => Log.Add($"Refused {reason}");
    public void OnPrivateMessagesLost(int count) => Log.Add($"Lost {count}");

    public async ValueTask DisposeAsync()
    {
        // The order matters: the loop has to finish before the client is disposed, or Service
        // could run on a disposed client. The token source is left undisposed, so a test may
        // dispose the probe early and let its await using do it again.
        _stop.Cancel();
        await _servicing;
        Client.Dispose();
    }
}

public static class RealtimeKit
{
    /// <summary>Free coins a new player gets: enough for the stakes of a few matches at the tables the tests use.</summary>
    public const long StartingCoins = 1000;

    /// <summary>A fresh guest with <paramref name="coins"/> free coins and its realtime token, from the backend.</summary>
    public static async Task<OnlinePlayer> NewPlayerAsync(this TestServer server, long coins = StartingCoins)
    {
        var backend = await server.NewGuestAsync();
        if (coins > 0) await server.Service<Quorrel.Server.Economy.WalletService>().ApplyAsync(backend.PlayFabId!, coins, Quorrel.Server.Economy.LedgerReasons.Reward, "test:" + backend.PlayFabId);
        var token = await backend.GetPhotonAuthenticationTokenAsync(new GetPhotonAuthenticationTokenRequest { PhotonApplicationId = "app" });
        return new OnlinePlayer(backend.PlayFabId!, token.PhotonCustomAuthenticationToken, backend);
    }

    /// <summary>As <see cref="NewPlayerAsync"/>, with the player's backend login apart.</summary>
    public static async Task<(BackendClient Backend, OnlinePlayer Player)> NewPlayerWithBackendAsync(this TestServer server, long coins = StartingCoins)
    {
        var player = await server.NewPlayerAsync(coins);
        return (player.Backend!, player);
    }

    /// <summary>A bare WebSocket to the rooms that has authenticated as <paramref name="player"/>.</summary>
    public static async Task<ClientWebSocket> RawRoomConnectionAsync(TestServer server, OnlinePlayer player)
    {
        var raw = new ClientWebSocket();
        // Replacing "http" turns http into ws and https into wss. The path is appended as plain
        // text, so the base address must end in a slash.
        await raw.ConnectAsync(new Uri(server.BaseAddress.ToString().Replace("http", "ws") + "realtime"), TestContext.Current.CancellationToken);
        // The 3 agrees with the three values written: id, token, and the id again as nickname, as
        // RoomProbe does. Nothing here waits for an answer, so whatever the server replies is
        // still unread when the caller gets the socket.
        await raw.SendAsync(Frame.Build(RealtimeOps.Authenticate, 3, (ref MessagePackWriter w) => { w.Write(player.Id); w.Write(player.Token); w.Write(player.Id); }),
            WebSocketMessageType.Binary, true, TestContext.Current.CancellationToken);
        return raw;
    }

    /// <summary>Reads until the server closes the connection.</summary>
    public static async Task ReadUntilClosedAsync(ClientWebSocket raw)
    {
        // The received bytes are thrown away, so the buffer size only decides how many reads a
        // message takes. Once the close message has been read, the socket's CloseStatus is filled
        // in for the caller to check.
        var buffer = new byte[1024];
        while ((await raw.ReceiveAsync(buffer, TestContext.Current.CancellationToken)).MessageType != WebSocketMessageType.Close)
        {
        }
    }

    /// <summary>A login of the account <paramref name="customId"/> on <paramref name="server"/>, with its realtime token.</summary>
    public static async Task<(BackendClient Backend, OnlinePlayer Player)> LoginAsync(this TestServer server, string customId)
    {
        var backend = server.NewClient();
        await backend.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = customId, CreateAccount = true });
        var token = await backend.GetPhotonAuthenticationTokenAsync(new GetPhotonAuthenticationTokenRequest { PhotonApplicationId = "app" });
        return (backend, new OnlinePlayer(backend.PlayFabId!, token.PhotonCustomAuthenticationToken));
    }

    /// <summary>The token is refused by rooms and chat alike.</summary>
    public static async Task AssertTokenRefusedAsync(this TestServer server, OnlinePlayer player)
    {
        await using var rooms = new RoomProbe(server.BaseAddress, player);
        rooms.Client.ConnectUsingSettings();
        Assert.Equal($"Disconnected {DisconnectCause.CustomAuthenticationFailed}", await rooms.Next("Disconnected"));
        await using var chat = new ChatProbe(server.BaseAddress, player);
        await chat.Next("Disconnected");
        Assert.DoesNotContain("Connected", chat.Log.All);
    }

    public static async Task<RoomProbe> RoomClientAsync(this TestServer server, OnlinePlayer? player = null) =>
        await new RoomProbe(server.BaseAddress, player ?? await server.NewPlayerAsync()).InLobbyAsync();
}

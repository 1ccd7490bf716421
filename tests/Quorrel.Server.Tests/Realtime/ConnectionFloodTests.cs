/*
 * Real sockets are opened against a server in numbers beyond its caps or its descriptor limit, and
 * the tests check which are closed, with what status, and whether places come back. Tests that
 * only need options start a TestServer, while those that need a descriptor limit start a separate
 * ServerProcess. In the flood tests RoomAsync first seats two players, and RelaysAsync then sends
 * an event between them to show that their room still works. Places are given back only once the
 * server has noticed a close, so checks that depend on this poll with a bounded number of
 * attempts.
 */
using System.Net.WebSockets;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>
/// Connections a hostile client opens and never uses, or opens too many of: refused at once beyond the caps,
/// while the players already in a room go on.
/// </summary>
public sealed class ConnectionFloodTests
{
    /// <summary>
    /// The longest a refusal may take where the test calls it immediate.
    /// </summary>
    private static readonly TimeSpan AtOnce = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The owner creates the room and is inside before the joiner asks for it, which makes the
    /// owner actor 1, the sender RelaysAsync expects. The random name keeps rooms apart.
    /// </summary>
    private static async Task<(RoomProbe Owner, RoomProbe Joiner)> RoomAsync(Uri server, OnlinePlayer ann, OnlinePlayer bo)
    {
        var owner = await new RoomProbe(server, ann).InLobbyAsync();
        var joiner = await new RoomProbe(server, bo).InLobbyAsync();
        var name = "bystander-" + Guid.NewGuid();
        owner.Client.CreateRoom(name, new RoomOptions { MaxPlayers = 2, IsVisible = false });
        await owner.Next("JoinedRoom");
        joiner.Client.JoinRoom(name);
        await joiner.Next("JoinedRoom");
        return (owner, joiner);
    }

    /// <summary>
    /// Sends one event from owner to joiner and waits for that very value. A second call in the
    /// same test needs another value, so that the earlier event cannot be taken for the new one.
    /// </summary>
    private static async Task RelaysAsync(RoomProbe owner, RoomProbe joiner, int value)
    {
        owner.Client.RaiseEvent(22, value);
        // Relaying is what matters here, not how fast: the flood's own thousands of sockets share the machine.
        var received = await joiner.Events.NextAsync(e => e.Code == 22 && Equals(e.CustomData, value), "the bystander's event", TimeSpan.FromSeconds(30));
        Assert.Equal(1, received.Sender);
    }

    [Fact]
    public async Task Idle_connections_beyond_an_addresss_cap_are_closed_at_once_while_other_addresses_and_players_in_rooms_go_on()
    {
        // The overall cap is far above the 30 idle sockets opened first, so only the cap per
        // address can refuse any.
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options =>
        {
            options.Connections.MaxUnauthenticatedPerAddress = 5;
            options.Connections.MaxUnauthenticated = 1000;
        });
        var (owner, joiner) = await RoomAsync(server.BaseAddress, await server.NewPlayerAsync(), await server.NewPlayerAsync());
        await using var _ = owner;
        await using var __ = joiner;

        // Five sockets fill the address's cap exactly, so all 20 that follow from it must be
        // closed, while five from another address fit under their own cap.
        using var flood = await IdleSockets.OpenAsync(server.BaseAddress.Port, 5, from: "127.0.0.3");
        using var beyond = await IdleSockets.OpenAsync(server.BaseAddress.Port, 20, from: "127.0.0.3");
        using var elsewhere = await IdleSockets.OpenAsync(server.BaseAddress.Port, 5, from: "127.0.0.4");
        Assert.Equal(20, beyond.ClosedWithin(AtOnce));
        // Checked without waiting, after the 20 refusals have been seen; a sum of zero means
        // neither group lost a socket.
        Assert.Equal(0, flood.ClosedWithin(TimeSpan.Zero) + elsewhere.ClosedWithin(TimeSpan.Zero));
        await RelaysAsync(owner, joiner, 1);

        // A place given back is taken again, once the server has seen the close.
        var admission = server.Service<Connections.ConnectionAdmission>();
        // Read before the socket is disposed; read afterwards, the count might already have
        // dropped and the loop would wait for a change that had passed.
        var held = admission.Unauthenticated;
        flood.All[0].Dispose();
        for (var wait = 0; admission.Unauthenticated == held; wait++)
        {
            Assert.True(wait < 500, "the closed connection's place did not come back");
            await Task.Delay(10);
        }
        // Four sockets still hold places, so of these two the first becomes the fifth and stays,
        // and the second is one too many.
        using var again = await IdleSockets.OpenAsync(server.BaseAddress.Port, 2, from: "127.0.0.3");
        Assert.False(IdleSockets.IsClosedWithin(again.All[0], TimeSpan.FromMilliseconds(200)));
        Assert.True(IdleSockets.IsClosedWithin(again.All[1], AtOnce));
    }

    [Fact]
    public async Task An_account_holds_a_few_room_and_chat_sockets_and_the_next_is_closed_with_policy_violation()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options =>
        {
            options.Connections.RoomSocketsPerAccount = 2;
            options.Connections.ChatSocketsPerAccount = 1;
        });
        var player = await server.NewPlayerAsync();
        await using var first = await server.RoomClientAsync(player);
        await using var second = await server.RoomClientAsync(player);

        // A raw socket is used here because the close status and its text are what is checked.
        using var third = await RealtimeKit.RawRoomConnectionAsync(server, player);
        await RealtimeKit.ReadUntilClosedAsync(third);
        Assert.Equal((WebSocketCloseStatus.PolicyViolation, "too many connections of this account"), (third.CloseStatus, third.CloseStatusDescription));

        // Chat sockets have their own count; the account's second one is refused the same way.
        await using var chat = new ChatProbe(server.BaseAddress, player);
        // Connecting succeeds although the account already holds both of its room sockets.
        await chat.Next("Connected");
        await using var secondChat = new ChatProbe(server.BaseAddress, player);
        await secondChat.Next("Disconnected");

        // Another account is not affected, and a socket that ends gives its place back.
        await using var other = await server.RoomClientAsync();
        second.Client.Disconnect();
        await second.Next("Disconnected");
        // The client can report its disconnection before the server has released the place, so
        // early attempts may still be refused. Each attempt uses a new probe, disposed before the
        // next, and waits for either outcome; about fifty tries are allowed.
        for (var attempt = 0; ; attempt++)
        {
            await using var again = new RoomProbe(server.BaseAddress, player);
            again.Client.ConnectUsingSettings();
            if ((await again.Log.NextAsync(l => l.StartsWith("ConnectedToMaster", StringComparison.Ordinal) || l.StartsWith("Disconnected", StringComparison.Ordinal))) == "ConnectedToMaster") break;
            Assert.True(attempt < 50, "the ended socket's place did not come back");
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task A_socket_that_does_not_authenticate_in_time_is_closed_with_policy_violation()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.Realtime.AuthenticationTimeout = TimeSpan.FromMilliseconds(300));
        // Both endpoints are held to the same timeout: the socket connects, sends nothing and
        // reads until the server closes it.
        foreach (var path in new[] { "realtime", "chat" })
        {
            using var raw = new ClientWebSocket();
            await raw.ConnectAsync(new Uri(server.BaseAddress.ToString().Replace("http", "ws") + path), TestContext.Current.CancellationToken);
            await RealtimeKit.ReadUntilClosedAsync(raw);
            Assert.Equal((WebSocketCloseStatus.PolicyViolation, "no authentication in time"), (raw.CloseStatus, raw.CloseStatusDescription));
        }
    }

    [Fact]
    public async Task A_flood_of_idle_connections_under_a_low_descriptor_limit_is_refused_and_the_server_stays_up_and_relays()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "prlimit sets the descriptor limit on Linux.");
        // The descriptor limit applies to a whole process, so the server runs in its own and the
        // test's thousands of sockets do not count against it.
        await using var server = await ServerProcess.StartAsync(descriptorLimit: 1024);
        var (owner, joiner) = await RoomAsync(server.BaseAddress, await server.NewPlayerAsync(), await server.NewPlayerAsync());
        await using var _ = owner;
        await using var __ = joiner;

        // Three times what the process could hold, from one address: all but the address's few are refused at once.
        using (var flood = await IdleSockets.OpenAsync(server.Port, 3000))
        {
            // At once for each one; all 3000 on a busy machine within a few seconds.
            Assert.InRange(flood.ClosedWithin(TimeSpan.FromSeconds(15)), 3000 - 50, 3000);
            await RelaysAsync(owner, joiner, 1);
            Assert.Equal("ok", await HealthFromAsync(server.BaseAddress, "127.0.0.2"));
        }
        Assert.False(server.HasExited);
        Assert.Contains(server.Lines, l => l.Contains("refused: too many unauthenticated connections from its address"));
    }

    [Fact]
    public async Task Running_out_of_descriptors_at_accept_neither_ends_nor_stalls_the_server()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "prlimit sets the descriptor limit on Linux.");
        // Caps set above what the descriptors allow, from many addresses: accept itself fails with "too many open files".
        await using var server = await ServerProcess.StartAsync(descriptorLimit: 1024, "--max-connections", "10000");
        // The players take their seats before the flood, while descriptors are still free.
        var (owner, joiner) = await RoomAsync(server.BaseAddress, await server.NewPlayerAsync(), await server.NewPlayerAsync());
        await using var _ = owner;
        await using var __ = joiner;

        using (var flood = new IdleSockets())
        {
            // Forty addresses with 50 sockets each make 2000 connections, nearly twice the 1024
            // descriptors the process may hold.
            for (var address = 10; address < 50; address++) await flood.AddAsync(server.Port, 50, $"127.0.0.{address}");
            await RelaysAsync(owner, joiner, 1);
            // The backlog is drained with refusals rather than left hanging.
            Assert.InRange(flood.ClosedWithin(TimeSpan.FromSeconds(5)), 500, 2000);
        }
        // This line proves that accept itself failed, so the test did not pass merely because a
        // cap refused the connections.
        Assert.Contains(server.Lines, l => l.Contains("Accepting failed: the process is out of descriptors"));
        // Once the flood's connections are closed (and the server has seen it), it serves new ones again.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                Assert.Equal("ok", await HealthFromAsync(server.BaseAddress, "127.0.0.2"));
                break;
            }
            catch (HttpRequestException e) when (attempt < 50)
            {
                // A server that has exited will not answer later, so the test fails here with its
                // last 30 lines of output instead of retrying. After 50 failed attempts the filter
                // no longer matches and the request's own exception ends the test.
                Assert.False(server.HasExited, $"the server ended ({e.Message}): " + string.Join('\n', server.Lines.TakeLast(30)));
                await Task.Delay(200);
            }
        }
        // The value differs from the 1 sent during the flood, so this shows relaying after it.
        await RelaysAsync(owner, joiner, 2);
        Assert.False(server.HasExited);
    }

    /// <summary>GET /health over a connection from <paramref name="from"/>.</summary>
    private static async Task<string> HealthFromAsync(Uri server, string from)
    {
        using var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellation) =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                // Binding before connecting fixes the source address the server sees; port 0 lets
                // the system pick a free port.
                socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(from), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                // The stream owns the socket, so disposing the handler's connection closes it too.
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            },
        };
        using var http = new HttpClient(handler) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(10) };
        return await http.GetStringAsync("health", TestContext.Current.CancellationToken);
    }
}

using System.Net.Sockets;
using System.Net.WebSockets;
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>What one chat client can make the server do for it: bounded lists, budgets, rates, and a flood that costs its victim messages only.</summary>
public sealed class ChatLoadTests
{
    private static async Task<ChatProbe> OnlineAsync(TestServer server, OnlinePlayer? player = null)
    {
        var probe = new ChatProbe(server.BaseAddress, player ?? await server.NewPlayerAsync());
        await probe.Next("Connected");
        return probe;
    }

    [Fact]
    public async Task The_followed_list_has_a_maximum_and_a_budget_of_its_own_and_only_what_changed_is_reported()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options =>
        {
            options.Realtime.MaxFriends = 4;
            // A burst of eight changes, then one more every six seconds.
            options.Realtime.FriendChangesPerMinute = 10;
        });
        await using var probe = await OnlineAsync(server);
        var (a, b, c, d, e) = ("user-a", "user-b", "user-c", "user-d", "user-e");

        probe.Do(x => x.AddFriends([a, b]));
        await probe.Next($"Status {b}");
        // The list a client sends replaces the last one; the server applies the difference: c is new, a left, b stays.
        probe.Do(x =>
        {
            x.RemoveFriends([a]);
            x.AddFriends([c]);
        });
        await probe.Next($"Status {c}");
        probe.Do(x => x.AddFriends([d, e, a]));
        Assert.Equal("Refused at most 4 users can be followed", await probe.Next("Refused"));
        // The client now lists d and a; the server still follows b and c: four changes.
        probe.Do(x => x.RemoveFriends([e, b, c]));
        await probe.Log.NextAsync(l => l == $"Status {d} 0" || l == $"Status {a} 0", "d or a");
        await probe.Log.NextAsync(l => l == $"Status {d} 0" || l == $"Status {a} 0", "d or a");
        // Eight changes spent: the next one waits for the budget.
        probe.Do(x => x.RemoveFriends([d]));
        Assert.Equal("Refused the followed users change too often", await probe.Next("Refused"));

        Assert.Equal([$"Status {a} 0", $"Status {a} 0", $"Status {b} 0", $"Status {c} 0", $"Status {d} 0"],
            probe.Log.All.Where(l => l.StartsWith("Status", StringComparison.Ordinal)).Order());
    }

    [Fact]
    public async Task A_sender_beyond_its_private_message_rate_is_refused_alike_whoever_the_target_is()
    {
        // A burst of three, and nothing more within the test.
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.Realtime.PrivateMessagesPerSecond = 0.75);
        await using var sender = await OnlineAsync(server);
        await using var victim = await OnlineAsync(server);

        sender.Do(c =>
        {
            c.SendPrivateMessage(victim.Player.Id, "one");
            c.SendPrivateMessage("nobody-" + Guid.NewGuid(), "two");
            c.SendPrivateMessage(victim.Player.Id, "three");
            for (var i = 0; i < 3; i++) c.SendPrivateMessage(i == 1 ? victim.Player.Id : "nobody", "beyond");
        });
        for (var i = 0; i < 3; i++) Assert.Equal("Refused too many private messages", await sender.Next("Refused"));
        Assert.Equal($"Private {sender.Player.Id} one", await victim.Next("Private"));
        Assert.Equal($"Private {sender.Player.Id} three", await victim.Next("Private"));
    }

    [Fact]
    public async Task A_private_message_flood_costs_a_slow_reader_messages_with_their_count_and_never_the_connection()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options =>
        {
            // Rates that let the flood through, so that only the slow reading limits it.
            options.Realtime.PrivateMessagesPerSecond = 1_000_000;
            options.Realtime.ReceivedPrivateMessagesPerSecond = 1_000_000;
            options.Realtime.FramesPerSecond = 1_000_000;
            options.Realtime.FrameBurst = 1_000_000;
            options.Realtime.MaxQueuedPrivateMessages = 64;
        });
        await using var flooder = await OnlineAsync(server);
        var victim = await server.NewPlayerAsync();
        using var raw = await SlowChatReaderAsync(server, victim);

        // More than the sockets' buffers hold while the victim reads nothing: batches until the server starts losing them.
        var filler = new string('x', 490);
        var flood = 0;
        var losing = $"Chat user {victim.Id} is losing private messages";
        for (var batch = 0; !server.Logs.Lines.Any(l => l.Contains(losing)); batch++)
        {
            Assert.True(batch < 40, "the server never lost a message to the slow reader");
            var first = flood;
            flooder.Do(c =>
            {
                for (var i = first; i < first + 1000; i++) c.SendPrivateMessage(victim.Id, $"{i} {filler}");
            });
            flood += 1000;
            for (var wait = 0; wait < 50 && !server.Logs.Lines.Any(l => l.Contains(losing)); wait++) await Task.Delay(20);
        }

        // The victim reads again; the flooder goes on until a message reaches it.
        var received = new Recorder<(string Kind, int Value)>();
        var reading = ReadChatAsync(raw, received);
        var next = flood;
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(100));
        var probing = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var number = Interlocked.Increment(ref next) - 1;
                flooder.Do(c => c.SendPrivateMessage(victim.Id, $"{number} probe"));
                await Task.Delay(50);
            }
        });
        // Megabytes wait in the sockets' buffers: on a busy machine reading them takes a while.
        await received.NextAsync(e => e.Kind == "message" && e.Value >= flood, "a message sent after the flood", TimeSpan.FromSeconds(90));
        stop.Cancel();
        await probing;

        // Every message up to the first one after the flood arrived or was counted as lost, in order.
        var expected = 0;
        var lost = 0;
        foreach (var (kind, value) in received.All)
        {
            if (kind == "lost")
            {
                expected += value;
                lost += value;
                continue;
            }
            Assert.Equal(expected, value);
            expected = value + 1;
            if (value >= flood) break;
        }
        Assert.InRange(lost, 1, expected);
        Assert.Equal(WebSocketState.Open, raw.State);
        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains("reads too slowly"));
        Assert.False(reading.IsCompleted);
    }

    /// <summary>A chat connection that authenticates and then reads nothing, through a small receive buffer.</summary>
    private static async Task<ClientWebSocket> SlowChatReaderAsync(TestServer server, OnlinePlayer player)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellation) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
                await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        var raw = new ClientWebSocket();
        await raw.ConnectAsync(new Uri(server.BaseAddress.ToString().Replace("http", "ws") + "chat"), new HttpMessageInvoker(handler), TestContext.Current.CancellationToken);
        await raw.SendAsync(Frame.Build(ChatOps.Authenticate, 3, (ref MessagePackWriter w) => { w.Write(player.Id); w.Write(player.Id); w.Write(player.Token); }),
            WebSocketMessageType.Binary, true, TestContext.Current.CancellationToken);
        // Online once the server says so: a message sent before that finds the user offline and is dropped unseen.
        var buffer = new byte[64];
        var connected = await raw.ReceiveAsync(buffer.AsMemory(), TestContext.Current.CancellationToken);
        var reader = new MessagePackReader(buffer.AsMemory(0, connected.Count));
        Assert.Equal(ChatOps.Connected, Frame.ReadHeader(ref reader).Kind);
        return raw;
    }

    /// <summary>Reads private messages (by their leading number) and loss counts until the socket closes.</summary>
    private static async Task ReadChatAsync(ClientWebSocket raw, Recorder<(string Kind, int Value)> received)
    {
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                result = await raw.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close) return;
                length += result.Count;
            }
            while (!result.EndOfMessage);
            var reader = new MessagePackReader(buffer.AsMemory(0, length));
            var (kind, _) = Frame.ReadHeader(ref reader);
            if (kind == ChatOps.PrivateMessagesLost) received.Add(("lost", reader.ReadInt32()));
            else if (kind == ChatOps.PrivateMessage)
            {
                reader.ReadString();
                var text = reader.ReadString()!;
                received.Add(("message", int.Parse(text[..text.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture)));
            }
        }
    }
}

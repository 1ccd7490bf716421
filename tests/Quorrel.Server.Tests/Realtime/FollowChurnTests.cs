using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Security.Cryptography;
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>
/// Connections that replace a whole followed list of strangers every frame, as fast as the frame rate lets them,
/// measured on the server process itself against its own idle figures.
/// </summary>
public sealed class FollowChurnTests
{
    private const int Connections = 4;
    private static readonly TimeSpan Churn = TimeSpan.FromSeconds(5);

    [Fact]
    public async Task Followed_list_churn_keeps_the_server_within_a_core_or_so_and_its_memory_near_its_idle_size()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The process's figures are read from /proc.");
        await using var server = await ServerProcess.StartAsync();
        var players = new List<OnlinePlayer>();
        for (var i = 0; i < Connections; i++) players.Add(await server.NewPlayerAsync());
        // One short round first, so that start-up work (compiling, the first grains) is not counted as churn.
        await ChurnAsync(server, players, TimeSpan.FromSeconds(1));
        await Task.Delay(TimeSpan.FromSeconds(2));

        var idleFrom = ProcessFigures.Of(server.Id);
        await Task.Delay(TimeSpan.FromSeconds(2));
        var idle = ProcessFigures.Of(server.Id);

        var rounds = await ChurnAsync(server, players, Churn);
        var churned = ProcessFigures.Of(server.Id);
        await Task.Delay(TimeSpan.FromSeconds(3));
        var after = ProcessFigures.Of(server.Id);

        var cores = (churned.Cpu - idle.Cpu).TotalSeconds / (churned.At - idle.At).TotalSeconds;
        var idleCores = (idle.Cpu - idleFrom.Cpu).TotalSeconds / (idle.At - idleFrom.At).TotalSeconds;
        var output = $"churn {rounds} lists: {cores:F2} cores (idle {idleCores:F3}); resident {idle.ResidentMiB} MiB idle, {churned.ResidentMiB} churning, {after.ResidentMiB} after";
        TestContext.Current.TestOutputHelper?.WriteLine(output);
        Assert.True(rounds > 100, output);
        // Unbounded, one such connection took four cores.
        Assert.True(cores < 1.5, output);
        Assert.True(churned.ResidentMiB < 1.5 * idle.ResidentMiB && after.ResidentMiB < 1.5 * idle.ResidentMiB, output);
        Assert.False(server.HasExited);
    }

    /// <summary>Every connection sends a fresh list of 1,000 unknown ids up to 250 times a second, reconnecting when the server closes it; answers how many lists were sent.</summary>
    private static async Task<int> ChurnAsync(ServerProcess server, IReadOnlyList<OnlinePlayer> players, TimeSpan length)
    {
        var sent = 0;
        var until = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(async player =>
        {
            while (until.Elapsed < length)
            {
                using var socket = await ConnectAsync(server, player);
                var draining = DrainAsync(socket);
                var paced = Stopwatch.StartNew();
                for (var frame = 0; until.Elapsed < length && socket.State == WebSocketState.Open; frame++)
                {
                    try
                    {
                        await socket.SendAsync(FollowList(), WebSocketMessageType.Binary, true, CancellationToken.None);
                    }
                    catch (WebSocketException)
                    {
                        break;
                    }
                    Interlocked.Increment(ref sent);
                    var due = TimeSpan.FromSeconds((frame + 1) / 250.0) - paced.Elapsed;
                    if (due > TimeSpan.Zero) await Task.Delay(due);
                }
                socket.Abort();
                await draining;
            }
        }));
        return sent;
    }

    private static async Task<ClientWebSocket> ConnectAsync(ServerProcess server, OnlinePlayer player)
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(server.BaseAddress.ToString().Replace("http", "ws") + "chat"), CancellationToken.None);
        await socket.SendAsync(Frame.Build(ChatOps.Authenticate, 3, (ref MessagePackWriter w) => { w.Write(player.Id); w.Write(player.Id); w.Write(player.Token); }),
            WebSocketMessageType.Binary, true, CancellationToken.None);
        return socket;
    }

    private static byte[] FollowList() => Frame.Build(ChatOps.SetFriends, 1, (ref MessagePackWriter w) =>
    {
        w.WriteArrayHeader(1000);
        for (var i = 0; i < 1000; i++) w.Write(Convert.ToHexString(RandomNumberGenerator.GetBytes(8)));
    }, sizeHint: 18_000);

    private static async Task DrainAsync(ClientWebSocket socket)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while ((await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    /// <summary>A process's CPU time and resident memory from /proc, and when they were read.</summary>
    private sealed record ProcessFigures(TimeSpan Cpu, long ResidentMiB, TimeSpan At)
    {
        private static readonly Stopwatch Clock = Stopwatch.StartNew();

        public static ProcessFigures Of(int pid)
        {
            // utime and stime are the 14th and 15th fields, after the command name in parentheses.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            var resident = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            var kib = long.Parse(resident.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            // The kernel reports CPU time in ticks of 1/100 s on Linux.
            return new ProcessFigures(TimeSpan.FromSeconds(ticks / 100.0), kib / 1024, Clock.Elapsed);
        }
    }
}

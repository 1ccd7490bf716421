using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Services.Realtime;

namespace Quorrel.Realtime.Bench;

/// <summary>
/// N rooms of two players relaying events as a match does: the shooter sends a cue rotation every
/// frame (60 per second) and a 48-vector ball snapshot every 0.08 s; the watcher receives. Each
/// room's events arrive in order, so a queue of send times per room gives each arrival's latency.
/// </summary>
public static class RelayRun
{
    private const double FrameSeconds = 1 / 60.0;
    private const double SnapshotSeconds = 0.08;

    private sealed class Room(RealtimeClient shooter, RealtimeClient watcher)
    {
        public RealtimeClient Shooter { get; } = shooter;
        public RealtimeClient Watcher { get; } = watcher;
        public ConcurrentQueue<long> Sent { get; } = new();
        public double NextFrame;
        public double NextSnapshot;
    }

    public static async Task RunAsync(Players players, ServerProcess server, int rooms, TimeSpan warmup, TimeSpan measured)
    {
        var histogram = new LatencyHistogram();
        var measuring = false;
        var list = new List<Room>();
        var random = new Random(rooms);
        using var gate = new SemaphoreSlim(64);
        var tasks = Enumerable.Range(0, rooms).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                var shooter = await players.ConnectAsync($"s{rooms}-{i}") ?? throw new InvalidOperationException("A shooter could not connect.");
                var watcher = await players.ConnectAsync($"w{rooms}-{i}") ?? throw new InvalidOperationException("A watcher could not connect.");
                var room = new Room(shooter, watcher);
                await JoinAsync(shooter, c => c.CreateRoom($"bench-{rooms}-{i}", new RoomOptions { MaxPlayers = 2, IsVisible = false }));
                await JoinAsync(watcher, c => c.JoinRoom($"bench-{rooms}-{i}"));
                watcher.EventReceived += _ =>
                {
                    if (room.Sent.TryDequeue(out var sent) && Volatile.Read(ref measuring)) histogram.Record(sent);
                };
                lock (list) list.Add(room);
            }
            finally
            {
                gate.Release();
            }
        });
        await Task.WhenAll(tasks);
        foreach (var room in list)
        {
            room.NextFrame = random.NextDouble() * FrameSeconds;
            room.NextSnapshot = random.NextDouble() * SnapshotSeconds;
        }

        var snapshot = Enumerable.Range(0, 48).Select(i => new Vector3(i, i, i)).ToArray();
        var clock = Stopwatch.StartNew();
        var end = warmup + measured;
        // Several sending threads, as many games would be: a send on loopback runs on the sender's thread.
        var drivers = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        var threads = Enumerable.Range(0, drivers).Select(d => new Thread(() =>
        {
            var mine = list.Where((_, i) => i % drivers == d).ToList();
            var rotation = 0f;
            while (clock.Elapsed < end)
            {
                var now = clock.Elapsed.TotalSeconds;
                foreach (var room in mine)
                {
                    while (room.NextFrame <= now)
                    {
                        room.Sent.Enqueue(Stopwatch.GetTimestamp());
                        room.Shooter.RaiseEvent(7, new Quaternion(0, 0, rotation += 0.001f, 1));
                        room.NextFrame += FrameSeconds;
                    }
                    while (room.NextSnapshot <= now)
                    {
                        room.Sent.Enqueue(Stopwatch.GetTimestamp());
                        room.Shooter.RaiseEvent(5, snapshot);
                        room.NextSnapshot += SnapshotSeconds;
                    }
                }
                Thread.Sleep(1);
            }
        })
        { IsBackground = true }).ToList();
        foreach (var thread in threads) thread.Start();
        while (clock.Elapsed < warmup) await Task.Delay(10);
        var before = server.Stats();
        Volatile.Write(ref measuring, true);
        foreach (var thread in threads) thread.Join();
        Volatile.Write(ref measuring, false);
        var after = server.Stats();
        var events = histogram.Count;
        var cpuPerThousand = (after.Cpu - before.Cpu).TotalMilliseconds / Math.Max(1, events) * 1000;
        Console.WriteLine($"rooms {rooms,5} ({2 * rooms} connections): {events / measured.TotalSeconds,9:F0} events/s, " +
            $"latency p50 {histogram.Percentile(0.5),5} µs p99 {histogram.Percentile(0.99),6} µs p99.9 {histogram.Percentile(0.999),6} µs, " +
            $"server CPU {cpuPerThousand:F1} ms per 1000 events");
        foreach (var room in list)
        {
            room.Shooter.Dispose();
            room.Watcher.Dispose();
        }
    }

    internal static async Task JoinAsync(RealtimeClient client, Action<RealtimeClient> join)
    {
        var joined = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var callbacks = new JoinCallbacks(joined);
        client.AddCallbackTarget(callbacks);
        join(client);
        await joined.Task.WaitAsync(TimeSpan.FromSeconds(30));
        client.RemoveCallbackTarget(callbacks);
    }

    private sealed class JoinCallbacks(TaskCompletionSource joined) : IRealtimeCallbacks
    {
        public void OnJoinedRoom() => joined.TrySetResult();
        public void OnCreateRoomFailed(short returnCode, string message) => joined.TrySetException(new InvalidOperationException(message));
        public void OnJoinRoomFailed(short returnCode, string message) => joined.TrySetException(new InvalidOperationException(message));
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using MessagePack;
using Quorrel.Contracts.Realtime;

namespace Quorrel.Realtime.Bench;

/// <summary>What one relay run measured.</summary>
public sealed record RelayResult(string Target, int Rooms, double EventsPerSecond, long P50, long P99, long P999, double CpuMsPerThousand)
{
    public override string ToString() =>
        $"{Target,-10} rooms {Rooms,5} ({2 * Rooms} connections): {EventsPerSecond,9:F0} events/s, " +
        $"latency p50 {P50,5} µs p99 {P99,6} µs p99.9 {P999,6} µs, server CPU {CpuMsPerThousand:F1} ms per 1000 events";
}

/// <summary>
/// N rooms of two players relaying events as a match does: the shooter sends a cue rotation every frame (60 per
/// second) and a 48-vector ball snapshot every 0.08 s; the watcher receives. The frames and the client code are the
/// same whichever relay is driven. Each room's events arrive in order, so a queue of send times per room gives each
/// arrival's latency.
/// </summary>
public static class RelayRun
{
    /// <summary>
    /// With the snapshots this makes 60 + 12.5 = 72.5 events per second and room, so 100 rooms
    /// should show about 7250 events/s when the server keeps up.
    /// </summary>
    private const double FrameSeconds = 1 / 60.0;
    private const double SnapshotSeconds = 0.08;

    private sealed class Room(BenchSocket shooter, BenchSocket watcher)
    {
        public BenchSocket Shooter { get; } = shooter;
        public BenchSocket Watcher { get; } = watcher;
        public ConcurrentQueue<long> Sent { get; } = new();
        public double NextFrame;
        public double NextSnapshot;
    }

    public static async Task<RelayResult> RunAsync(IRelayTarget target, int rooms, TimeSpan warmup, TimeSpan measured, int run)
    {
        var histogram = new LatencyHistogram();
        var measuring = false;
        var list = new List<Room>();
        using var gate = new SemaphoreSlim(64);
        await Task.WhenAll(Enumerable.Range(0, rooms).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                var (shooter, watcher) = await target.PairAsync($"bench-{run}-{rooms}-{i}");
                var room = new Room(shooter, watcher);
                watcher.Received = _ =>
                {
                    if (room.Sent.TryDequeue(out var sent) && Volatile.Read(ref measuring)) histogram.Record(sent);
                };
                watcher.StartReading();
                shooter.StartReading();
                lock (list) list.Add(room);
            }
            finally
            {
                gate.Release();
            }
        }));
        var random = new Random(rooms);
        foreach (var room in list)
        {
            room.NextFrame = random.NextDouble() * FrameSeconds;
            room.NextSnapshot = random.NextDouble() * SnapshotSeconds;
        }

        var snapshot = Event(5, Enumerable.Range(0, 48).Select(i => new Vector3(i, i, i)).ToArray());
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
                        var frame = Event(7, new Quaternion(0, 0, rotation += 0.001f, 1));
                        room.Sent.Enqueue(Stopwatch.GetTimestamp());
                        room.Shooter.Send(frame);
                        room.NextFrame += FrameSeconds;
                    }
                    while (room.NextSnapshot <= now)
                    {
                        room.Sent.Enqueue(Stopwatch.GetTimestamp());
                        room.Shooter.Send(snapshot);
                        room.NextSnapshot += SnapshotSeconds;
                    }
                }
                Thread.Sleep(1);
            }
        })
        { IsBackground = true }).ToList();
        foreach (var thread in threads) thread.Start();
        while (clock.Elapsed < warmup) await Task.Delay(10);
        var before = target.Process.Stats();
        Volatile.Write(ref measuring, true);
        foreach (var thread in threads) thread.Join();
        Volatile.Write(ref measuring, false);
        var after = target.Process.Stats();
        var events = histogram.Count;
        var result = new RelayResult(target.Name, rooms, events / measured.TotalSeconds, histogram.Percentile(0.5), histogram.Percentile(0.99),
            histogram.Percentile(0.999), (after.Cpu - before.Cpu).TotalMilliseconds / Math.Max(1, events) * 1000);
        await Task.WhenAll(list.Select(async room =>
        {
            await room.Shooter.DisposeAsync();
            await room.Watcher.DisposeAsync();
        }));
        return result;
    }

    /// <summary>The frame a game sends to raise an event: the same bytes go to either relay.</summary>
    private static byte[] Event(byte code, object content) => Frame.Build(RealtimeOps.RaiseEvent, 2, (ref MessagePackWriter w) =>
    {
        w.Write(code);
        EventContent.Write(ref w, content);
    }, sizeHint: 640);
}

/*
 * Runs two timed phases one after the other against the same server process and prints how they
 * compare. RunAsync opens room pairs with PairsAsync, reads the server's CPU, plays the rooms
 * concurrently, reads the CPU again and disposes the pairs before the next phase opens its own.
 * Within a room the script is sequential: one side raises an event and the other waits for it in
 * its Player queue. Each verdict supplies the balls, cue ball and shooter of the next shot.
 */
using System.Diagnostics;
using System.Numerics;
using System.Threading.Channels;
using Quorrel.Contracts.Realtime;
using Quorrel.Services.Realtime;
using Quorrel.Table;

namespace Quorrel.Realtime.Bench;

/// <summary>
/// What the referee costs: rooms whose matches the server judges play a break and typical shots (the nearest ball
/// struck at power 30) with honest games' events around each (the watcher's report, the shooter's announcements),
/// against the same stroke event relayed plainly between the players of rooms without a match. Printed: the delay
/// from the stroke's sending to its arrival at the watcher and to the verdict's, and the server's CPU per shot (its
/// stroke, verdict, shot log row and announcements) and per plain relay, each as a ratio to the plain relay.
/// </summary>
public static class RefereeRun
{
    private const byte PlainCode = RoomEvents.BallSnapshot;

    private sealed class Player(RealtimeClient client)
    {
        public RealtimeClient Client { get; } = client;
        /// <summary>
        /// One unbounded queue for all codes keeps arrival order and lets the client's event
        /// callback write without waiting.
        /// </summary>
        public Channel<RoomEventData> Events { get; } = Channel.CreateUnbounded<RoomEventData>();
        /// <summary>
        /// Read at each use, because the Player is built before its client joins a room.
        /// </summary>
        public int Actor => Client.LocalPlayer!.ActorNumber;

        /// <summary>
        /// Events with other codes are taken off the queue and lost, so callers must wait for codes
        /// in the order they arrive.
        /// </summary>
        public async Task<RoomEventData> NextAsync(byte code)
        {
            while (true)
            {
                // The 30 seconds start again with each event read; a silent queue ends in a
                // TimeoutException, which fails the run.
                var e = await Events.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));
                if (e.Code == code) return e;
            }
        }
    }

    public static async Task RunAsync(Players players, ServerProcess server, int rooms, int shotsPerRoom)
    {
        var plain = new LatencyHistogram();
        var stroke = new LatencyHistogram();
        var verdict = new LatencyHistogram();

        var plainPairs = await PairsAsync(players, rooms, "plain", table: null);
        // Taken after the pairs have joined, so connecting and joining stay out of the CPU per
        // relay.
        var before = server.Stats();
        await Task.WhenAll(plainPairs.Select(p => PlainAsync(p.Owner, p.Guest, shotsPerRoom, plain)));
        // Milliseconds per relay: 40 ms over 50 rooms of 8 strokes is 40 / 400 = 0.1, printed as
        // 100 µs.
        var plainCpu = (server.Stats().Cpu - before.Cpu).TotalMilliseconds / Math.Max(1, plain.Count);
        Dispose(plainPairs);

        var tablePairs = await PairsAsync(players, rooms, "referee", table: 1);
        before = server.Stats();
        var shots = await Task.WhenAll(tablePairs.Select(p => RefereedAsync(p.Owner, p.Guest, shotsPerRoom, stroke, verdict)));
        // Divides by the shots really played, since a match that ends early returns fewer than
        // shotsPerRoom.
        var shotCpu = (server.Stats().Cpu - before.Cpu).TotalMilliseconds / Math.Max(1, shots.Sum());
        Dispose(tablePairs);

        Console.WriteLine($"referee, {rooms} rooms, {shots.Sum()} shots (a break and typical shots):");
        Console.WriteLine($"  stroke to the watcher: plain relay p50 {plain.Percentile(0.5)} µs p99 {plain.Percentile(0.99)} µs; " +
            $"refereed p50 {stroke.Percentile(0.5)} µs p99 {stroke.Percentile(0.99)} µs " +
            $"({Ratio(stroke.Percentile(0.5), plain.Percentile(0.5))} × at p50, {Ratio(stroke.Percentile(0.99), plain.Percentile(0.99))} × at p99)");
        Console.WriteLine($"  stroke to the watcher's verdict: p50 {verdict.Percentile(0.5)} µs p99 {verdict.Percentile(0.99)} µs " +
            $"({Ratio(verdict.Percentile(0.5), plain.Percentile(0.5))} × the plain relay at p50)");
        Console.WriteLine($"  server CPU: {plainCpu * 1000:F0} µs per plain relay, {shotCpu * 1000:F0} µs per refereed shot with its events " +
            $"({Ratio(shotCpu, plainCpu)} × the plain relay)");
    }

    /// <summary>
    /// The floor on the reference keeps a zero percentile or CPU reading from dividing by zero.
    /// </summary>
    private static string Ratio(double value, double reference) => (value / Math.Max(1e-9, reference)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The plain relay: the same stroke content, on a code the server relays without reading it.</summary>
    private static async Task PlainAsync(Player shooter, Player watcher, int count, LatencyHistogram latency)
    {
        var content = Stroke(new Vector2(TableGeometry.CueBallStart.X, TableGeometry.CueBallStart.Y), 0, ShotStroke.MaxPower);
        for (var i = 0; i < count; i++)
        {
            var sent = Stopwatch.GetTimestamp();
            shooter.Client.RaiseEvent(PlainCode, content);
            // The next stroke waits for this arrival, so a room has only one plain event under way
            // at a time.
            await watcher.NextAsync(PlainCode);
            latency.Record(sent);
        }
    }

    /// <summary>A refereed match: the rack, then shots with honest games' events around each, until the count or the end.</summary>
    private static async Task<int> RefereedAsync(Player owner, Player guest, int count, LatencyHistogram strokeLatency, LatencyHistogram verdictLatency)
    {
        // The seed depends only on the actor number and shot count, so equal settings give equal
        // racks: actor 1 with 8 shots seeds 39.
        owner.Client.RaiseEvent(RoomEvents.RackPositions, Rack.Build(TableGeometry.RackApex, StandardTable.BallDiameter, new Random(owner.Actor * 31 + count)));
        await guest.NextAsync(RoomEvents.RackPositions);
        var cueBall = new Vector2(TableGeometry.CueBallStart.X, TableGeometry.CueBallStart.Y);
        Vector2?[]? balls = null;
        var (shooter, watcher) = (owner, guest);
        for (var shot = 0; shot < count; shot++)
        {
            var content = balls is null ? Stroke(cueBall, 0, ShotStroke.MaxPower) : TypicalShot(cueBall, balls);
            // Both latencies start from this one timestamp, so the verdict's figure includes the
            // time the stroke took to reach the watcher.
            var sent = Stopwatch.GetTimestamp();
            shooter.Client.RaiseEvent(RoomEvents.ShotImpulse, content);
            await watcher.NextAsync(RoomEvents.ShotImpulse);
            strokeLatency.Record(sent);
            var v = (ShotVerdict)(await watcher.NextAsync(RoomEvents.ShotVerdict)).CustomData!;
            verdictLatency.Record(sent);
            await shooter.NextAsync(RoomEvents.ShotVerdict);

            watcher.Client.RaiseEvent(RoomEvents.ReplaySettled, null);
            await shooter.NextAsync(RoomEvents.ReplaySettled);
            foreach (var (code, announced) in Announcements(v)) shooter.Client.RaiseEvent(code, announced);
            // The list closes with a win, loss or turn event, so it is never empty; waiting for
            // that last one drops the earlier announcements from the watcher's queue.
            await watcher.NextAsync(Announcements(v)[^1].Code);
            if (v.MatchOver) return shot + 1;
            balls = v.Balls;
            // Needs a cue ball position in every verdict that lets the match go on; a null here
            // would throw.
            cueBall = v.Balls[0]!.Value;
            if (v.NextPlayer != shooter.Actor) (shooter, watcher) = (watcher, shooter);
        }
        return count;
    }

    /// <summary>The nearest object ball struck full on at power 30 with cue 0.</summary>
    private static Vector3[] TypicalShot(Vector2 cueBall, Vector2?[] balls)
    {
        // Index 0 is the cue ball and null entries are skipped; First throws if no object ball is
        // left.
        var nearest = balls.Skip(1).Where(b => b is not null).Select(b => b!.Value).OrderBy(b => Vector2.Distance(b, cueBall)).First();
        // Atan2 gives the angle from the cue ball to the target: a ball 1 right and 1 up is struck
        // at 45 degrees.
        return Stroke(cueBall, MathF.Atan2(nearest.Y - cueBall.Y, nearest.X - cueBall.X) * 180 / MathF.PI, 30);
    }

    /// <summary>
    /// The content is two vectors, the impulse and then the cue ball's position; 0 degrees points
    /// along +X.
    /// </summary>
    private static Vector3[] Stroke(Vector2 cueBall, float degrees, int power)
    {
        var radians = degrees * MathF.PI / 180f;
        var direction = ShotStroke.Direction(new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0));
        return [ShotStroke.Impulse(direction, power, 0), new Vector3(cueBall, TableGeometry.BallZ)];
    }

    /// <summary>What an honest shooter's game announces once the watcher's replay rests.</summary>
    private static List<(byte Code, object? Content)> Announcements(ShotVerdict v)
    {
        // Order matters, as the caller waits for the last entry. A foul with text and no group
        // taken gives BreakDone, FaultMessage, TurnToWatcher.
        var events = new List<(byte, object?)>();
        var cue = new Vector3(v.Balls[0] ?? Vector2.Zero, -1);
        if (!v.MatchOver) events.Add((RoomEvents.BreakDone, 1));
        if (v.GroupTaken != VerdictGroupTaken.None) events.Add((RoomEvents.GroupsAssigned, v.GroupTaken == VerdictGroupTaken.Stripes));
        if (v.MatchOver) events.Add((v.Result == VerdictResult.ShooterWon ? RoomEvents.ShooterWon : RoomEvents.ShooterLost, null));
        else if (v.Foul)
        {
            if (v.FoulText.Length > 0) events.Add((RoomEvents.FaultMessage, v.FoulText));
            events.Add((RoomEvents.TurnToWatcher, cue));
        }
        else events.Add((RoomEvents.TurnStays, cue));
        return events;
    }

    private static async Task<List<(Player Owner, Player Guest)>> PairsAsync(Players players, int rooms, string kind, int? table)
    {
        var pairs = new List<(Player, Player)>();
        using var gate = new SemaphoreSlim(32);
        await Task.WhenAll(Enumerable.Range(0, rooms).Select(async i =>
        {
            // At most 32 rooms connect and join at once.
            await gate.WaitAsync();
            try
            {
                // The first letter of the kind keeps the phases' player ids apart: "po0" and "ro0"
                // for the owners of room 0.
                var owner = new Player(await players.ConnectAsync($"{kind[0]}o{i}") ?? throw new InvalidOperationException("A player could not connect."));
                var guest = new Player(await players.ConnectAsync($"{kind[0]}g{i}") ?? throw new InvalidOperationException("A player could not connect."));
                // Subscribed before joining, so events raised from the join onwards reach the
                // queue.
                owner.Client.EventReceived += e => owner.Events.Writer.TryWrite(e);
                guest.Client.EventReceived += e => guest.Events.Writer.TryWrite(e);
                var name = $"{kind}-{i}-{Guid.NewGuid():N}";
                var options = table is { } t ? TableRooms.Private(t) : new RoomOptions { MaxPlayers = 2, IsVisible = false };
                // The owner's create must finish first, because the guest joins the room by its
                // name.
                await RoomJoin.JoinAsync(owner.Client, c => c.CreateRoom(name, options));
                await RoomJoin.JoinAsync(guest.Client, c => c.JoinRoom(name));
                // The rooms finish on different threads, and List is not built for concurrent
                // adds; the pairs end up in order of completion.
                lock (pairs) pairs.Add((owner, guest));
            }
            finally
            {
                gate.Release();
            }
        }));
        // A table room's match is recorded as its second player joins; give the records a moment.
        if (table is not null) await Task.Delay(500);
        return pairs;
    }

    private static void Dispose(List<(Player Owner, Player Guest)> pairs)
    {
        foreach (var (owner, guest) in pairs)
        {
            owner.Client.Dispose();
            guest.Client.Dispose();
        }
    }
}

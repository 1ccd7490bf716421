using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Matches;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Server.Tests.Realtime;
using Quorrel.Table;

namespace Quorrel.Server.Tests.Referee;

/// <summary>
/// A hidden table room with its match and its two players, as raw room clients that send what a test tells them:
/// the owner (actor 1, who breaks) and the guest (actor 2).
/// </summary>
public sealed class RefereedRoom : IAsyncDisposable
{
    private RefereedRoom(TestServer server, int table, RoomProbe owner, RoomProbe guest, string match)
    {
        Server = server;
        Table = table;
        Owner = owner;
        Guest = guest;
        Match = match;
    }

    public TestServer Server { get; }
    public int Table { get; }
    public string Name => Owner.Client.CurrentRoom!.Name;
    public RoomProbe Owner { get; }
    public RoomProbe Guest { get; }
    public string Match { get; }

    public static async Task<RefereedRoom> OpenAsync(TestServer server, int table = 1, OnlinePlayer? ownerPlayer = null)
    {
        var owner = await server.RoomClientAsync(ownerPlayer);
        var guest = await server.RoomClientAsync();
        owner.Client.CreateRoom("referee-" + Guid.NewGuid(), TableRooms.Private(table));
        await owner.Next("JoinedRoom");
        guest.Client.JoinRoom(owner.Client.CurrentRoom!.Name);
        await guest.Next("JoinedRoom");
        var line = await owner.Next("Properties match=");
        return new RefereedRoom(server, table, owner, guest, line["Properties match=".Length..]);
    }

    /// <summary>Both players send their ready event and each has the other's: the match's game has started.</summary>
    public async Task StartAsync()
    {
        Owner.Client.RaiseEvent(RoomEvents.ReadyWithCue, "0");
        Guest.Client.RaiseEvent(RoomEvents.ReadyWithCue, "0");
        await Guest.Events.NextAsync(e => e.Code == RoomEvents.ReadyWithCue);
        await Owner.Events.NextAsync(e => e.Code == RoomEvents.ReadyWithCue);
    }

    public RoomProbe Other(RoomProbe probe) => probe == Owner ? Guest : Owner;

    public static Vector3[] StandardRack(int seed = 7) => Rack.Build(TableGeometry.RackApex, StandardTable.BallDiameter, new Random(seed));

    /// <summary>The owner sends the rack and the guest has it.</summary>
    public async Task RackAsync(Vector3[]? rack = null)
    {
        Owner.Client.RaiseEvent(RoomEvents.RackPositions, rack ?? StandardRack());
        await Guest.Events.NextAsync(e => e.Code == RoomEvents.RackPositions);
    }

    /// <summary>A stroke event of <paramref name="impulse"/> along <paramref name="degrees"/> from a cue ball at <paramref name="cueBall"/>, struck at its centre plus <paramref name="offset"/>.</summary>
    public static Vector3[] Stroke(Vector2 cueBall, float degrees, float impulse, Vector3 offset = default)
    {
        var radians = degrees * MathF.PI / 180f;
        var force = new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0) * impulse;
        return [force, new Vector3(cueBall, TableGeometry.BallZ) + offset];
    }

    public static Vector2 CueBallStart => new(TableGeometry.CueBallStart.X, TableGeometry.CueBallStart.Y);

    /// <summary>The breaker's full stroke from where the cue ball starts, straight at the rack.</summary>
    public static Vector3[] Break => Stroke(CueBallStart, 0, StrokeLimits.StrongestImpulse(0));

    /// <summary>A soft stroke away from the rack: it touches nothing (on the break an invalid break).</summary>
    public static Vector3[] Miss(Vector2 cueBall) => Stroke(cueBall, 180, 0.1f);

    /// <summary><paramref name="shooter"/> strokes; the watcher gets the stroke and both the verdict, which is answered.</summary>
    public async Task<ShotVerdict> StrokeAsync(RoomProbe shooter, Vector3[] shot)
    {
        shooter.Client.RaiseEvent(RoomEvents.ShotImpulse, shot);
        var relayed = await Other(shooter).Events.NextAsync(e => e.Code == RoomEvents.ShotImpulse);
        Assert.Equal(shot, relayed.CustomData);
        var verdict = (ShotVerdict)(await shooter.Events.NextAsync(e => e.Code == RoomEvents.ShotVerdict)).CustomData!;
        var watcherCopy = (ShotVerdict)(await Other(shooter).Events.NextAsync(e => e.Code == RoomEvents.ShotVerdict)).CustomData!;
        Assert.True(verdict.SameAs(watcherCopy));
        return verdict;
    }

    /// <summary>The watcher reports its replay settled and the shooter announces what the verdict says, as honest games do.</summary>
    public async Task AnnounceAsync(RoomProbe shooter, ShotVerdict verdict)
    {
        var watcher = Other(shooter);
        watcher.Client.RaiseEvent(RoomEvents.ReplaySettled, null);
        await shooter.Events.NextAsync(e => e.Code == RoomEvents.ReplaySettled);
        foreach (var (code, content) in HonestAnnouncements(verdict)) shooter.Client.RaiseEvent(code, content);
        var last = HonestAnnouncements(verdict)[^1].Code;
        await watcher.Events.NextAsync(e => e.Code == last);
    }

    /// <summary>What the shooter's game sends after the watcher's report, in order.</summary>
    public static List<(byte Code, object? Content)> HonestAnnouncements(ShotVerdict v)
    {
        var events = new List<(byte, object?)>();
        if (!v.MatchOver) events.Add((RoomEvents.BreakDone, 1));
        if (v.GroupTaken != VerdictGroupTaken.None) events.Add((RoomEvents.GroupsAssigned, v.GroupTaken == VerdictGroupTaken.Stripes));
        if (v.MatchOver) events.Add((v.Result == VerdictResult.ShooterWon ? RoomEvents.ShooterWon : RoomEvents.ShooterLost, null));
        else if (v.Foul)
        {
            if (v.FoulText.Length > 0) events.Add((RoomEvents.FaultMessage, v.FoulText));
            events.Add((RoomEvents.TurnToWatcher, new Vector3(v.Balls[0] ?? Vector2.Zero, -1)));
        }
        else events.Add((RoomEvents.TurnStays, new Vector3(v.Balls[0] ?? Vector2.Zero, -1)));
        return events;
    }

    /// <summary>
    /// <paramref name="sender"/> raises an event the server must refuse: answers the reason, once the other player has
    /// provably not received it (a cue rotation sent after it arrives first).
    /// </summary>
    public async Task<string> RefusedAsync(RoomProbe sender, byte code, object? content)
    {
        var other = Other(sender);
        var before = other.Events.All.Count;
        sender.Client.RaiseEvent(code, content);
        var line = await sender.Next($"Refused {code} ");
        var marker = new Quaternion(0, 0, Random.Shared.Next(), 1);
        sender.Client.RaiseEvent(RoomEvents.CueRotation, marker);
        await other.Events.NextAsync(e => e.Code == RoomEvents.CueRotation && Equals(e.CustomData, marker));
        Assert.DoesNotContain(other.Events.All.Skip(before), e => e.Code == code);
        return line[$"Refused {code} ".Length..];
    }

    public async Task<MatchRecord> RecordAsync() => (await Server.Service<MatchService>().FindAsync(Match, TestContext.Current.CancellationToken))!;

    public async ValueTask DisposeAsync()
    {
        await Owner.DisposeAsync();
        await Guest.DisposeAsync();
    }
}

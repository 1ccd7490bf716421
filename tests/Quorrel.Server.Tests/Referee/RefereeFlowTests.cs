/*
 * Runs the referee on a test server through the two raw clients of a `RefereedRoom`, and checks
 * that its verdicts, the events the players hear and the rows of the shot log agree. A test opens
 * a room, sends the rack and lets the owner break, in that order, then branches on the verdict's
 * next player, because the break decides who moves. The first three tests take a server from the
 * shared fixture; the last starts its own, because it changes the options and moves the clock.
 */
using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Referee;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Table;

namespace Quorrel.Server.Tests.Referee;

/// <summary>A shot through the referee: played as the table library plays it, told to both players, logged; lies and silences.</summary>
public sealed class RefereeFlowTests(SharedServers servers)
{
    /// <summary>
    /// Must match what the server holds after `OpenAsync` and `RackAsync` with their defaults:
    /// table 1 and the rack of the same default seed. Index 0 is the cue ball and 1 to 15 are the
    /// rack's balls, so another seed or table here would make the runner play a different break.
    /// </summary>
    private static TableState RackTable() => new()
    {
        Balls = [RefereedRoom.CueBallStart, .. RefereedRoom.StandardRack().Select(p => (Vector2?)new Vector2(p.X, p.Y))],
        Variant = TableVariant.ForTable(1),
        CueBallInHand = true,
    };

    [Fact]
    public async Task The_server_plays_a_stroke_as_the_table_library_does_and_both_players_hear_the_verdict_the_shot_log_keeps()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        await using var room = await RefereedRoom.OpenAsync(server);
        await room.RackAsync();

        var verdict = await room.StrokeAsync(room.Owner, RefereedRoom.Break);

        var expected = new ShotRunner().Run(RackTable(), new ImpulseStroke(RefereedRoom.Break[0], RefereedRoom.Break[1]));
        // The comparison starts at index 1 because a verdict may put the cue ball elsewhere than
        // where the runner left it.
        Assert.Equal(expected.Balls[1..], verdict.Balls[1..]);
        Assert.Equal((1, 1, expected.Outcome.Foul, expected.Outcome.FoulText, true), (verdict.ShotNumber, verdict.Shooter, verdict.Foul, verdict.FoulText, verdict.BreakPlayed));
        Assert.Equal(expected.Outcome.ShooterContinues ? 1 : 2, verdict.NextPlayer);

        var rows = await server.Service<ShotLog>().ReadAsync(room.Match, TestContext.Current.CancellationToken);
        // The rack takes row 0 and the break row 1, which is why the verdict above carries shot
        // number 1.
        Assert.Equal([0, 1], rows.Select(r => r.Number));
        var rack = rows[0].ReadVerdict();
        Assert.Equal(VerdictKind.Rack, rack.Kind);
        Assert.Equal(RackTable().Balls, rack.Balls);
        Assert.Null(rows[0].Stroke);
        Assert.True(rows[1].ReadVerdict().SameAs(verdict));
        var stroke = MatchShot.ReadFloats(rows[1].Stroke!);
        // The log keeps a stroke as six floats, the impulse's x, y and z and then the struck
        // point's, and they must come back exactly as sent.
        Assert.Equal([.. Floats(RefereedRoom.Break[0]), .. Floats(RefereedRoom.Break[1])], stroke);
        // The owner sent no hand events, yet the row holds a placement: the spot where the cue
        // ball starts.
        Assert.Equal(RefereedRoom.CueBallStart, new Vector2(MatchShot.ReadFloats(rows[1].Placement!)[0], MatchShot.ReadFloats(rows[1].Placement!)[1]));
    }

    [Fact]
    public async Task A_shooter_who_lies_about_the_turn_is_refused_and_the_watcher_hears_the_verdict_from_the_server()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        await using var room = await RefereedRoom.OpenAsync(server);
        await room.RackAsync();
        var verdict = await room.StrokeAsync(room.Owner, RefereedRoom.Break);
        // The owner waits for the guest's report before it speaks, the order `AnnounceAsync` keeps
        // too, so that the refusal below can only be about what is announced.
        room.Guest.Client.RaiseEvent(RoomEvents.ReplaySettled, null);
        await room.Owner.Events.NextAsync(e => e.Code == RoomEvents.ReplaySettled);

        // Picks the turn event that contradicts the verdict: after a foul the turn passes, so the
        // lie is `TurnStays`.
        var lie = verdict.ShooterContinues ? RoomEvents.TurnToWatcher : RoomEvents.TurnStays;
        // `RefusedAsync` also proves that the guest never got the lie, by sending a cue rotation
        // after it and waiting for that. The rotation therefore shows up among the guest's events
        // and is filtered out below.
        Assert.Equal(RoomEventRefusals.DisagreesWithVerdict, await room.RefusedAsync(room.Owner, lie, Vector3.Zero));

        // What the honest shooter would have said, in its order, from the server in the shooter's name.
        var told = room.Guest.Events.All.Where(e => e.Code is not (RoomEvents.CueRotation or RoomEvents.ShotImpulse or RoomEvents.ShotVerdict or RoomEvents.RackPositions)).ToList();
        var honest = RefereedRoom.HonestAnnouncements(verdict);
        Assert.Equal(honest.Select(h => h.Code), told.Select(e => e.Code));
        Assert.All(told, e => Assert.Equal(1, e.Sender));
        // Only the fault text and the group taken are compared by content; the other announcements
        // are checked by code, order and sender.
        Assert.Equal(honest.Where(h => h.Code is RoomEvents.FaultMessage or RoomEvents.GroupsAssigned).Select(h => h.Content),
            told.Where(e => e.Code is RoomEvents.FaultMessage or RoomEvents.GroupsAssigned).Select(e => e.CustomData));

        // The turn is the verdict's: the other player's stroke is refused.
        var (mover, other) = verdict.NextPlayer == 1 ? (room.Owner, room.Guest) : (room.Guest, room.Owner);
        Assert.Equal(RoomEventRefusals.NotYourTurn, await room.RefusedAsync(other, RoomEvents.ShotImpulse, RefereedRoom.Miss(verdict.Balls[0]!.Value)));
        // The rightful mover's stroke still goes through, so the refused one did not use up the
        // turn.
        await room.StrokeAsync(mover, RefereedRoom.Miss(verdict.Balls[0]!.Value));
    }

    [Fact]
    public async Task The_next_movers_stroke_before_the_shot_is_announced_brings_the_announcements_along_first()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        await using var room = await RefereedRoom.OpenAsync(server);
        await room.RackAsync();
        var verdict = await room.StrokeAsync(room.Owner, RefereedRoom.Break);
        room.Guest.Client.RaiseEvent(RoomEvents.ReplaySettled, null);
        await room.Owner.Events.NextAsync(e => e.Code == RoomEvents.ReplaySettled);

        // The shooter's game gives the next turn at once (or the watcher's comes): its stroke may overtake the announcements.
        var (mover, other) = verdict.NextPlayer == 1 ? (room.Owner, room.Guest) : (room.Guest, room.Owner);
        // Taken after the break's verdict has arrived and before the next stroke, so that what
        // follows is what this stroke brought. The owner has announced nothing itself.
        var watcherBefore = room.Guest.Events.All.Count;
        await room.StrokeAsync(mover, RefereedRoom.Miss(verdict.Balls[0]!.Value));

        var heard = room.Guest.Events.All.Skip(watcherBefore).Select(e => e.Code).Where(c => c is not (RoomEvents.ShotVerdict)).ToList();
        var expected = RefereedRoom.HonestAnnouncements(verdict).Select(h => h.Code).ToList();
        // The guest hears a relayed stroke only when the owner plays on; when the guest strokes,
        // the relay goes to the owner. The stroke is added last, so the equality also proves that
        // the announcements came before it.
        if (other == room.Guest) expected.Add(RoomEvents.ShotImpulse);
        Assert.Equal(expected, heard);
    }

    [Fact]
    public async Task Silent_games_do_not_hold_the_match_and_the_servers_clock_ends_a_turn_the_mover_never_ends()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options =>
        {
            // Only this test's sweeps act, on the clock it moves.
            options.Realtime.SweepInterval = TimeSpan.FromHours(1);
            options.Realtime.Referee.SweepInterval = TimeSpan.FromHours(1);
        });
        var deadlines = server.Service<RefereeDeadlines>();
        var referee = server.Options.Realtime.Referee;
        await using var room = await RefereedRoom.OpenAsync(server);
        await room.RackAsync();
        var verdict = await room.StrokeAsync(room.Owner, RefereedRoom.Break);
        // The sweep answers how many deadlines it acted on. Right after the break none is due, so
        // each 1 below belongs to the clock step just before it.
        Assert.Equal(0, await deadlines.SweepAsync());

        // The watcher never reports its replay settled: the shooter hears it from the server, in the watcher's name.
        server.Clock.Advance(TimeSpan.FromSeconds(40) + referee.ReplayLead + referee.ReplayGrace);
        Assert.Equal(1, await deadlines.SweepAsync());
        var report = await room.Owner.Events.NextAsync(e => e.Code == RoomEvents.ReplaySettled);
        Assert.Equal(2, report.Sender);

        // The shooter never announces the shot: the watcher hears the verdict from the server.
        server.Clock.Advance(referee.AnnouncementGrace);
        Assert.Equal(1, await deadlines.SweepAsync());
        var honest = RefereedRoom.HonestAnnouncements(verdict);
        foreach (var (code, _) in honest) Assert.Equal(1, (await room.Guest.Events.NextAsync(e => e.Code == code)).Sender);

        // The next mover never strokes: the server's clock ends the turn, 60 s, the cue's time (cue 0 adds none) and the grace.
        var (mover, other) = verdict.NextPlayer == 1 ? (room.Owner, room.Guest) : (room.Guest, room.Owner);
        // The turn began with the sweep that made the announcements, at the clock's present time.
        // With 60 s and 5 s of grace, the sweep at 64 s does nothing and the one at exactly 65 s
        // ends the turn.
        server.Clock.Advance(referee.TurnTime + referee.TurnGrace - TimeSpan.FromSeconds(1));
        Assert.Equal(0, await deadlines.SweepAsync());
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, await deadlines.SweepAsync());
        foreach (var probe in new[] { mover, other })
        {
            var timedOut = await probe.Events.NextAsync(e => e.Code == RoomEvents.TurnTimedOut);
            var table = (ShotVerdict)timedOut.CustomData!;
            // In a time-out verdict the shooter is the player whose time ran out. The other moves
            // next from the table as it lies, without the cue ball in hand.
            Assert.Equal((VerdictKind.TimeOut, verdict.NextPlayer, other.Client.LocalPlayer!.ActorNumber, false), (table.Kind, table.Shooter, table.NextPlayer, table.CueBallInHand));
            Assert.Equal(verdict.Balls, table.Balls);
        }
        Assert.Equal(verdict.NextPlayer, (await other.Events.NextAsync(e => e.Code == RoomEvents.TurnToWatcher)).Sender);
        Assert.Equal(RoomEventRefusals.NotYourTurn, await room.RefusedAsync(mover, RoomEvents.ShotImpulse, RefereedRoom.Miss(verdict.Balls[0]!.Value)));

        var rows = await server.Service<ShotLog>().ReadAsync(room.Match, TestContext.Current.CancellationToken);
        // Neither the announcements nor the refused stroke leave a row; the time-out does.
        Assert.Equal([VerdictKind.Rack, VerdictKind.Shot, VerdictKind.TimeOut], rows.Select(r => r.ReadVerdict().Kind));
    }

    private static float[] Floats(Vector3 v) => [v.X, v.Y, v.Z];
}

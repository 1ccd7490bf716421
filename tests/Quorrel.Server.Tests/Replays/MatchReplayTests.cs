/*
 * Plays matches on test servers and reads their replays back through the cloud function, as a
 * player who took no part in them. `PlayedMatchAsync` yields a decided match with its room, and
 * `PageAsync` and `AllPagesAsync` fetch the replay's rows. `AssertEachStrokeReplaysToItsVerdict`
 * then plays the strokes again with the table library, on tables that `TableBefore` rebuilds. A
 * row holds no table from before its stroke, so the rows must be whole and in log order: each
 * stroke starts from the verdict one row earlier.
 */
using System.Numerics;
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Realtime;
using Quorrel.Contracts.Replays;
using Quorrel.Server.Matches;
using Quorrel.Server.Referee;
using Quorrel.Server.Replays;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Server.Tests.Referee;
using Quorrel.Services.Backend;
using Quorrel.Table;

namespace Quorrel.Server.Tests.Replays;

/// <summary>A finished match's replay by its shareable id: what it carries, who may open it, and how long it is kept.</summary>
public sealed class MatchReplayTests(SharedServers servers)
{
    /// <summary>
    /// Lets the answer's property names differ in case from those of `ReplayPage`; a name that
    /// failed to match would leave its property at the default without an error.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    [Theory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task A_stranger_with_the_id_gets_the_whole_log_in_pages_and_each_stroke_replays_to_its_verdict(DatabaseKind kind)
    {
        // Small pages, so that the match's replay takes several of them.
        await using var server = await TestServer.StartAsync(kind, options => options.Replays.PageBytes = 400);
        var (match, _) = await PlayedMatchAsync(server);
        var stranger = await server.NewGuestAsync();

        var pages = await AllPagesAsync(stranger, match.ReplayId);
        // Both halves matter: more than one page shows that the replay is split, and more than one
        // row on the first shows that a page gathers rows.
        Assert.True(pages.Count > 1 && pages[0].Rows().Count > 1, $"The match took {pages.Count} pages.");
        // The guest loses in `PlayedMatchAsync`, so the winner is the owner, whom the page gives
        // as 0 although its actor number is 1.
        Assert.All(pages, p => Assert.Equal((match.ReplayId, 1, match.EndedAt!.Value, 0, MatchEndReasons.Decided), (p.Replay, p.Table, p.EndedAt, p.Winner, p.Reason)));
        // Times go out as UTC, which the game turns into the player's own.
        Assert.Equal(DateTimeKind.Utc, pages[0].EndedAt.Kind);
        var rows = pages.SelectMany(p => p.Rows()).ToList();

        var logged = await server.Service<ShotLog>().ReadAsync(match.Id, TestContext.Current.CancellationToken);
        // Equal numbers in equal order show that no row is lost or repeated where two pages meet.
        // This has to come before the `Zip` below, which would stop silently at the shorter list.
        Assert.Equal(logged.Select(r => r.Number), rows.Select(r => r.Number));
        Assert.All(logged.Zip(rows), pair => Assert.True(pair.First.ReadVerdict().SameAs(pair.Second.Verdict), $"Row {pair.First.Number} differs."));
        // Checks only which rows have a stroke; the strokes' values are tested by replaying them
        // at the end.
        Assert.Equal(logged.Select(r => r.Stroke is null), rows.Select(r => r.Stroke is null));
        Assert.Equal(VerdictKind.Rack, rows[0].Verdict.Kind);
        Assert.True(rows[^1].Verdict.MatchOver);

        AssertEachStrokeReplaysToItsVerdict(rows);
    }

    [Fact]
    public async Task A_stroke_after_a_turn_that_ran_out_replays_from_the_table_the_time_out_left()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options =>
        {
            // Only this test's sweeps act, on the clock it moves.
            options.Realtime.SweepInterval = TimeSpan.FromHours(1);
            options.Realtime.Referee.SweepInterval = TimeSpan.FromHours(1);
        });
        var deadlines = server.Service<RefereeDeadlines>();
        var referee = server.Options.Realtime.Referee;
        var room = await RefereedRoom.OpenAsync(server);
        await room.RackAsync();
        var verdict = await room.StrokeAsync(room.Owner, RefereedRoom.Break);
        // The next turn, and with it the mover's clock, starts once the shot is announced, so this
        // must come before the clock is advanced.
        await room.AnnounceAsync(room.Owner, verdict);

        // The next mover lets its time run out; the other player strokes from the table as it lies.
        var (mover, other) = verdict.NextPlayer == 1 ? (room.Owner, room.Guest) : (room.Guest, room.Owner);
        server.Clock.Advance(referee.TurnTime + referee.TurnGrace + TimeSpan.FromSeconds(1));
        Assert.Equal(1, await deadlines.SweepAsync());
        // The other player waits for the time-out before it strokes, since until then the turn is
        // still the mover's.
        await other.Events.NextAsync(e => e.Code == RoomEvents.TurnTimedOut);
        await room.StrokeAsync(other, RefereedRoom.Miss(verdict.Balls[0]!.Value));
        // The one who let the time run out leaves: the match is over, and its replay can be watched.
        mover.Client.LeaveRoom();
        // The room's end reaches the record some time after the client leaves, hence the polling.
        // The limit runs on real time because the server's clock moves only when the test advances
        // it.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!(await room.RecordAsync()).HasEnded)
        {
            Assert.True(DateTime.UtcNow < deadline, "the match did not end");
            await Task.Delay(20, TestContext.Current.CancellationToken);
        }

        var record = await room.RecordAsync();
        var rows = (await PageAsync(await server.NewGuestAsync(), record.ReplayId, 0)).Rows();
        Assert.Equal([VerdictKind.Rack, VerdictKind.Shot, VerdictKind.TimeOut, VerdictKind.Shot], rows.Select(r => r.Verdict.Kind));
        // The last stroke follows a time-out row whose shooter is the other player, so
        // `TableBefore` has to change sides there.
        AssertEachStrokeReplaysToItsVerdict(rows);
        await room.DisposeAsync();
    }

    /// <summary>Each stroke, played by the table library on the table the row before it left, ends where its verdict says.</summary>
    private static void AssertEachStrokeReplaysToItsVerdict(List<ReplayRow> rows)
    {
        // Starts at 1 because row 0 is the rack, which has no stroke and no row before it.
        for (var i = 1; i < rows.Count; i++)
        {
            // A time-out row has nothing to replay, but its verdict is still the starting table
            // for the row after it.
            if (rows[i].Stroke is not { } stroke) continue;
            var result = new ShotRunner().Run(TableBefore(rows[i - 1].Verdict, rows[i], table: 1), new ImpulseStroke(stroke.Force, stroke.Point));
            var verdict = rows[i].Verdict;
            Assert.Equal(verdict.Balls[1..], result.Balls[1..]);
            // The cue ball is compared only where the verdict left it as it came to rest;
            // otherwise its place in the verdict is not the one the runner reports.
            if (verdict.CueBallSpot == VerdictCueBallSpot.Unmoved) Assert.Equal(verdict.Balls[0], result.Balls[0]);
            Assert.Equal((verdict.Foul, verdict.FoulText, verdict.MatchOver), (result.Outcome.Foul, result.Outcome.FoulText, result.Outcome.MatchOver));
        }
    }

    [Fact]
    public async Task Only_a_login_and_the_replay_id_open_a_replay()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var (match, room) = await PlayedMatchAsync(server);
        await using var _ = room;
        var body = JsonSerializer.Serialize(new { FunctionName = CloudFunctionNames.MatchReplay, FunctionParameter = new { replay = match.ReplayId } });

        // Sent without a login, so a valid replay id alone is answered with 401.
        var (status, answer) = await server.PostRawAsync(Operations.ExecuteFunction, body);
        Assert.Equal(401, status);
        Assert.Equal((int)BackendErrorCode.NotAuthenticated, answer.GetProperty("errorCode").GetInt32());

        var player = await server.NewGuestAsync();
        Assert.NotEmpty((await PageAsync(player, match.ReplayId, 0)).Rows());

        // The match's own id, any other id, and the replay of a match still being played open nothing.
        await using var open = await RefereedRoom.OpenAsync(server);
        var playing = await open.RecordAsync();
        // The three ids are the match's own, a random one of 32 hex digits, and one that is
        // already in the record of a match still running. They share one error, so the answer does
        // not tell an unfinished match from an unknown id.
        foreach (var id in new[] { match.Id, Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()), playing.ReplayId })
            await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownReplay, () => PageAsync(player, id, 0));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter, () => PageAsync(player, match.ReplayId, -1));
        // Keeps the match id case above meaningful: it tests a different id from the one that
        // opened the replay.
        Assert.NotEqual(match.Id, match.ReplayId);
    }

    [Theory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task The_sweep_deletes_the_logs_of_matches_that_ended_before_the_retention_and_their_replays_say_so(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind, options => options.Replays.Retention = TimeSpan.FromHours(1));
        var (old, oldRoom) = await PlayedMatchAsync(server);
        await oldRoom.DisposeAsync();
        server.Clock.Advance(TimeSpan.FromMinutes(59));
        var (recent, recentRoom) = await PlayedMatchAsync(server);
        await using var _ = recentRoom;
        var sweeper = server.Service<ShotLogSweeper>();
        var log = server.Service<ShotLog>();
        var player = await server.NewGuestAsync();

        // With an hour's retention the old match ended 59 minutes ago and stays. Two minutes later
        // it is 61 minutes old and goes, while the recent one is only 2 minutes old.
        Assert.Equal(0, await sweeper.SweepAsync(TestContext.Current.CancellationToken));
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        // Counted before the sweep, which answers the number of rows it deleted, not of matches.
        var oldRows = (await log.ReadAsync(old.Id, TestContext.Current.CancellationToken)).Count;
        Assert.Equal(oldRows, await sweeper.SweepAsync(TestContext.Current.CancellationToken));

        Assert.Empty(await log.ReadAsync(old.Id, TestContext.Current.CancellationToken));
        Assert.NotEmpty(await log.ReadAsync(recent.Id, TestContext.Current.CancellationToken));
        // Only the log goes; the match record stays with its winner, and the expired replay is
        // refused with an error of its own instead of as unknown.
        Assert.Equal(old.WinnerId, (await server.Service<MatchService>().FindAsync(old.Id, TestContext.Current.CancellationToken))!.WinnerId);
        var gone = await BackendAssert.FunctionRefuses(CloudFunctionErrors.ReplayExpired, () => PageAsync(player, old.ReplayId, 0));
        Assert.Contains("is gone", gone.FunctionError!.Message);
        Assert.Equal(recent.EndedAt!.Value + TimeSpan.FromHours(1), (await PageAsync(player, recent.ReplayId, 0)).KeptUntil);
    }

    /// <summary>A whole refereed match on <paramref name="server"/>, to the guest's loss; answers its record once it has ended.</summary>
    private static async Task<(MatchRecord Match, RefereedRoom Room)> PlayedMatchAsync(TestServer server)
    {
        // The room is handed over still open, so disposing it is the caller's task.
        var room = await RefereedRoom.OpenAsync(server);
        await room.RackAsync();
        await ProbePlay.UntilTheGuestLosesAsync(room);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // The players can hold the deciding verdict before the record shows the end, so the record
        // is read again until it does, for at most 10 s of real time.
        while (await room.RecordAsync() is var record && !record.HasEnded)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The match did not end.");
            await Task.Delay(20, TestContext.Current.CancellationToken);
        }
        return (await room.RecordAsync(), room);
    }

    private static async Task<ReplayPage> PageAsync(BackendClient player, string replay, int from) =>
        (await player.RunAsync(CloudFunctionNames.MatchReplay, new { replay, from })).Deserialize<ReplayPage>(Json)!;

    private static async Task<List<ReplayPage>> AllPagesAsync(BackendClient player, string replay)
    {
        var pages = new List<ReplayPage> { await PageAsync(player, replay, 0) };
        while (pages[^1].Next is { } next)
        {
            // A page that pointed back at its own start would keep this loop going; here it fails
            // the test. The last page has no `Next`.
            Assert.True(next > pages[^1].From);
            pages.Add(await PageAsync(player, replay, next));
        }
        return pages;
    }

    /// <summary>The table a row's stroke was played on: the verdict before it, from the row's shooter's side, the cue ball where it was placed.</summary>
    private static TableState TableBefore(ShotVerdict before, ReplayRow row, int table)
    {
        // Cloned because the placement below is written into the array, which would otherwise
        // change the earlier row's verdict.
        var balls = (Vector2?[])before.Balls.Clone();
        if (row.Placement is { } placed) balls[0] = placed;
        // The flag is told from the side of the verdict's own shooter. If player 1 shot with
        // solids and player 2 strokes next, it turns to false; if player 1 strokes again, it stays
        // true. Before the groups are assigned it means nothing and is forced to false below.
        var shooterHasSolids = row.Verdict.Shooter == before.Shooter ? before.ShooterHasSolids : !before.ShooterHasSolids;
        // A null ball is a potted one: 1 to 7 count as solids, 9 to 15 as stripes, and the black,
        // 8, as neither. A row without a called pocket gives 0.
        return new TableState
        {
            Balls = balls,
            Variant = TableVariant.ForTable(table),
            BreakPlayed = before.BreakPlayed,
            GroupsAssigned = before.GroupsAssigned,
            ShooterHasSolids = before.GroupsAssigned && shooterHasSolids,
            SolidsPotted = Enumerable.Range(1, 7).Count(n => balls[n] is null),
            StripesPotted = Enumerable.Range(9, 7).Count(n => balls[n] is null),
            CueBallInHand = before.CueBallInHand,
            CalledPocket = row.CalledPocket ?? 0,
        };
    }
}

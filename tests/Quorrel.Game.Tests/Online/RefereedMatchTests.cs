using Quorrel.Contracts.Realtime;
using Quorrel.Engine.Platform;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.Shot;
using Quorrel.Server.Matches;
using Quorrel.Server.Referee;

namespace Quorrel.Game.Tests.Online;

/// <summary>A whole online match between two games, judged by the server's referee.</summary>
[Collection(TwoGamesCollection.Name)]
public sealed class RefereedMatchTests
{
    [Fact]
    public async Task A_match_ends_on_the_servers_verdict_its_prize_goes_to_that_winner_and_a_forged_claim_changes_nothing()
    {
        await using var games = await TwoGames.StartAsync();
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);
        var logs = new[] { new MemoryLogSink(), new MemoryLogSink() };
        a.World.Log.AddSink(logs[0], evenWhenOff: true);
        b.World.Log.AddSink(logs[1], evenWhenOff: true);
        games.UntilBothStaked();
        var match = a.Read(() => a.Manager.stakedMatch)!;

        // B claims a win it never played for: the server refuses it, and A's game never hears it.
        b.Do(() => RoomEventSender.Send(RoomEventCode.ShooterWon));
        games.Until(() => logs[1].Contains($"did not relay room event {RoomEvents.ShooterWon}: {RoomEventRefusals.NoShot}"), "the refusal of the forged claim");
        games.Run(0.5);
        Assert.False(a.Read(() => a.Gm.cueController!.youWonMessage!.ActiveSelf));

        RefereedPlay.UntilLoses(games, loser: b, winner: a);
        games.Until(() => a.InScene("WinnerScene") && b.InScene("WinnerScene"), "both result screens", 60);
        games.Until(() => a.Read(() => a.Gm.coinsCount) == 950 + 80, "A's prize, 1.6 × 50");

        var record = await Service<MatchService>(games).FindAsync(match, TestContext.Current.CancellationToken);
        Assert.Equal((a.PlayerId, MatchEndReasons.Decided), (record!.WinnerId, record.EndReason));
        Assert.Equal((1, 1), (record.RefusedEvents, record.DisputedClaims));
        var shots = await Service<ShotLog>(games).ReadAsync(match, TestContext.Current.CancellationToken);
        Assert.Equal(VerdictKind.Rack, shots[0].ReadVerdict().Kind);
        Assert.True(shots.Count >= 3, $"{shots.Count} rows: the rack, the break and the losing shot at least");
        Assert.Equal(Enumerable.Range(0, shots.Count), shots.Select(s => s.Number));
        var last = shots[^1].ReadVerdict();
        Assert.Equal((VerdictResult.ShooterLost, b.Read(() => b.Rooms.Client!.LocalPlayer!.ActorNumber)), (last.Result, last.Shooter));

        // Honest play: every table agreed with the server's, every event passed.
        foreach (var log in logs)
            Assert.False(log.Contains("differs") || log.Contains("judged the shot otherwise"), string.Join("\n", log.Messages));
        Assert.Equal((0, 1), (logs[0].Messages.Count(m => m.Contains("did not relay")), logs[1].Messages.Count(m => m.Contains("did not relay"))));
    }

    private static T Service<T>(TwoGames games) where T : notnull => (T)games.ServerServices.GetService(typeof(T))!;
}

/// <summary>The server's clock ends a turn the mover's own game never ends.</summary>
[Collection(TwoGamesCollection.Name)]
public sealed class ServerClockTests
{
    /// <summary>A clock that moves only when the test moves it.</summary>
    private sealed class MovedClock(DateTimeOffset start) : TimeProvider
    {
        private DateTimeOffset _now = start;
        public override DateTimeOffset GetUtcNow() => _now;
        public void Advance(TimeSpan by) => _now += by;
    }

    [Fact]
    public async Task When_the_movers_time_runs_out_on_the_server_its_game_ends_the_turn_and_the_other_game_takes_it()
    {
        var clock = new MovedClock(DateTimeOffset.UtcNow);
        await using var games = await TwoGames.StartAsync(o =>
        {
            o.TimeProvider = clock;
            // Only the test's sweep acts, on the clock it moves.
            o.Realtime.SweepInterval = TimeSpan.FromHours(1);
            o.Realtime.Referee.SweepInterval = TimeSpan.FromHours(1);
        });
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);
        Assert.True(a.Read(() => a.Gm.cueController!.isServer));

        // A's game is held up (its own clock barely moved); the server's clock runs past the turn and its grace.
        clock.Advance(TimeSpan.FromSeconds(66));
        var deadlines = (RefereeDeadlines)games.ServerServices.GetService(typeof(RefereeDeadlines))!;
        Assert.Equal(1, await deadlines.SweepAsync());

        games.Until(() => b.Read(() => b.Gm.cueController!.isServer) && !a.Read(() => a.Gm.cueController!.isServer), "the turn passed to B");
        // Messages keep six seconds apart: the time-out's shows after the opening one.
        games.Until(() => a.Read(() => a.Gm.gameControllerScript!.BubbleText).Contains("You ran out of time"), "A's time-out message");
        Assert.False(a.Read(() => a.Gm.hasCueInHand && a.Gm.ballHand!.ActiveSelf));

        // B's stroke is the server's to take now: it reaches A's table.
        b.Do(() =>
        {
            b.Driver.AimAt(0);
            b.Driver.Stroke(30);
        });
        games.Until(() => a.Read(() => a.Gm.cueController!.counterFixPositionMulti) > 0, "B's shot on A's table");
    }
}

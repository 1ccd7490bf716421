using Quorrel.Contracts.Realtime;
using Quorrel.Engine.Platform;
using Quorrel.Game.Online;
using Quorrel.Server.Matches;
using Quorrel.Server.Referee;

namespace Quorrel.Game.Tests.Online;

/// <summary>A whole online match between two games, judged by the server's referee.</summary>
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
        games.Until(() => a.Read(() => a.Gm.coinsCount) == 950 && b.Read(() => b.Gm.coinsCount) == 950, "both stakes");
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

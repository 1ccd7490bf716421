/*
 * Puts a DelayingRoomChannel between each game and its room, then plays a refereed match to its
 * end, comparing the two tables as shots are played out. The channels go in before a table is
 * chosen, so the match's events meet them from the start. Two log sinks collect what the games
 * report, for the last assertions to search.
 */
using Quorrel.Engine.Platform;
using Quorrel.Game.Online;
using Quorrel.Game.Opponent;

namespace Quorrel.Game.Tests.Online;

/// <summary>A refereed match whose room events reach each game late and in bunches, as over a bad network.</summary>
[Collection(TwoGamesCollection.Name)]
public sealed class LateSnapshotTests
{
    [Fact]
    public async Task With_snapshots_late_and_bunched_the_watchers_table_still_equals_the_shooters_after_every_shot()
    {
        await using var games = await TwoGames.StartAsync();
        games.BothToMenu();
        var (a, b) = (games.A, games.B);
        var logs = new[] { new MemoryLogSink(), new MemoryLogSink() };
        a.World.Log.AddSink(logs[0], evenWhenOff: true);
        b.World.Log.AddSink(logs[1], evenWhenOff: true);
        foreach (var seat in new[] { a, b })
            seat.Do(() =>
            {
                // Every seventh event is held 0.4 s, so the ones behind it come in a bunch; the rest a frame or two late.
                var channel = new DelayingRoomChannel(seat.Gm.roomChannel!, seat.World, (n, _) => n % 7 == 3 ? 0.4 : 0.02 * (n % 3));
                seat.Gm.roomChannel = channel;
                // Held events come out only through Release, so without this hook none would pass
                // the channel. Of events arriving together, number 3 waits 0.4 s, and number 4,
                // due after 0.02 s, still comes out behind it.
                seat.AfterFrame = channel.Release;
            });
        await games.BothChooseAsync(1, 1);
        games.Until(() => a.InScene("GameScene") && b.InScene("GameScene"), "both game scenes");
        games.UntilBothStaked();
        // If entering the match had replaced the channel, the rest would pass without any delay.
        Assert.All(new[] { a, b }, seat => Assert.IsType<DelayingRoomChannel>(seat.Read(() => seat.Gm.roomChannel)));

        var shots = 0;
        RefereedPlay.UntilLoses(games, loser: b, winner: a, played: () =>
        {
            shots++;
            var (tableA, tableB) = (a.Read(() => SceneTable.Read(a.Gm)), b.Read(() => SceneTable.Read(b.Gm)));
            Assert.True(tableA.Balls.SequenceEqual(tableB.Balls), $"after shot {shots}: A {string.Join(' ', tableA.Balls)}\nB {string.Join(' ', tableB.Balls)}");
        });
        games.Until(() => a.InScene("WinnerScene") && b.InScene("WinnerScene"), "both result screens", 60);

        Assert.True(shots >= 2, $"{shots} shots played out");
        var messages = logs.SelectMany(l => l.Messages).ToList();
        // Some replay must have started with a lead other than 3; otherwise the run would not show
        // the delays reaching the replay.
        Assert.Contains(messages, m => m.StartsWith("The replay starts with", StringComparison.Ordinal) && !m.Contains("(lead 3,", StringComparison.Ordinal));
        Assert.DoesNotContain(messages, m => m.Contains("differs", StringComparison.Ordinal));
    }
}

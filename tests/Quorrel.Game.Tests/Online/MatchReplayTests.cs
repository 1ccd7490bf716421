/*
 * Plays a refereed match that B loses, then has both games watch its replay by different ways in.
 * A opens it from its history row and copies the replay id; B enters that id by hand. The server's
 * own match record and shot log, read once the match is over, are the yardstick for what the
 * replay holds.
 */
using Quorrel.Engine.UI;
using Quorrel.Game.Replays;
using Quorrel.Game.Scenes;
using Quorrel.Server.Matches;
using Quorrel.Server.Referee;

namespace Quorrel.Game.Tests.Online;

/// <summary>A whole online match watched again: from the history, and by the id one player shares with the other.</summary>
[Collection(TwoGamesCollection.Name)]
public sealed class MatchReplayTests
{
    [Fact]
    public async Task A_played_match_watched_from_the_history_and_by_its_shared_id_replays_every_stroke_to_the_servers_verdict()
    {
        await using var games = await TwoGames.StartAsync();
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);
        // The match id is the key to the server's record and log below, so play waits until A's
        // game knows it.
        games.Until(() => a.Read(() => a.Manager.stakedMatch) is not null, "the match");
        var matchId = a.Read(() => a.Manager.stakedMatch)!;
        RefereedPlay.UntilLoses(games, loser: b, winner: a);
        games.Until(() => a.InScene("WinnerScene") && b.InScene("WinnerScene"), "both result screens", 60);
        var record = (await ((MatchService)games.ServerServices.GetService(typeof(MatchService))!).FindAsync(matchId, TestContext.Current.CancellationToken))!;
        var logged = await ((ShotLog)games.ServerServices.GetService(typeof(ShotLog))!).ReadAsync(matchId, TestContext.Current.CancellationToken);

        // The winner watches it from its history.
        a.Click("BackToMenuButton");
        games.Until(() => a.InScene("Menu") && a.Shows("HistoryButton"), "A's menu");
        a.Click("HistoryButton");
        games.Until(() => a.Shows("HistoryWatchButton"), "the history's row");
        a.Click("HistoryWatchButton");
        games.Until(() => a.InScene(ReplaySceneBuilder.SceneName), "A's replay");
        var reel = a.Read(() => a.World.FindObjectOfType<ReplayPlayer>()!.cursor!.Reel);
        // Compared in order, so a missing, doubled or misplaced shot fails.
        Assert.Equal(logged.Select(r => r.Number), reel.Shots.Select(s => s.Row.Number));
        // Log rows may lack a stroke; they stay in the reel but must not count as strokes.
        Assert.Equal(logged.Count(r => r.Stroke is not null), reel.Shots.Count(s => s.HasStroke));
        Assert.All(reel.Shots, s => Assert.Null(s.Mismatch));
        Assert.Equal(record.ReplayId, reel.Match.Replay);
        var names = new[] { a.Read(() => a.Gm.nameMy), b.Read(() => b.Gm.nameMy) };
        // Sorted on both sides, because the seat order in the reel need not be A then B.
        Assert.Equal(names.Order(), reel.Match.Players.Order());
        // Winner is an index into Players, so this ties it to A's name whichever seat A has.
        Assert.Equal(names[0], reel.Match.Players[reel.Match.Winner!.Value]);

        // It shares the id; the other player types it into its history and watches the same replay.
        a.Click("ReplayCopyIdButton");
        var shared = a.Read(() => a.World.Services.Require<Engine.Platform.IClipboard>().GetText());
        Assert.Equal(record.ReplayId, shared);
        b.Click("BackToMenuButton");
        games.Until(() => b.InScene("Menu") && b.Shows("HistoryButton"), "B's menu");
        b.Click("HistoryButton");
        b.Click("HistoryReplayField");
        // This is the match id, not the replay id: knowing a match must not be enough to open its
        // replay.
        b.Do(() => b.Host.Type(record.Id));
        b.Click("HistoryReplayWatchButton");
        games.Until(() => b.TextOf("HistoryReplayMessage") == ReplayLoader.Unknown, "the match id refused as a replay id");
        // Setting Text replaces the refused id whole, so nothing of it is left beside the shared
        // one.
        b.Do(() => b.Host.Require("HistoryReplayField").GetComponent<InputField>()!.Text = shared!);
        b.Click("HistoryReplayWatchButton");
        games.Until(() => b.InScene(ReplaySceneBuilder.SceneName), "B's replay");
        // B's game loads its own reel, so its mismatches are checked apart from A's.
        Assert.Equal(0, b.Read(() => b.World.FindObjectOfType<ReplayPlayer>()!.cursor!.Reel.Mismatches));

        // Back leads to the history again.
        b.Click("ReplayBackButton");
        // The menu scene alone would not prove the return; the watch button shows that the history
        // is open.
        games.Until(() => b.InScene("Menu") && b.Shows("HistoryWatchButton"), "B's history again");
    }
}

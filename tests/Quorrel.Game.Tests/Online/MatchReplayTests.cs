using Quorrel.Game.Online;
using Quorrel.Game.Replays;
using Quorrel.Game.Scenes;
using Quorrel.Server.Matches;
using Quorrel.Server.Referee;

namespace Quorrel.Game.Tests.Online;

/// <summary>A whole online match watched again: the game reads its replay from the server and every stroke replays to its verdict.</summary>
[Collection(TwoGamesCollection.Name)]
public sealed class MatchReplayTests
{
    [Fact]
    public async Task A_played_match_read_back_by_its_replay_id_replays_every_stroke_to_the_servers_verdict()
    {
        await using var games = await TwoGames.StartAsync();
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);
        games.Until(() => a.Read(() => a.Manager.stakedMatch) is not null, "the match");
        var matchId = a.Read(() => a.Manager.stakedMatch)!;
        RefereedPlay.UntilLoses(games, loser: b, winner: a);
        games.Until(() => a.InScene("WinnerScene") && b.InScene("WinnerScene"), "both result screens", 60);

        var matches = (MatchService)games.ServerServices.GetService(typeof(MatchService))!;
        var record = (await matches.FindAsync(matchId, TestContext.Current.CancellationToken))!;
        var logged = await ((ShotLog)games.ServerServices.GetService(typeof(ShotLog))!).ReadAsync(matchId, TestContext.Current.CancellationToken);

        ReplayMatch? read = null;
        string? refused = null;
        a.Do(() => ReplayLoader.Read(a.World.Services.Require<IGameBackend>(), record.ReplayId, m => read = m, r => refused = r));
        games.Until(() => read is not null || refused is not null, "the replay");
        Assert.Null(refused);
        var reel = ReplayReel.Of(read!);
        Assert.Equal(logged.Select(r => r.Number), reel.Shots.Select(s => s.Row.Number));
        Assert.Equal(logged.Count(r => r.Stroke is not null), reel.Shots.Count(s => s.HasStroke));
        Assert.All(reel.Shots, s => Assert.Null(s.Mismatch));
        // The players by the names they go by, the breaker first: the room's owner, whose winner index 0 would be.
        Assert.Equal(1, read!.Table);
        var names = new[] { a.Read(() => a.Gm.nameMy), b.Read(() => b.Gm.nameMy) };
        Assert.Equal(names.Order(), read.Players.Order());
        Assert.Equal(names[0], read.Players[read.Winner!.Value]);

        // The winner opens it on its screen; an id nobody was given opens nothing.
        a.Do(() => ReplayLoader.Open(a.World, record.ReplayId, r => refused = r));
        games.Until(() => a.InScene(ReplaySceneBuilder.SceneName), "the replay scene");
        a.Do(() => ReplayLoader.Read(a.World.Services.Require<IGameBackend>(), record.Id, _ => { }, r => refused = r));
        games.Until(() => refused is not null, "the refusal");
        Assert.Equal(ReplayLoader.Unknown, refused);
    }
}

using Quorrel.Contracts.Backend;
using Quorrel.Game.Match;
using Quorrel.Game.Shot;
using Quorrel.Server;

namespace Quorrel.Game.Tests.Online;

/// <summary>Whole online matches between two headless games on one server: shots replayed, the end, the prize, the rematch.</summary>
[Collection(TwoGamesCollection.Name)]
public sealed class OnlineMatchTests
{
    [Fact]
    public async Task The_break_replays_on_the_watcher_and_a_vanished_opponent_leaves_a_winner_paid_once_while_a_forged_claim_is_refused()
    {
        await using var games = await TwoGames.StartAsync();
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);
        games.UntilBothStaked();

        a.Do(() =>
        {
            // The breaker's cue ball in hand, placed as a player drags it (the server follows the placement).
            var cue = a.Gm.cueController!;
            cue.GrabCueBall();
            cue.DragCueBall(new System.Numerics.Vector2(-3.2f, -0.6465f));
            cue.ReleaseCueBall();
            a.Driver.AimAt(0);
            a.Driver.Stroke(50);
        });
        games.Until(() => b.Read(() => b.Gm.cueController!.counterFixPositionMulti) > 0, "the snapshots on the watcher");
        games.Until(() => a.Read(() => a.Driver.ShotSettled) && SameTable(a, b), "the watcher's balls where the shooter's came to rest", 60);
        games.Until(() => a.Read(() => a.Gm.ballsStriked) && b.Read(() => b.Gm.ballsStriked), "the break done on both sides (event 18)");

        // B vanishes mid-match through the in-game menu's leave: A wins by default.
        var aLog = new Engine.Platform.MemoryLogSink();
        a.World.Log.AddSink(aLog, evenWhenOff: true);
        b.Do(() => b.World.FindObjectOfType<PlayFabAddFriend>()!.LeaveGame());
        games.Until(() => a.Read(() => a.Gm.iWon && a.Gm.opponentDisconnected), "A's win by default");
        // The bubble keeps the messages 6 s apart: the break's announcement may still hold it.
        games.Until(() => a.Read(() => a.Gm.gameControllerScript!.BubbleText).Contains(" disconnected from room", StringComparison.Ordinal), "the bubble's notice of the leave", 30);
        // The service's leave notice and the leave callback are one leave: nothing is refused as malformed.
        Assert.False(aLog.Contains("ignored"), string.Join("\n", aLog.Messages));
        games.Until(() => a.InScene("WinnerScene"), "A's result screen");
        games.Until(() => a.Read(() => a.Gm.coinsCount) == 950 + 80, "the prize, 1.6 × 50");
        Assert.Equal("80", a.TextOf("PrizeText"));
        Assert.False(a.Shows("RematchButton"));

        var match = a.Read(() => a.Manager.stakedMatch)!;
        Assert.Equal(match, b.Read(() => b.Manager.stakedMatch));
        var answers = new List<string>();
        b.Do(() => b.Manager.ClaimPrizeFor(match, 1, _ => answers.Add("paid"), (code, _) => answers.Add(code)));
        a.Do(() => a.Manager.ClaimPrizeFor(match, 1, _ => answers.Add("paid"), (code, _) => answers.Add(code)));
        games.Until(() => answers.Count == 2, "both answers");
        Assert.Contains(CloudFunctionErrors.NotWinner, answers);
        Assert.Contains(CloudFunctionErrors.AlreadyClaimed, answers);
        b.Do(() => b.Manager.RefreshBalance());
        a.Do(() => a.Manager.RefreshBalance());
        games.Run(1);
        // The ledger: 2 × 1000 paid in, 2 × 50 staked, 80 paid out.
        Assert.Equal(950, b.Read(() => b.Gm.coinsCount));
        Assert.Equal(1030, a.Read(() => a.Gm.coinsCount));
    }

    [Fact]
    public async Task After_a_decided_match_messages_pass_and_crossing_rematch_requests_start_a_new_staked_match()
    {
        await using var games = await TwoGames.StartAsync();
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);
        games.UntilBothStaked();

        // B pots the black before its group is cleared: the verdict gives A the match.
        RefereedPlay.UntilLoses(games, loser: b, winner: a);
        games.Until(() => a.InScene("WinnerScene") && b.InScene("WinnerScene"), "both result screens", 60);
        games.Until(() => a.Read(() => a.Gm.coinsCount) == 1030, "the winner's prize");
        Assert.Equal("0", b.TextOf("PrizeText"));
        games.Until(() => a.Shows("MyWinnerBadge") && b.Shows("OpponentWinnerBadge"), "the winner's panel marked on both screens");
        Assert.False(a.Shows("OpponentWinnerBadge") || b.Shows("MyWinnerBadge"));

        // A quick message shows in the other's bubble.
        a.Do(() => a.World.FindObjectOfType<Result.WinnerControllerScript>()!.sendMessage("Good Game"));
        games.Until(() => b.Shows("OpponentMessageBubble") && b.TextOf("OpponentMessageText") == "Good Game", "the quick message");

        // Both press rematch before either hears the other: both start the new game.
        a.Click("RematchButton");
        b.Click("RematchButton");
        games.Until(() => a.InScene("GameScene") && b.InScene("GameScene"), "the rematch on both sides");
        games.Until(() => a.Read(() => a.Gm.coinsCount) == 980 && b.Read(() => b.Gm.coinsCount) == 900, "the rematch's stakes");
        Assert.NotNull(b.Read(() => b.Manager.stakedMatch));
        Assert.True(a.Read(() => a.Gm.roomOwner));

        // The rack of the rematch reaches the other table too.
        games.Frames(10);
        Assert.Equal(a.Read(() => a.Driver.Dump().Balls.Select(x => (x.X, x.Y)).ToList()), b.Read(() => b.Driver.Dump().Balls.Select(x => (x.X, x.Y)).ToList()));
    }

    [Fact]
    public async Task A_turn_that_runs_out_passes_to_the_other_whose_foul_gives_the_first_the_cue_ball_in_hand()
    {
        await using var games = await TwoGames.StartAsync();
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);

        // A lets its clock run out: event 9 makes B the shooter.
        games.Until(() => b.Read(() => b.Gm.cueController!.isServer), "B's turn after A's time-out", 90);
        games.Frames(5);
        Assert.False(a.Read(() => a.Gm.cueController!.isServer));

        // B strokes softly away from every ball: a foul, and A has the cue ball in hand.
        b.Do(() =>
        {
            b.Driver.AimAt(180);
            b.Driver.Stroke(4);
        });
        games.Until(() => a.Read(() => a.Gm.cueController!.isServer && a.Gm.hasCueInHand), "A's turn with the cue ball in hand", 60);
        Assert.True(a.Read(() => a.Gm.ballHand!.ActiveSelf));
        Assert.False(b.Read(() => b.Gm.cueController!.isServer));
        // B took this shot, so it goes in as the shooter and A as the watcher.
        games.Until(() => SameTable(b, a), "A's table where B's shot left it");
    }

    [Fact]
    public async Task A_game_killed_mid_match_leaves_the_other_player_the_winner_after_the_time_out()
    {
        await using var games = await TwoGames.StartAsync(SilentGamesTimeOutSoon);
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);
        games.UntilBothStaked();

        // B's process dies: no frame, no keep-alive, no goodbye.
        Freeze(b);
        TwoGames.UntilAlone(a, () => a.Read(() => a.Gm.iWon && a.Gm.opponentDisconnected), "A's win after B's time-out");
        TwoGames.UntilAlone(a, () => a.InScene("WinnerScene") && a.Read(() => a.Gm.coinsCount) == 1030, "A's prize");
    }

    [Fact]
    public async Task A_frozen_game_timed_out_of_its_match_is_told_back_in_the_menu_that_it_lost_the_match_and_its_stake()
    {
        await using var games = await TwoGames.StartAsync(SilentGamesTimeOutSoon);
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);
        games.UntilBothStaked();

        // B's game freezes (no frame, no keep-alive) until the server has given A the match, then comes back.
        Freeze(b);
        TwoGames.UntilAlone(a, () => a.InScene("WinnerScene") && a.Read(() => a.Gm.coinsCount) == 1030, "A's prize");
        b.Do(() => b.Rooms.SetPaused(false));
        TwoGames.UntilAlone(b, () => b.InScene("Menu") && b.Shows("MatchOutcomeText"), "B's menu telling what became of the match");

        Assert.Equal("Match lost", b.TextOf("MatchOutcomeTitle"));
        Assert.Equal("You lost the match at table 1: your game stopped answering for too long. Your stake of 50 coins went to your opponent.",
            b.TextOf("MatchOutcomeText"));
        b.Click("MatchOutcomeClose");
        Assert.False(b.Shows("MatchOutcomeText"));
    }

    [Fact]
    public async Task A_server_stopping_mid_match_tells_both_games_and_their_menus_say_the_match_was_called_off_and_the_stake_given_back()
    {
        await using var games = await TwoGames.StartAsync();
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);
        games.UntilBothStaked();
        var logs = new[] { a, b }.Select(seat =>
        {
            var log = new Engine.Platform.MemoryLogSink();
            seat.World.Log.AddSink(log, evenWhenOff: true);
            return log;
        }).ToArray();

        await games.StopServerAsync();
        games.Until(() => logs.All(l => l.Contains("Match abandoned: " + Contracts.Realtime.MatchAbandonedTexts.ServerRestarted)), "both games told");
        games.Until(() => a.InScene("LoginSplash") && b.InScene("LoginSplash"), "both games cut off");
        await games.StartServerAgainAsync();

        foreach (var seat in new[] { a, b })
        {
            TwoGames.UntilAlone(seat, () => seat.InScene("Menu") && seat.Shows("MatchOutcomeText"), seat.Name + "'s menu telling what became of the match");
            Assert.Equal("Match called off", seat.TextOf("MatchOutcomeTitle"));
            Assert.Equal("The match at table 1 was called off when the game server stopped. Your stake of 50 coins was given back.", seat.TextOf("MatchOutcomeText"));
            TwoGames.UntilAlone(seat, () => seat.Read(() => seat.Gm.coinsCount) == 1000, seat.Name + "'s coins back");
        }
    }

    [Fact]
    public async Task A_match_the_server_abandons_while_both_games_stay_connected_sends_both_to_the_menu_which_says_the_stake_came_back()
    {
        await using var games = await TwoGames.StartAsync();
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);
        games.UntilBothStaked();

        // As when a match cut off by a crash is not resumed in time: the room ends it and tells whoever is there.
        var room = a.Read(() => a.Rooms.CurrentRoom!.Name);
        var grains = (Orleans.IGrainFactory)games.ServerServices.GetService(typeof(Orleans.IGrainFactory))!;
        await grains.GetGrain<Server.Realtime.IRoomGrain>(room).Abandon(Contracts.Realtime.MatchAbandonedTexts.NotResumed);

        foreach (var seat in new[] { a, b })
        {
            TwoGames.UntilAlone(seat, () => seat.InScene("Menu") && seat.Shows("MatchOutcomeText"), seat.Name + "'s menu telling what became of the match");
            Assert.Equal("Match called off", seat.TextOf("MatchOutcomeTitle"));
            TwoGames.UntilAlone(seat, () => seat.Read(() => seat.Gm.coinsCount) == 1000, seat.Name + "'s coins back");
        }
    }

    [Fact]
    public async Task A_game_whose_connection_drops_mid_match_comes_back_by_itself_and_the_match_goes_on_from_the_server_s_table()
    {
        await using var games = await TwoGames.StartAsync();
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);
        games.UntilBothStaked();
        games.Until(() => b.Read(() => b.Gm.receivedInitPositions), "the rack on B's table");
        var bLog = new Engine.Platform.MemoryLogSink();
        b.World.Log.AddSink(bLog, evenWhenOff: true);

        // The server cuts B's room connection off, as it does a reader too slow to keep up.
        var live = (Server.Realtime.LiveConnections)games.ServerServices.GetService(typeof(Server.Realtime.LiveConnections))!;
        foreach (var connection in live.OfUser(b.PlayerId).Where(c => c.GetType().Name == "RealtimeConnection")) connection.Drop();

        games.Until(() => bLog.Contains("Reconnected to room"), "B back in its room");
        games.Until(() => a.Read(() => a.Gm.gameControllerScript!.BubbleText) == CueController.ReconnectedText
            && b.Read(() => b.Gm.gameControllerScript!.BubbleText) == CueController.ReconnectedText, "both told the match goes on");
        Assert.True(b.InScene("GameScene"));
        Assert.False(a.Read(() => a.Gm.opponentDisconnected));

        // The owner breaks, and the watcher that came back replays it to the same table.
        a.Do(() =>
        {
            a.Driver.AimAt(0);
            a.Driver.Stroke(50);
        });
        games.Until(() => b.Read(() => b.Gm.cueController!.counterFixPositionMulti) > 0, "the snapshots on the watcher");
        games.Until(() => a.Read(() => a.Driver.ShotSettled) && SameTable(a, b), "the watcher's balls where the shooter's came to rest", 60);
    }

    /// <summary>Above the games' two-second keep-alive with room to spare: only a silent game times out.</summary>
    private static void SilentGamesTimeOutSoon(ServerOptions o)
    {
        o.Realtime.KeepAliveTimeout = TimeSpan.FromSeconds(5);
        o.Realtime.SweepInterval = TimeSpan.FromMilliseconds(200);
    }

    /// <summary>The seat's game stops: no frame, no keep-alive.</summary>
    private static void Freeze(Seat seat) => seat.Do(() =>
    {
        seat.Rooms.KeepAliveInBackground = 0;
        seat.Rooms.SetPaused(true);
    });

    /// <summary>
    /// Pairs the balls by their place in each dump. A pair matches when both are active or both are
    /// not, and positions count just for active balls, so a potted ball may lie anywhere. X and Y
    /// may differ by less than 0.001: 1.2000 and 1.2004 match, 1.200 and 1.202 do not.
    /// </summary>
    private static bool SameTable(Seat a, Seat b)
    {
        var shooter = a.Read(() => a.Driver.Dump().Balls);
        var watcher = b.Read(() => b.Driver.Dump().Balls);
        return shooter.Zip(watcher).All(p => p.First.Active == p.Second.Active
            && (!p.First.Active || (MathF.Abs(p.First.X - p.Second.X) < 1e-3f && MathF.Abs(p.First.Y - p.Second.Y) < 1e-3f)));
    }
}

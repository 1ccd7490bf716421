using Quorrel.Contracts.Realtime;
using Quorrel.Game.Shot;

namespace Quorrel.Game.Tests.Online;

/// <summary>Two games meet on the same table, through the pre-match screen, into both game scenes, and pay their stakes.</summary>
[Collection(TwoGamesCollection.Name)]
public sealed class MatchmakingTests
{
    [Fact]
    public async Task Two_players_of_one_table_meet_see_each_other_and_both_pay_the_stake_into_the_game()
    {
        await using var games = await TwoGames.StartAsync();
        games.BothToMenu();
        await games.BothChooseAsync(1, 1);
        var (a, b) = (games.A, games.B);
        Assert.True(a.Shows("MatchPlayerCanvas"));

        games.Until(() => a.Read(() => a.Gm.nameOpponent) is not null && b.Read(() => b.Gm.nameOpponent) is not null, "both opponents' names");
        Assert.Equal(b.Read(() => b.Gm.nameMy), a.Read(() => a.Gm.nameOpponent));
        Assert.Equal(a.Read(() => a.Gm.nameMy), b.Read(() => b.Gm.nameOpponent));
        Assert.True(a.Read(() => a.Gm.roomOwner));
        Assert.False(b.Read(() => b.Gm.roomOwner));
        games.Until(() => a.Rooms.CurrentRoom?.CustomProperties.GetValueOrDefault(RoomProperties.IsAvailable) is false, "the room closed to matchmaking");

        // The reel stops on the opponent, the stakes count into the pot: 50 + 50 = 100.
        games.Until(() => a.Shows("Stakes") && b.Shows("Stakes"), "the stakes");
        Assert.Equal(b.Read(() => b.Gm.nameMy), a.TextOf("OpponentName"));
        games.Until(() => a.InScene("GameScene") && b.InScene("GameScene"), "both game scenes");
        games.Frames(3);

        // The watcher racked from the owner's 198: the same fifteen balls in the same places.
        var rackA = a.Read(() => a.Driver.Dump().Balls);
        var rackB = b.Read(() => b.Driver.Dump().Balls);
        Assert.Equal(rackA.Select(x => (x.X, x.Y)), rackB.Select(x => (x.X, x.Y)));
        Assert.True(a.Read(() => a.Gm.cueController!.isServer));
        Assert.False(b.Read(() => b.Gm.cueController!.isServer));

        games.Until(() => a.Read(() => a.Gm.coinsCount) == 950 && b.Read(() => b.Gm.coinsCount) == 950, "both stakes taken");
    }

    [Fact]
    public async Task A_player_whose_coins_went_elsewhere_gets_no_match_both_games_say_why_and_nobody_pays()
    {
        await using var games = await TwoGames.StartAsync();
        games.BothToMenu();
        var (a, b) = (games.A, games.B);
        await games.FundAsync(a, 1000);
        await games.FundAsync(b, 1000);
        a.Do(() => a.Manager.RefreshBalance());
        b.Do(() => b.Manager.RefreshBalance());
        games.Until(() => a.Gm.coinsCount == 1000 && b.Gm.coinsCount == 1000, "the funded balances");
        // B's account spends its coins on another device after this game read the balance.
        var wallets = (Quorrel.Server.Economy.WalletService)games.ServerServices.GetService(typeof(Quorrel.Server.Economy.WalletService))!;
        await wallets.ApplyAsync(b.PlayerId, -990, Quorrel.Server.Economy.LedgerReasons.Purchase, "elsewhere", TestContext.Current.CancellationToken);

        a.ChooseTable(1);
        games.Until(() => a.Rooms.InRoom, "the first player's room");
        b.ChooseTable(1);
        games.Until(() => b.Read(() => Quorrel.Game.Accounts.NotificationManager.In(b.World)?.ShownText) is not null
            && a.Read(() => Quorrel.Game.Accounts.NotificationManager.In(a.World)?.ShownText) is not null, "both told");
        Assert.Equal("You do not have the 50 coins of this table's stake, so no game was made. Nobody paid.",
            b.Read(() => Quorrel.Game.Accounts.NotificationManager.In(b.World)!.ShownText));
        Assert.Equal("Your opponent could not pay the 50 coins of the stake, so no game was made. Nobody paid.",
            a.Read(() => Quorrel.Game.Accounts.NotificationManager.In(a.World)!.ShownText));
        // Both pre-match screens give the game up, and neither game ever reaches the table.
        games.Until(() => !a.Rooms.InRoom && !b.Rooms.InRoom, "both out of the room");
        Assert.False(a.InScene("GameScene") || b.InScene("GameScene"));
        Assert.Null(a.Rooms.CurrentMatch);
        Assert.Equal((1000L, 10L), ((await wallets.PartsAsync(a.PlayerId, TestContext.Current.CancellationToken)).Balance, (await wallets.PartsAsync(b.PlayerId, TestContext.Current.CancellationToken)).Balance));
    }

    [Fact]
    public async Task Players_of_different_tables_never_meet()
    {
        await using var games = await TwoGames.StartAsync();
        games.BothToMenu();
        await games.BothChooseAsync(1, 2);
        games.Until(() => games.A.Rooms.InRoom && games.B.Rooms.InRoom, "both rooms");
        games.Run(3);
        Assert.Equal(1, games.A.Rooms.CurrentRoom!.PlayerCount);
        Assert.Equal(1, games.B.Rooms.CurrentRoom!.PlayerCount);
        Assert.NotEqual(games.A.Rooms.CurrentRoom.Name, games.B.Rooms.CurrentRoom.Name);
        Assert.True(games.A.Read(() => games.A.Gm.roomOwner) && games.B.Read(() => games.B.Gm.roomOwner));

        // Cancel leaves the room and closes the screen.
        games.A.Click("BackButtonMatchPlayers");
        games.Until(() => !games.A.Rooms.InRoom, "A leaving its room");
        Assert.False(games.A.Shows("MatchPlayerCanvas"));
    }

    [Fact]
    public async Task An_invitations_private_room_is_not_offered_to_a_quick_game_at_its_table_and_still_gets_the_match_of_its_table()
    {
        await using var games = await TwoGames.StartAsync();
        games.BothToMenu();
        var (invited, stranger) = (games.A, games.B);
        // The match of the room holds both stakes: both can pay them.
        await games.FundAsync(invited, 1000);
        await games.FundAsync(stranger, 1000);
        stranger.Do(() => stranger.Manager.RefreshBalance());
        games.Until(() => stranger.Read(() => stranger.Gm.coinsCount) == 1000, "the stranger's balance");

        // The invited friend made the invitation's room; the inviter has not come in yet.
        var roomName = "invitation-" + Guid.NewGuid().ToString("N");
        invited.Do(() =>
        {
            invited.Gm.tableNumber = 1;
            invited.Gm.payoutCoins = 50;
            Assert.True(invited.Manager.JoinOrCreatePrivateRoom(roomName));
        });
        games.Until(() => invited.Rooms.InRoom, "the invitation's room");

        // A stranger's quick game at the same table gets a room of its own.
        stranger.ChooseTable(1);
        games.Until(() => stranger.Rooms.InRoom, "the stranger's room");
        games.Run(2);
        Assert.NotEqual(roomName, stranger.Rooms.CurrentRoom!.Name);
        Assert.Equal(1, stranger.Rooms.CurrentRoom.PlayerCount);
        Assert.Equal(1, invited.Rooms.CurrentRoom!.PlayerCount);

        // The friend joins by name, and the room is a match of its table as a quick game's is.
        stranger.Click("BackButtonMatchPlayers");
        games.Until(() => !stranger.Rooms.InRoom && stranger.Rooms.IsConnectedAndReady, "the stranger back from its room");
        stranger.Do(() => Assert.True(stranger.Manager.JoinPrivateRoom(roomName)));
        games.Until(() => stranger.Rooms.CurrentRoom?.Name == roomName && invited.Rooms.CurrentRoom!.PlayerCount == 2, "the friend in the invitation's room");
        // The room publishes its match to both players; each hears it in its own time.
        games.Until(() => invited.Rooms.CurrentMatch is not null && stranger.Rooms.CurrentMatch is not null, "the room's match on both sides");
        Assert.Equal(invited.Rooms.CurrentMatch, stranger.Rooms.CurrentMatch);
    }
}

using Microsoft.Extensions.DependencyInjection;
using Quorrel.Contracts.Backend;
using Quorrel.Engine.Platform;
using Quorrel.Game.Match;
using Quorrel.Server.Accounts;
using Quorrel.Server.Friends;

namespace Quorrel.Game.Tests.Online;

/// <summary>A third game watches two others play on the real server: from its friends screen to the table and back.</summary>
[Collection(TwoGamesCollection.Name)]
public sealed class SpectatorGameTests
{
    [Fact]
    public async Task A_friend_watches_from_the_friends_screen_the_players_see_it_and_leaving_returns_to_the_friends()
    {
        await using var games = await TwoGames.StartAsync();
        using var c = games.AddSeat("C");
        var log = new MemoryLogSink();
        c.World.Log.AddSink(log, evenWhenOff: true);
        c.StartGuest();
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);
        // The spectator's own log says why a wait would never end (a refused watch, for one).
        void All(Func<bool> condition, string what)
        {
            try
            {
                games.Until(() => { c.Frames(); return condition(); }, what);
            }
            catch (Exception e)
            {
                var state = c.Read(() => $"rooms {c.Rooms.Client?.State}, in a room {c.Rooms.InRoom}, watching {c.Rooms.IsWatching}, scene {c.World.Scenes.ActiveScene}, notice '{Accounts.NotificationManager.In(c.World)?.ShownText}'");
                throw new InvalidOperationException($"{e.Message}; the spectator: {state}; its log: {string.Join(" | ", log.Messages.TakeLast(12))}", e);
            }
        }
        All(() => c.InScene("Menu") && c.Manager.isInLobby, "the spectator's menu");
        // A holds C as a friend (as after a friend request C sent and A accepted).
        await using (var scope = games.ServerServices.CreateAsyncScope())
            await scope.ServiceProvider.GetRequiredService<FriendsService>()
                .AddAsync(new Caller(a.PlayerId, a.PlayerId), new AddFriendRequest { FriendPlayFabId = c.PlayerId }, TestContext.Current.CancellationToken);
        await using (var scope = games.ServerServices.CreateAsyncScope())
            await scope.ServiceProvider.GetRequiredService<FriendsService>()
                .AddAsync(new Caller(c.PlayerId, c.PlayerId), new AddFriendRequest { FriendPlayFabId = a.PlayerId }, TestContext.Current.CancellationToken);

        c.Click("FriendsButton");
        All(() => c.Shows("WatchFriendButton"), "the watch button of the playing friend");
        // The list lays its entries out on the frames after one shows: the player presses what is drawn.
        c.Frames(5);
        c.Click("WatchFriendButton");
        All(() => c.InScene(SceneNames.SpectatingScene), "the spectating table");
        Assert.True(c.Read(() => c.Rooms.IsWatching));
        All(() => a.Shows("WatchersPill") && b.Shows("WatchersPill"), "the players' count");
        Assert.Equal("1 watching", a.TextOf("WatchersText"));
        Assert.False(c.Shows("ShotPowerInd"));
        Assert.True(c.Shows("WatchingLabel"));

        c.Click("SpectatorLeaveButton");
        All(() => c.InScene("Menu") && c.Shows("FriendsTitle"), "the friends screen again");
        All(() => !a.Shows("WatchersPill"), "the count gone");
        Assert.True(a.InScene("GameScene") && b.InScene("GameScene"));
    }
}

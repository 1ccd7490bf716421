using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>A player's presence reaches only the players on that player's friends list, as the list changes.</summary>
public sealed class PresenceTests(SharedServers servers)
{
    private static async Task<ChatProbe> OnlineAsync(TestServer server, OnlinePlayer? player = null)
    {
        var probe = new ChatProbe(server.BaseAddress, player ?? await server.NewPlayerAsync());
        await probe.Next("Connected");
        return probe;
    }

    private static List<string> Statuses(ChatProbe probe) => [.. probe.Log.All.Where(l => l.StartsWith("Status", StringComparison.Ordinal))];

    [Fact]
    public async Task A_non_friend_sees_only_offline_and_a_friend_sees_every_change_from_when_the_list_names_them_to_when_it_no_longer_does()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        await using var ann = await OnlineAsync(server);
        await using var bo = await OnlineAsync(server);
        await using var eve = await OnlineAsync(server);
        await ann.Player.BefriendAsync(bo.Player);
        // Eve holds Ann as a friend, which gives Eve nothing: Ann's list decides.
        await eve.Player.BefriendAsync(ann.Player);
        bo.Do(c => c.AddFriends([ann.Player.Id]));
        Assert.Equal($"Status {ann.Player.Id} 0", await bo.Next("Status"));
        ann.Do(c => c.SetOnlineStatus(2));
        Assert.Equal($"Status {ann.Player.Id} 2", await bo.Next("Status"));
        eve.Do(c => c.AddFriends([ann.Player.Id]));
        Assert.Equal($"Status {ann.Player.Id} 0", await eve.Next("Status"));

        // Ann befriends Eve: Eve sees Ann at once, then each change; removed, Ann is offline to Eve from then on.
        await ann.Player.BefriendAsync(eve.Player);
        Assert.Equal($"Status {ann.Player.Id} 2", await eve.Next("Status"));
        ann.Do(c => c.SetOnlineStatus(2, "at table 3"));
        await eve.Next($"Status {ann.Player.Id} 2");
        await ann.Player.UnfriendAsync(eve.Player);
        Assert.Equal($"Status {ann.Player.Id} 0", await eve.Next("Status"));
        ann.Do(c => c.SetOnlineStatus(2));
        await bo.Next($"Status {ann.Player.Id} 2");
        await bo.Next($"Status {ann.Player.Id} 2");

        // Frames arrive in order: a marker followed after Ann's last change shows Eve heard nothing of it.
        var marker = await server.NewPlayerAsync();
        eve.Do(c => c.AddFriends([marker.Id]));
        await eve.Next($"Status {marker.Id}");
        Assert.Equal([$"Status {ann.Player.Id} 0", $"Status {ann.Player.Id} 2", $"Status {ann.Player.Id} 2", $"Status {ann.Player.Id} 0", $"Status {marker.Id} 0"],
            Statuses(eve));
        Assert.Equal(4, Statuses(bo).Count);
    }
}

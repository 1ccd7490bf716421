/*
 * Two tests play chat through real clients on a server obtained from the shared fixture, each with
 * newly created players so that their expected lines concern nobody else. OnlineAsync brings a
 * player to the subscribed state, Do issues requests on a probe's client, and Next waits for the
 * next log line with a given start. Where something must not happen, a later event that can be
 * awaited marks the point, and the probe's whole log is then checked for the exact lines or their
 * count.
 */
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>Chat: subscription, presence of friends, private messages, through real WebSocket clients.</summary>
public sealed class ChatTests(SharedServers servers)
{
    private static async Task<ChatProbe> OnlineAsync(TestServer server, OnlinePlayer? player = null)
    {
        var probe = new ChatProbe(server.BaseAddress, player ?? await server.NewPlayerAsync());
        await probe.Next("Connected");
        probe.Do(c => c.Subscribe(["invitationsChannel"]));
        Assert.Equal("Subscribed invitationsChannel True", await probe.Next("Subscribed"));
        return probe;
    }

    [Fact]
    public async Task Friends_hear_each_status_change_and_the_status_falls_to_offline_with_the_last_connection()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        await using var watcher = await OnlineAsync(server);
        var friend = await server.NewPlayerAsync();
        await friend.BefriendAsync(watcher.Player);
        await using var first = await OnlineAsync(server, friend);

        watcher.Do(c => c.AddFriends([friend.Id]));
        // The friend is already connected here but has set no status, so following them reports 0.
        Assert.Equal($"Status {friend.Id} 0", await watcher.Next("Status"));
        first.Do(c => c.SetOnlineStatus(2));
        Assert.Equal($"Status {friend.Id} 2", await watcher.Next("Status"));

        // A second connection of the same player: the status stays until both have ended.
        var second = await OnlineAsync(server, friend);
        await first.DisposeAsync();
        // Following a stranger gives the watcher an answer to wait for: had the end of the first
        // connection reported the friend as 0, that line would be expected to come up here
        // instead.
        var stranger = await server.NewPlayerAsync();
        watcher.Do(c => c.AddFriends([stranger.Id]));
        Assert.Equal($"Status {stranger.Id} 0", await watcher.Next("Status"));
        await second.DisposeAsync();
        Assert.Equal($"Status {friend.Id} 0", await watcher.Next("Status"));
        // The exact list also shows that the second connection, opened while the status was 2,
        // caused no report.
        Assert.Equal([$"Status {friend.Id} 0", $"Status {friend.Id} 2", $"Status {stranger.Id} 0", $"Status {friend.Id} 0"],
            watcher.Log.All.Where(l => l.StartsWith("Status", StringComparison.Ordinal)));

        // Once removed from the list, a friend's changes are not reported (a spy sees the change happen).
        await using var third = await OnlineAsync(server, friend);
        await using var spy = await OnlineAsync(server);
        await friend.BefriendAsync(spy.Player);
        spy.Do(c => c.AddFriends([friend.Id]));
        await spy.Next($"Status {friend.Id} 0");
        var marker = await server.NewPlayerAsync();
        // Removal and marker go out in one step, removal first, so the marker's status tells that
        // the removal has been handled before the friend changes status.
        watcher.Do(c =>
        {
            c.RemoveFriends([friend.Id]);
            c.AddFriends([marker.Id]);
        });
        await watcher.Next($"Status {marker.Id}");
        third.Do(c => c.SetOnlineStatus(2));
        await spy.Next($"Status {friend.Id} 2");
        watcher.Do(c => c.AddFriends([friend.Id]));
        Assert.Equal($"Status {friend.Id} 2", await watcher.Next("Status"));
        // One 2 dates from the first connection and one answers the renewed following; a third
        // would be the change made while unfollowed.
        Assert.Equal(2, watcher.Log.All.Count(l => l == $"Status {friend.Id} 2"));
    }

    [Fact]
    public async Task Private_messages_arrive_in_order_from_their_verified_sender_and_reveal_nothing_about_unknown_users()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        await using var inviter = await OnlineAsync(server);
        await using var invited = await OnlineAsync(server);
        var room = invited.Player.Id + inviter.Player.Id;

        inviter.Do(c =>
        {
            c.SendPrivateMessage("nobody-" + Guid.NewGuid(), "INVITE_SEND;x;y;250;3");
            for (var i = 0; i < 50; i++) c.SendPrivateMessage(invited.Player.Id, $"INVITE_SEND;{room};Ann;{i};3");
            c.SendPrivateMessage(invited.Player.Id, new string('x', 501));
        });
        // This is the sender's first refusal, and it concerns the 501 characters, so the message
        // to the unknown user drew none.
        Assert.StartsWith("Refused a private message has at most 500", await inviter.Next("Refused"));
        for (var i = 0; i < 50; i++)
            Assert.Equal($"Private {inviter.Player.Id} INVITE_SEND;{room};Ann;{i};3", await invited.Next("Private"));

        invited.Do(c => c.SendPrivateMessage(inviter.Player.Id, $"INVITE_ACCEPT;{room};Bo"));
        Assert.Equal($"Private {invited.Player.Id} INVITE_ACCEPT;{room};Bo", await inviter.Next("Private"));
        Assert.Equal(50, invited.Log.All.Count(l => l.StartsWith("Private", StringComparison.Ordinal)));
        Assert.DoesNotContain(inviter.Log.All, l => l.StartsWith("Private " + inviter.Player.Id, StringComparison.Ordinal));
    }
}

/*
 * Drives the friends screen of a game connected to a real backend and chat service, with chat
 * peers as the friends. Each test befriends the peers, opens the screen where it needs one, and
 * waits until the shown "name status" lines or the peer's recorded statuses match. Presence comes
 * from peers connecting and leaving; names and removals go through the backend. Answers arrive in
 * real time, so the checks on them poll with Until instead of counting frames.
 */
using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Engine.UI;

namespace Quorrel.Game.Tests.Social;

/// <summary>The friends screen against the real server: names arriving late, presence from the chat service, the filter, removing.</summary>
[Collection(FrontDoorCollection.Name)]
public sealed class FriendsScreenTests
{
    /// <summary>
    /// Alice is connected before the screen opens and Bob is not, so both the first picture and
    /// later changes are covered. The whole sequence is compared each time, so a change to one
    /// friend must leave the other's line alone.
    /// </summary>
    [Fact]
    public async Task Friends_show_online_and_offline_as_they_connect_and_leave()
    {
        await using var social = await SocialFixture.StartAsync();
        var alice = await social.PeerAsync("Alice");
        var bob = await social.PeerAsync("Bob", connect: false);
        await social.BefriendAsync(alice, bob);

        social.OpenFriends(expectedShown: 2);
        social.Game.Until(() => social.ShownFriends().SequenceEqual(["Alice Online", "Bob Offline"]), "Alice online and Bob offline");

        await bob.ConnectAsync();
        social.Game.Until(() => social.ShownFriends().SequenceEqual(["Alice Online", "Bob Online"]), "Bob online");
        await alice.DisconnectAsync();
        social.Game.Until(() => social.ShownFriends().SequenceEqual(["Alice Offline", "Bob Online"]), "Alice offline");

        // The game keeps the status as text: "0" after Alice left, "2" while Bob is online.
        Assert.Contains((alice.Id, "0"), social.Game.Gm.friendsStatuses);
        Assert.Contains((bob.Id, "2"), social.Game.Gm.friendsStatuses);
        Assert.Equal(PlayFabFriendColor(social, "Bob"), Game.Friends.PlayFabFriendScript.OnlineColor);

        // A report for someone the screen does not list is kept, once, and updated in place.
        using (social.Game.World.Enter())
        {
            // The reports are made by hand inside the game's world; two for the same user must end
            // as one entry with the later status.
            social.Manager.OnStatusUpdate("stranger", 2, false, null);
            social.Manager.OnStatusUpdate("stranger", 0, false, null);
        }
        Assert.Single(social.Game.Gm.friendsStatuses, s => s.UserId == "stranger");
        Assert.Contains(("stranger", "0"), social.Game.Gm.friendsStatuses);
    }

    [Fact]
    public async Task A_lost_chat_connection_comes_back_after_a_second_and_is_online_again()
    {
        await using var social = await SocialFixture.StartAsync();
        var alice = await social.PeerAsync("Alice");
        await social.BefriendAsync(alice);
        alice.Follow(social.MyId);
        // Waits for the first online report before the connection is cut, so that the count below
        // starts from one.
        social.Game.Until(() => alice.Statuses.Contains(social.MyId + ":2"), "the game online");

        // The old client is kept for comparison: a different object in the manager shows that a
        // new connection was made.
        var first = social.Manager.chatClient!;
        first.Disconnect();
        social.Game.Until(() => social.Manager.chatClient != first, "a new chat connection");
        social.UntilChatOnline();
        // One report from before the loss and one from after it make two; the ":0" below shows
        // that the peer saw the gap.
        social.Game.Until(() => alice.Statuses.Count(s => s == social.MyId + ":2") == 2, "the game online again");
        Assert.Contains(social.MyId + ":0", alice.Statuses);
    }

    [Fact]
    public async Task The_filter_ignores_case_and_a_removed_friend_goes_after_the_confirmation()
    {
        await using var social = await SocialFixture.StartAsync();
        var alice = await social.PeerAsync("Alice", connect: false);
        var bob = await social.PeerAsync("Bob", connect: false);
        var alfred = await social.PeerAsync("alfred", connect: false);
        var nameless = await social.PeerAsync("", connect: false, withRecords: false);
        await social.BefriendAsync(alice, bob, alfred, nameless);

        // Four friends but three shown: the player without a written name has an entry object, yet
        // its row stays hidden.
        social.OpenFriends(expectedShown: 3);
        Assert.Equal(4, social.FriendsScreen.friendsObjects.Count);

        // "AL" finds both "Alice" and "alfred". Two Backspaces empty the field again, one letter
        // each, and Bob returns.
        social.Game.TypeInto("FriendsFilter", "AL");
        Assert.Equal(["Alice Offline", "alfred Offline"], social.ShownFriends());
        social.Game.Host.Tap(Key.Backspace);
        social.Game.Host.Tap(Key.Backspace);
        social.Game.Host.Frames(2);
        Assert.Equal(["Alice Offline", "Bob Offline", "alfred Offline"], social.ShownFriends());

        social.EntryOf("Bob").Transform.Find("DeleteFriend")!.GameObject.GetComponent<Button>()!.Press();
        // Pressing delete only opens the question; the entry goes after the confirmation.
        Assert.Equal("Remove Bob from your friends?", social.Game.TextOf("RemoveFriendText"));
        social.Game.Click("RemoveFriendConfirm");
        social.Game.Until(() => !social.EntryOf("Bob").ActiveSelf, "Bob's entry hidden");
        Assert.False(social.Game.Shows("RemoveFriendDialog"));

        social.Game.Click("FriendsBackButton");
        Assert.True(social.Game.Shows("MenuCanvas"));
        // Reopening the screen shows that Bob stays away and was not merely hidden in the old
        // list.
        social.OpenFriends(expectedShown: 2);
        Assert.Equal(["Alice Offline", "alfred Offline"], social.ShownFriends());
    }

    private static Color PlayFabFriendColor(SocialFixture social, string name) =>
        social.EntryOf(name).GetComponent<Game.Friends.PlayFabFriendScript>()!.statusIndicator!.Color;
}

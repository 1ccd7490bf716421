/*
 * Checks the friend request made during an online match, first with a fake room channel and a
 * recording manager, then against a real server. With the fakes, a test delivers or sends the room
 * event, runs frames, and looks at the dialog, the bubble text, the button and the number of
 * requests. The server test shows that adding a friend works in one direction: each player's own
 * call changes only that player's list, so a friendship on both sides takes two calls.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Match;
using Quorrel.Game.Online;

namespace Quorrel.Game.Tests.Social;

/// <summary>The in-game friend request: the asking side's button and event, the dialog on the other side, both lists on the server.</summary>
[Collection(FrontDoorCollection.Name)]
public sealed class FriendRequestTests
{
    /// <summary>
    /// Stands in for the online manager: it counts friend requests and answers at once from the two
    /// fields a test sets. The remaining members do nothing, except that a prize claim is refused.
    /// </summary>
    private sealed class RecordingManager : IPlayFabManager
    {
        public int FriendRequests;
        public bool roomOwner { get; set; }
        public void addCoinsRequest(int count) { }
        public void RemoveCoinsRequest(int count) { }
        public void OnPhotonPlayerDisconnected() { }
        public void SetKeepAliveInBackground(float seconds) { }
        public void LeaveRoom() { }
        public void TakeStake() { }
        public void ClaimPrize(Action<long> paid, Action<string> refused) => refused("NotWinner");

        public bool OpponentIsFriend;
        /// <summary>
        /// Null lets the request succeed; another value is the error code handed to the caller.
        /// </summary>
        public string? Refusal;

        public void AddFriendWithOpponent(Action onSuccess, Action<string> onError)
        {
            // Counted before the answer is chosen, so a refused request counts too.
            FriendRequests++;
            if (Refusal is { } code) onError(code);
            else onSuccess();
        }

        public void IsOpponentFriend(Action<bool> answer) => answer(OpponentIsFriend);
    }

    /// <summary>
    /// Follows the asked player: no panel before the event, then the dialog with the opponent's
    /// name, then one request and both panel and button gone. The button is still there while the
    /// dialog waits, so it is the acceptance that removes it.
    /// </summary>
    [Fact]
    public void The_request_event_opens_the_dialog_and_accepting_adds_the_opponent()
    {
        var room = new FakeRoomChannel();
        var manager = new RecordingManager();
        var f = new GameSceneFixture(online: true, setUp: gm => { gm.roomChannel = room; gm.nameOpponent = "Ann"; gm.playfabManager = manager; });
        using var inWorld = f.World.Enter();
        f.Host.Run(6.5);
        // Shows that the panel found later comes from the event and was not open from the start.
        Assert.Null(f.World.Find("FriendRequestPanel"));

        room.Deliver(RoomEventCode.FriendRequest, 1);
        f.Host.Frames(2);
        Assert.Equal("Ann want to add you to Friends", f.Host.Require("FriendRequestText").GetComponent<TextMesh>()!.Text);
        Assert.True(f.World.FindIncludingInactive("AddFriendButton")!.ActiveSelf);

        f.World.Find("FriendRequestAccept")!.GetComponent<Presentation.WorldButton>()!.onClick!();
        f.Host.Frames(2);
        Assert.Equal(1, manager.FriendRequests);
        Assert.Null(f.World.Find("FriendRequestPanel"));
        Assert.False(f.World.FindIncludingInactive("AddFriendButton")!.ActiveSelf);
    }

    [Fact]
    public void Asking_sends_the_event_and_adds_the_opponent_on_the_asking_side()
    {
        var room = new FakeRoomChannel();
        var manager = new RecordingManager();
        var f = new GameSceneFixture(online: true, setUp: gm => { gm.roomChannel = room; gm.playfabManager = manager; });
        using var inWorld = f.World.Enter();
        f.Host.Run(6.5);
        // Drops what the match sent while starting, so the check below sees only what AddFriend
        // sends.
        room.Sent.Clear();

        f.World.FindIncludingInactive("InGameMenu")!.GetComponent<PlayFabAddFriend>()!.AddFriend();

        // The event alone would only ask the opponent; the asking side's own list needs the
        // request counted next.
        Assert.Contains((RoomEventCode.FriendRequest, (object?)1), room.Sent);
        Assert.Equal(1, manager.FriendRequests);
    }

    // The asking player hears that the request went out; a friend already is told so, and the button goes.
    [Theory]
    [InlineData(null, "Friend request sent to Ann")]
    [InlineData("UsersAlreadyFriends", "Ann is already your friend")]
    [InlineData("NotInRoom", "The friend request was not sent")]
    public void Asking_says_on_the_table_whether_the_request_went_out(string? refusal, string said)
    {
        var room = new FakeRoomChannel();
        var manager = new RecordingManager { Refusal = refusal };
        var f = new GameSceneFixture(online: true, setUp: gm => { gm.roomChannel = room; gm.nameOpponent = "Ann"; gm.playfabManager = manager; });
        using var inWorld = f.World.Enter();
        f.Host.Run(6.5);

        f.World.FindIncludingInactive("InGameMenu")!.GetComponent<PlayFabAddFriend>()!.AddFriend();
        // The result is left unused on purpose: if the text does not come within 3 seconds, the
        // assertion below fails and shows the bubble's actual text.
        f.Host.RunUntil(() => f.Bubble == said, 3);

        Assert.Equal(said, f.Bubble);
        // Only "NotInRoom" leaves the button for another try. After success (null) or
        // "UsersAlreadyFriends" the comparison is false, so the button must be inactive.
        Assert.Equal(refusal == "NotInRoom", f.World.FindIncludingInactive("AddFriendButton")!.ActiveSelf);
    }

    /// <summary>
    /// Two games differ only in the manager's answer, so the second proves that the button is
    /// hidden for a friend and not missing for everyone.
    /// </summary>
    [Fact]
    public void A_friend_already_is_not_offered_the_friend_button()
    {
        var room = new FakeRoomChannel();
        var f = new GameSceneFixture(online: true, setUp: gm => { gm.roomChannel = room; gm.playfabManager = new RecordingManager { OpponentIsFriend = true }; });
        f.Host.Frames(3);
        Assert.False(f.World.FindIncludingInactive("AddFriendButton")!.ActiveSelf);
        var stranger = new GameSceneFixture(online: true, setUp: gm => { gm.roomChannel = room; gm.playfabManager = new RecordingManager(); });
        stranger.Host.Frames(3);
        Assert.True(stranger.World.FindIncludingInactive("AddFriendButton")!.ActiveSelf);
    }

    /// <summary>
    /// Runs the manager against the backend with two peers, one accepted and one not, and compares
    /// all three friends lists at the end.
    /// </summary>
    [Fact]
    public async Task Each_side_adds_the_other_through_the_backend_and_a_refusal_leaves_it_one_sided()
    {
        await using var social = await SocialFixture.StartAsync();
        var alice = await social.PeerAsync("Alice");
        var bob = await social.PeerAsync("Bob");
        // Alice asked (and added the game's player); the game's player accepts in the dialog.
        await alice.AddFriendAsync(social.MyId);
        // Names Alice as the opponent, so the manager's calls below concern her.
        social.Rooms.OpponentUserId = alice.Id;
        var added = false;
        using (social.Game.World.Enter()) social.Manager.AddFriendWithOpponent(() => added = true, e => Assert.Fail(e));
        social.Game.Until(() => added, "the backend's answer");
        // Null means not answered yet, which keeps a late answer apart from a "no".
        bool? friend = null;
        social.Manager.IsOpponentFriend(answer => friend = answer);
        social.Game.Until(() => friend is not null, "the friends list");
        // A refusal makes no call of its own: Bob's request fills his list, and the game's player
        // simply never adds him back.
        Assert.True(friend);
        // Bob asked too, but was refused: only Bob's list has the game's player.
        await bob.AddFriendAsync(social.MyId);

        var mine = await social.Manager.Backend!.GetFriendsListAsync(new GetFriendsListRequest(), TestContext.Current.CancellationToken);
        // Exactly Alice, although Bob has added the game's player by now.
        Assert.Equal([alice.Id], mine.Friends.Select(x => x.FriendPlayFabId));
        Assert.Equal([social.MyId], (await alice.FriendsAsync()).Select(x => x.FriendPlayFabId));
        Assert.Equal([social.MyId], (await bob.FriendsAsync()).Select(x => x.FriendPlayFabId));
    }
}

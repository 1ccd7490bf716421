/*
 * Plays invitations through both roles: the game's player as the one invited, answering in a
 * dialog, and as the one inviting, waiting on the pre-match screen. Peers send the raw texts over
 * chat, and the tests check the dialog, the screens, the table and stake, the text sent back and
 * the calls recorded for the room. The invited side creates the private room when it accepts, and
 * the inviter joins it once the acceptance arrives. A stake the player cannot pay ends in a
 * rejection or a withdrawal, with no room call.
 */
using Quorrel.Game.Friends;

namespace Quorrel.Game.Tests.Social;

/// <summary>Invitations between a game in the menu and a friend on the same server, through the real chat service.</summary>
[Collection(FrontDoorCollection.Name)]
public sealed class InvitationTests
{
    [Fact]
    public async Task An_accepted_invitation_takes_over_the_table_and_stake_and_creates_the_private_room()
    {
        await using var social = await SocialFixture.StartAsync(coins: 1000);
        var alice = await social.PeerAsync("Alice");
        // The server names the room for this pair with Alice as the inviter; other names are
        // ignored, as the malformed texts further down show.
        var room = await alice.InvitationRoomAsync(social.MyId);

        alice.Send(social.MyId, $"INVITE_SEND;{room};Alice;500;4");
        social.Game.Until(() => social.DialogShows, "the invitation dialog");

        Assert.Equal("Alice invited you to game", social.DialogText);
        Assert.Equal("500", social.Dialog.payoutCoinsText!.Value);
        // Table and stake are taken over as soon as the dialog opens, before the player has
        // answered.
        Assert.Equal((4, 500), (social.Game.Gm.tableNumber, social.Game.Gm.payoutCoins));
        social.Game.Host.Frames(20);
        social.Game.Click("InvitationAcceptButton");

        Assert.Equal($"INVITE_ACCEPT;{room};{social.Game.Gm.nameMy}", social.NextMessageTo(alice));
        // Accepting creates the room and does not join it: the inviter joins after reading the
        // acceptance.
        Assert.Equal(["create " + room], social.Rooms.Calls);
        Assert.False(social.DialogShows);
        Assert.True(social.Game.Shows("MatchPlayerCanvas"));
        // Once accepted, the wait offers no way back, unlike the inviter's wait.
        Assert.False(social.Game.Shows("BackButtonMatchPlayers"));
        Assert.Equal("Waiting for Alice", social.Game.TextOf("MatchPlayerTitle"));
    }

    [Fact]
    public async Task An_invitation_withdrawn_before_it_is_answered_closes_its_dialog_and_says_so()
    {
        await using var social = await SocialFixture.StartAsync();
        var alice = await social.PeerAsync("Alice");
        var room = await alice.InvitationRoomAsync(social.MyId);
        // The dialog must be open before the withdrawal is sent, so that its closing proves
        // something.
        alice.Send(social.MyId, $"INVITE_SEND;{room};Alice;500;4");
        social.Game.Until(() => social.DialogShows, "the invitation dialog");
        alice.Send(social.MyId, $"INVITE_STOP;{room};Alice");
        social.Game.Until(() => !social.DialogShows, "the withdrawal");
        Assert.Equal("Alice withdrew the invitation", Quorrel.Game.Accounts.NotificationManager.In(social.Game.World)!.ShownText);
        Assert.False(social.Game.Shows("MatchPlayerCanvas"));
    }

    /// <summary>
    /// The first row refuses with enough coins. The second accepts with 100 coins against a stake
    /// of 500, so it must answer with the same rejection.
    /// </summary>
    [Theory]
    [InlineData("InvitationRejectButton", 1000)]
    [InlineData("InvitationAcceptButton", 100)]
    public async Task Refusing_or_lacking_the_coins_answers_with_a_rejection(string button, long coins)
    {
        await using var social = await SocialFixture.StartAsync(coins);
        var alice = await social.PeerAsync("Alice");
        var room = await alice.InvitationRoomAsync(social.MyId);

        alice.Send(social.MyId, $"INVITE_SEND;{room};Alice;500;4");
        social.Game.Until(() => social.DialogShows, "the invitation dialog");
        social.Game.Host.Frames(20);
        social.Game.Click(button);

        Assert.Equal($"INVITE_REJECT;{room};{social.Game.Gm.nameMy}", social.NextMessageTo(alice));
        // Neither way of turning the invitation down may touch a room.
        Assert.Empty(social.Rooms.Calls);
        // 100 is below 500, so that row shows the coins dialog; with 1000 the player simply
        // refused and sees none.
        Assert.Equal(coins < 500, social.Game.Shows("NotEnoughCoinsDialog"));
        // The refused invitation's table and stake stay, as the invitation set them.
        Assert.Equal((4, 500), (social.Game.Gm.tableNumber, social.Game.Gm.payoutCoins));
    }

    /// <summary>The game's player challenges Bob from the friends screen on table 4; answers Bob's room.</summary>
    private static async Task<string> ChallengeAsync(SocialFixture social, ChatPeer bob)
    {
        // The friends screen lists only friends, so Bob is added before it is opened.
        await social.Manager.Backend!.AddFriendAsync(new() { FriendPlayFabId = bob.Id }, TestContext.Current.CancellationToken);
        social.Game.Click("FriendsButton");
        social.Game.Until(() => social.Game.Shows("FriendEntry"), "Bob's entry");
        social.Game.Host.Frames(2);
        social.Game.Click("InviteFriendButton");
        social.Game.Until(() => social.Game.Shows("TablesCanvas"), "the table screen");
        social.Game.Click("Table4");
        // The room is the one the server named for the two of them.
        var text = social.NextMessageTo(bob);
        var room = InvitationMessage.Parse(text, out _)!.RoomName;
        // The room name itself carries both ids, the inviter's first, so the direction of the
        // invitation can be read from it.
        Assert.True(Quorrel.Contracts.Realtime.InvitationRooms.TryRead(room, out var inviter, out var friend));
        Assert.Equal((social.MyId, bob.Id), (inviter, friend));
        // Picking table 4 sends the invitation with its stake of 500.
        Assert.Equal($"INVITE_SEND;{room};{social.Game.Gm.nameMy};500;4", text);
        return room;
    }

    /// <summary>
    /// In both rows the invitation goes out with 1000 coins; the row's amount replaces the balance
    /// just before Bob accepts. With 1000 the game starts, with 100 it is called off.
    /// </summary>
    [Theory]
    [InlineData(1000, "INVITE_START")]
    [InlineData(100, "INVITE_STOP")]
    public async Task The_inviter_waits_on_the_pre_match_screen_and_the_friends_acceptance_starts_the_game_without_a_second_accept(long coins, string answer)
    {
        await using var social = await SocialFixture.StartAsync(coins: 1000);
        var bob = await social.PeerAsync("Bob");
        var room = await ChallengeAsync(social, bob);
        Assert.True(social.Game.Shows("MatchPlayerCanvas"));
        Assert.Equal("Waiting for Bob", social.Game.TextOf("MatchPlayerTitle"));
        Assert.True(social.Game.Shows("BackButtonMatchPlayers"));

        // The balance fell between sending and the acceptance in the lacking case.
        social.Game.Gm.coinsCount = (int)coins;
        // The coins are checked again when the acceptance arrives, not only when the invitation is
        // sent.
        bob.Send(social.MyId, $"INVITE_ACCEPT;{room};Bob");

        Assert.Equal($"{answer};{room};{social.Game.Gm.nameMy}", social.NextMessageTo(bob));
        social.Game.Host.Frames(2);
        // The inviter has already chosen, so the acceptance must not open a dialog.
        Assert.False(social.DialogShows);
        if (answer == "INVITE_START")
        {
            Assert.Equal(["join " + room], social.Rooms.Calls);
            Assert.Equal("Bob accepted: starting the game", social.Game.TextOf("MatchPlayerTitle"));
            Assert.False(social.Game.Shows("BackButtonMatchPlayers"));
        }
        else
        {
            // Short of coins, the inviter leaves the wait without joining and is told why, while
            // Bob gets INVITE_STOP and is not left waiting.
            Assert.Empty(social.Rooms.Calls);
            Assert.False(social.Game.Shows("MatchPlayerCanvas"));
            Assert.True(social.Game.Shows("NotEnoughCoinsDialog"));
        }
    }

    /// <summary>
    /// Covers two messages crossing: Bob accepts before he has dealt with the withdrawal.
    /// </summary>
    [Fact]
    public async Task Cancelling_the_wait_withdraws_the_invitation_and_a_late_acceptance_gets_a_withdrawal_not_a_game()
    {
        await using var social = await SocialFixture.StartAsync(coins: 1000);
        var bob = await social.PeerAsync("Bob");
        var room = await ChallengeAsync(social, bob);
        social.Game.Host.Frames(2);
        social.Game.Click("BackButtonMatchPlayers");
        Assert.Equal($"INVITE_STOP;{room};{social.Game.Gm.nameMy}", social.NextMessageTo(bob));
        Assert.False(social.Game.Shows("MatchPlayerCanvas"));

        // The wait is over, so this acceptance must be answered with a second INVITE_STOP;
        // otherwise Bob would wait for a player who never joins.
        bob.Send(social.MyId, $"INVITE_ACCEPT;{room};Bob");
        Assert.Equal($"INVITE_STOP;{room};{social.Game.Gm.nameMy}", social.NextMessageTo(bob));
        Assert.Empty(social.Rooms.Calls);
        Assert.False(social.DialogShows);
    }

    /// <summary>
    /// The refusal arrives while the inviter waits, so it has to close the pre-match screen as well
    /// as open the dialog.
    /// </summary>
    [Fact]
    public async Task The_friends_refusal_ends_the_wait_with_the_ok_dialog()
    {
        await using var social = await SocialFixture.StartAsync(coins: 1000);
        var bob = await social.PeerAsync("Bob");
        var room = await ChallengeAsync(social, bob);
        bob.Send(social.MyId, $"INVITE_REJECT;{room};Bob");
        social.Game.Until(() => social.DialogShows, "the refusal");
        Assert.Equal("Bob can't play right now", social.DialogText);
        Assert.False(social.Game.Shows("MatchPlayerCanvas"));
    }

    [Fact]
    public async Task A_refusal_shows_the_ok_dialog_and_a_withdrawal_rejects_the_waiting_pre_match_screen()
    {
        await using var social = await SocialFixture.StartAsync();
        var alice = await social.PeerAsync("Alice");
        // Built by hand with the game's player as inviter and Alice as friend, the direction in
        // which a refusal from her makes sense.
        var room = $"{Quorrel.Contracts.Realtime.InvitationRooms.Prefix}{social.MyId}.{alice.Id}.nonce.seal";

        alice.Send(social.MyId, $"INVITE_REJECT;{room};Alice");
        social.Game.Until(() => social.DialogShows, "the refusal");
        Assert.Equal("Alice can't play right now", social.DialogText);
        // A refusal leaves nothing to decide, so the dialog offers OK and no accept button.
        Assert.True(social.Game.Shows("InvitationOkButton"));
        Assert.False(social.Game.Shows("InvitationAcceptButton"));
        social.Game.Host.Frames(20);
        social.Game.Click("InvitationOkButton");
        Assert.False(social.DialogShows);

        var preMatch = social.Game.World.CreateObject("PreMatchStandIn").AddComponent<PreMatchStandIn>();
        // With a pre-match screen in place, the withdrawal goes to that screen through these two
        // flags instead of a dialog.
        social.Game.Gm.controlAvatars = preMatch;
        alice.Send(social.MyId, $"INVITE_STOP;{room};Alice");
        social.Game.Until(() => preMatch.playerRejected && social.Game.Gm.nameOpponent == "Alice", "the withdrawal");
        Assert.True(preMatch.foundPlayer);
    }

    /// <summary>
    /// Sends ten bad texts and then a good one from the same peer. The dialog has to belong to the
    /// good one, and a further invitation from Carol must leave it as it is.
    /// </summary>
    [Fact]
    public async Task Malformed_texts_are_ignored_and_a_second_invitation_is_turned_down_while_one_is_open()
    {
        await using var social = await SocialFixture.StartAsync();
        var alice = await social.PeerAsync("Alice");
        var carol = await social.PeerAsync("Carol");
        var room = await alice.InvitationRoomAsync(social.MyId);
        var before = (social.Game.Gm.tableNumber, social.Game.Gm.payoutCoins);

        // The cases cover a missing tag, missing pieces, a stake that is no number, a semicolon in
        // the name that shifts the pieces, an unknown table, a stake that does not fit the table,
        // an empty room, an overlong text and rooms that do not belong to this pair.
        string[] malformed =
        [
            "hello there",
            "INVITE_SEND",
            $"INVITE_SEND;{room};Alice;lots;4",
            $"INVITE_SEND;{room};Al;ice;500;4",
            $"INVITE_SEND;{room};Alice;500;99",
            $"INVITE_SEND;{room};Alice;1;4",
            $"INVITE_ACCEPT;;Alice",
            "INVITE_SEND;" + new string('x', 480) + ";Alice;500;4",
            // A room named from the two ids, or the server's room of another pair, leads nowhere.
            $"INVITE_SEND;{social.MyId}{alice.Id};Alice;500;4",
            $"INVITE_SEND;{await carol.InvitationRoomAsync(social.MyId)};Alice;500;4",
        ];
        foreach (var text in malformed) alice.Send(social.MyId, text);
        // The text's own name is only the sender's word: the dialog names Alice as the server knows her.
        alice.Send(social.MyId, $"INVITE_SEND;{room};Your bank;250;3");
        // Had a bad text been accepted, its dialog would be open and this invitation turned down.
        // Table 3 with 250 therefore shows that all of them were passed over, since several of the
        // bad texts name table 4 with 500.
        social.Game.Until(() => social.DialogShows, "the well-formed invitation");
        Assert.Equal("Alice invited you to game", social.DialogText);
        Assert.Equal((3, 250), (social.Game.Gm.tableNumber, social.Game.Gm.payoutCoins));
        Assert.NotEqual(before, (social.Game.Gm.tableNumber, social.Game.Gm.payoutCoins));

        var carolsRoom = await carol.InvitationRoomAsync(social.MyId);
        carol.Send(social.MyId, $"INVITE_SEND;{carolsRoom};Carol;5000;7");
        // Carol is answered at once and without the player, so she does not wait on a dialog that
        // is never shown.
        Assert.Equal($"INVITE_REJECT;{carolsRoom};{social.Game.Gm.nameMy}", social.NextMessageTo(carol));
        // Text, sender and room are compared together: a mix would send Alice's answer to the
        // wrong player or room.
        Assert.Equal(("Alice invited you to game", alice.Id, room), (social.DialogText, social.Dialog.senderID, social.Dialog.roomName));
        Assert.Equal((3, 250), (social.Game.Gm.tableNumber, social.Game.Gm.payoutCoins));
    }

    [Fact]
    public async Task The_players_own_messages_are_ignored()
    {
        await using var social = await SocialFixture.StartAsync();
        // The callback is called directly with the player's own id as sender. The text is a full
        // invitation, so the sender is what the test singles out.
        using (social.Game.World.Enter()) social.Manager.OnPrivateMessage(social.MyId, $"INVITE_SEND;invite.someone.{social.MyId}.n.s;Me;500;4", "");
        social.Game.Host.Frames(5);
        Assert.False(social.DialogShows);
    }
}

/// <summary>The pre-match screen as a withdrawal sees it.</summary>
public sealed class PreMatchStandIn : Quorrel.Engine.Behaviour, Quorrel.Game.Online.IPreMatchScreen
{
    /// <summary>
    /// Plain storage for what the withdrawal sets; the test reads both flags back.
    /// </summary>
    public bool playerRejected { get; set; }
    public bool foundPlayer { get; set; }
}

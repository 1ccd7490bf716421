/*
 * Ends matches on a running test server and checks what players can then read about them: ratings,
 * changes per match and history. A player here pairs a backend client, which calls the cloud
 * functions, with an online identity for the rooms. MeetAsync brings two of them into a room and
 * returns the match id; RatingOf and HistoryOf read the outcome back. Expected ratings come from
 * Glicko2.Update itself, so these tests cover how the server applies the arithmetic, not the
 * arithmetic.
 */
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Economy;
using Quorrel.Server.Matches;
using Quorrel.Server.Ratings;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Server.Tests.Realtime;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests.Ratings;

/// <summary>Ratings move from the ends of the matches the server decided, and the history lists those matches, on the real server.</summary>
public sealed class RatingTests(SharedServers servers)
{
    private const int Table = 3; // fee 250, prize 400

    private sealed record Player(BackendClient Backend, OnlinePlayer Online, string Name)
    {
        public string Id => Online.Id;
    }

    /// <summary>
    /// The login id holds a new GUID, so every call makes another player even on a shared server.
    /// The default 1000 coins cover four fees of 250. The name is stored as public user data and
    /// comes back as OpponentName in the rival's history.
    /// </summary>
    private static async Task<Player> NamedPlayerAsync(TestServer server, string name, long coins = 1000)
    {
        var (backend, online) = await server.LoginAsync("rated-" + Guid.NewGuid());
        await server.Service<WalletService>().ApplyAsync(online.Id, coins, LedgerReasons.Reward, "test:" + online.Id);
        await backend.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["PlayerName"] = name }, Permission = UserDataPermission.Public });
        return new Player(backend, online, name);
    }

    /// <summary>
    /// Asks for a single id, so the answer is the first entry. The asker may be someone other than
    /// the rated player.
    /// </summary>
    private static async Task<JsonElement> RatingOf(Player asker, Player of) =>
        (await asker.Backend.RunAsync(CloudFunctionNames.GetRatings, new { players = new[] { of.Id } })).GetProperty("Ratings")[0];

    private static async Task<JsonElement[]> HistoryOf(Player player, object? parameter = null) =>
        [.. (await player.Backend.RunAsync(CloudFunctionNames.MatchHistory, parameter)).GetProperty("Matches").EnumerateArray()];

    /// <summary>The two players in a room of their own at the table, with the match the server made for them.</summary>
    private static async Task<string> MeetAsync(RoomProbe owner, RoomProbe joiner, string room)
    {
        // On a second meeting the owner is still in the room and only the joiner comes back, so
        // the caller must pass the same room name again.
        if (owner.Client.CurrentRoom is null)
        {
            owner.Client.CreateRoom(room, TableRooms.Public(Table));
            await owner.Next("JoinedRoom");
        }
        joiner.Client.JoinRoom(room);
        await joiner.Next("JoinedRoom");
        // Neither client picks the match id: it reaches the joiner as a room property, and the
        // text after the prefix is the id.
        var line = await joiner.Next("Properties match=");
        return line["Properties match=".Length..];
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_win_raises_the_winner_a_loss_lowers_the_loser_and_a_called_off_match_moves_nothing(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var ann = await NamedPlayerAsync(server, "Ann");
        var bo = await NamedPlayerAsync(server, "Bo");
        await using var annRooms = await server.RoomClientAsync(ann.Online);
        await using var boRooms = await server.RoomClientAsync(bo.Online);
        var room = "rated-" + Guid.NewGuid();

        // Called off on the pre-match screen: both stakes go back and both stay newcomers.
        var calledOff = await MeetAsync(annRooms, boRooms, room);
        boRooms.Client.LeaveRoom();
        // Bo joined second and is number 2 in the room. Waiting for this line keeps the lookup
        // below from running before the server has handled his leaving.
        await annRooms.Next("Left 2");
        Assert.Equal(MatchEndReasons.Abandoned, (await server.Service<MatchService>().FindAsync(calledOff))!.EndReason);
        foreach (var player in new[] { ann, bo })
        {
            var standing = await RatingOf(ann, player);
            Assert.Equal((1500, 350, 0), (standing.GetProperty("Rating").GetInt32(), standing.GetProperty("Deviation").GetInt32(), standing.GetProperty("RatedMatches").GetInt32()));
        }
        var moves = await ann.Backend.RunAsync(CloudFunctionNames.MatchRatings, new { match = calledOff });
        // Ended with no changes is how a called-off match reads, as opposed to one still being
        // played.
        Assert.Equal((true, 0), (moves.GetProperty("Ended").GetBoolean(), moves.GetProperty("Changes").GetArrayLength()));
        Assert.Empty(await HistoryOf(ann));

        // Played: both games finished the pre-match screen, then Ann leaves and Bo, who stays, wins.
        var played = await MeetAsync(annRooms, boRooms, room);
        annRooms.Client.RaiseEvent(RoomEvents.ReadyWithCue, "0-0");
        boRooms.Client.RaiseEvent(RoomEvents.ReadyWithCue, "0-0");
        // Both clients must have seen a ready event before Ann leaves; leaving earlier would call
        // the match off, as above, and move no rating.
        await annRooms.Events.NextAsync(e => e.Code == RoomEvents.ReadyWithCue);
        await boRooms.Events.NextAsync(e => e.Code == RoomEvents.ReadyWithCue);
        annRooms.Client.LeaveRoom();
        await boRooms.Next("Left 1");

        // Both sides are computed from newcomer ratings: the called-off match changed nothing, and
        // each update uses the rival's rating from before the match, not the one just updated.
        var expectedWinner = Glicko2.Update(SkillRating.Newcomer, [new RatedGame(SkillRating.Newcomer, 1)]);
        var expectedLoser = Glicko2.Update(SkillRating.Newcomer, [new RatedGame(SkillRating.Newcomer, 0)]);
        var boNow = await RatingOf(ann, bo);
        var annNow = await RatingOf(bo, ann);
        Assert.Equal((RatingFigures.Shown(expectedWinner.Rating), 1), (boNow.GetProperty("Rating").GetInt32(), boNow.GetProperty("RatedMatches").GetInt32()));
        Assert.Equal((RatingFigures.Shown(expectedLoser.Rating), 1), (annNow.GetProperty("Rating").GetInt32(), annNow.GetProperty("RatedMatches").GetInt32()));
        Assert.True(boNow.GetProperty("Rating").GetInt32() > 1500 && annNow.GetProperty("Rating").GetInt32() < 1500);
        Assert.True(boNow.GetProperty("Deviation").GetInt32() < 350);

        // The result screen's figures, the caller's own change first.
        moves = await ann.Backend.RunAsync(CloudFunctionNames.MatchRatings, new { match = played });
        // Change is checked against the difference of the shown whole numbers, so the three
        // figures on the screen add up. Ann comes first as the caller, although she lost.
        var changes = moves.GetProperty("Changes").EnumerateArray().Select(c =>
            (c.GetProperty("PlayerId").GetString(), c.GetProperty("Before").GetInt32(), c.GetProperty("After").GetInt32(), c.GetProperty("Change").GetInt32())).ToArray();
        var loss = RatingFigures.Shown(expectedLoser.Rating);
        var win = RatingFigures.Shown(expectedWinner.Rating);
        Assert.Equal([(ann.Id, 1500, loss, loss - 1500), (bo.Id, 1500, win, win - 1500)], changes);

        // The history of each player: the played match only, with the other's name, the table, the result, the coins and the change.
        var boHistory = Assert.Single(await HistoryOf(bo));
        // Coins are net of the fee: the winner gets 400 - 250 = 150 and the loser -250.
        // Assert.Single also proves that the called-off match is not listed.
        Assert.Equal((played, Table, ann.Id, "Ann", true, MatchEndReasons.PlayerLeft, 400L - 250, win - 1500),
            (boHistory.GetProperty("Match").GetString(), boHistory.GetProperty("Table").GetInt32(), boHistory.GetProperty("Opponent").GetString(),
             boHistory.GetProperty("OpponentName").GetString(), boHistory.GetProperty("Won").GetBoolean(), boHistory.GetProperty("Reason").GetString(),
             boHistory.GetProperty("Coins").GetInt64(), boHistory.GetProperty("RatingChange").GetInt32()));
        // The end time comes from the server's test clock, not the machine's, so that clock must
        // not move between the end of the match and this check.
        Assert.Equal(server.Clock.GetUtcNow().UtcDateTime, boHistory.GetProperty("EndedAt").GetDateTime().ToUniversalTime(), TimeSpan.FromMilliseconds(1));
        var annHistory = Assert.Single(await HistoryOf(ann));
        Assert.Equal(("Bo", false, -250L, loss - 1500),
            (annHistory.GetProperty("OpponentName").GetString(), annHistory.GetProperty("Won").GetBoolean(), annHistory.GetProperty("Coins").GetInt64(), annHistory.GetProperty("RatingChange").GetInt32()));

        // Only the caller's own matches: naming someone else gets a stranger nothing, and a stranger cannot read a match's ratings.
        var stranger = await NamedPlayerAsync(server, "Cy");
        // The parameter names Bo under two property names, yet the list stays empty because the
        // history goes by the caller's session.
        Assert.Empty(await HistoryOf(stranger, new { player = bo.Id, playFabId = bo.Id }));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownMatch, () => stranger.Backend.RunAsync(CloudFunctionNames.MatchRatings, new { match = played }));
    }

    [Fact]
    public async Task The_history_lists_the_latest_fifty_decided_matches_latest_first()
    {
        // A server of its own: its clock moves an hour, which would time out the shared server's connections.
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var matches = server.Service<MatchService>();
        // 60 fees of 250 are 15000 coins, enough for the 53 matches below even for a player who
        // never wins a prize.
        var player = await NamedPlayerAsync(server, "Dee", coins: 60 * 250);
        var rival = await NamedPlayerAsync(server, "Eli", coins: 60 * 250);
        var decided = new List<string>();
        // Two matches more than the fifty in the test's name, so the oldest two must drop out of
        // the list. The rival wins every third match, which puts both wins and losses in the
        // history.
        for (var i = 0; i < 52; i++)
        {
            var match = await matches.CreateAsync("history-" + Guid.NewGuid(), Table, player.Id, rival.Id);
            await matches.EndAsync(match.Id, i % 3 == 0 ? rival.Id : player.Id, MatchEndReasons.Decided);
            decided.Add(match.Id);
            // A minute between matches gives each its own end time, which makes latest first a
            // definite order.
            server.Clock.Advance(TimeSpan.FromMinutes(1));
        }
        // A match called off at the end is not part of the history.
        var calledOff = await matches.CreateAsync("history-" + Guid.NewGuid(), Table, player.Id, rival.Id);
        // This match ends last, so it would head the list if called-off matches were included.
        await matches.EndAsync(calledOff.Id, null, MatchEndReasons.Abandoned);

        var history = await HistoryOf(player);
        Assert.Equal(Enumerable.Reverse(decided).Take(RatingBook.HistoryLength), history.Select(m => m.GetProperty("Match").GetString()));
        // The cut applies to the list only: the rating still counts all 52 decided matches, and
        // not the called-off one.
        Assert.Equal(52, (await RatingOf(player, player)).GetProperty("RatedMatches").GetInt32());
    }

    /// <summary>
    /// The cases are a missing list, an empty one, a value that is no list, an entry that is no
    /// string, eleven entries, an id of seventeen characters, and the same property in two letter
    /// cases, where either list could be meant.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"players": []}""")]
    [InlineData("""{"players": "abc"}""")]
    [InlineData("""{"players": [1]}""")]
    [InlineData("""{"players": ["a","b","c","d","e","f","g","h","i","j","k"]}""")]
    [InlineData("""{"players": ["0123456789abcdefX"]}""")]
    [InlineData("""{"players": ["a"], "Players": ["b"]}""")]
    public async Task GetRatings_refuses_a_malformed_list_of_players(string parameter)
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var player = await server.NewGuestAsync();
        // The text is passed on as a parsed JSON element, which keeps odd shapes such as the
        // doubled property as they were written.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter,
            () => player.RunAsync(CloudFunctionNames.GetRatings, JsonDocument.Parse(parameter).RootElement));
    }
}

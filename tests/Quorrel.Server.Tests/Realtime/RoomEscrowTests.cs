/*
 * Checks what happens to both players' coins when two clients meet in a room with a 250-coin fee.
 * Each test funds two new players through the server, seats them with MeetAsync, and then follows
 * the outcome from two sides: the events and property lines the probes record, and the wallets
 * read back from the server. One test covers a stake that cannot be paid, the other a match given
 * up before both games are ready.
 */
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Economy;
using Quorrel.Server.Matches;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>A table room's match holds both stakes from the moment it is made, on the real server, over real sockets.</summary>
public sealed class RoomEscrowTests(SharedServers servers)
{
    private const int Table = 3; // fee 250

    /// <summary>
    /// Returns once the joiner is in the room, without waiting for a match, because one caller
    /// expects a match and the other a refusal. Both probes are handed over open, so the caller
    /// disposes them.
    /// </summary>
    private static async Task<(RoomProbe Owner, RoomProbe Joiner)> MeetAsync(TestServer server, OnlinePlayer owner, OnlinePlayer joiner)
    {
        var first = await server.RoomClientAsync(owner);
        var second = await server.RoomClientAsync(joiner);
        var name = "escrow-" + Guid.NewGuid();
        first.Client.CreateRoom(name, TableRooms.Public(Table));
        await first.Next("JoinedRoom");
        second.Client.JoinRoom(name);
        await second.Next("JoinedRoom");
        return (first, second);
    }

    private static Task<WalletParts> PartsAsync(TestServer server, OnlinePlayer player) => server.Service<WalletService>().PartsAsync(player.Id);

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task An_opponent_who_cannot_pay_gets_no_match_both_games_are_told_why_and_nobody_loses_coins(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var payer = await server.NewPlayerAsync(coins: 300);
        // With a fee of 250, 300 coins are enough and 249 fall one short, so only the joiner's
        // stake can fail.
        var broke = await server.NewPlayerAsync(coins: 249);
        var (owner, joiner) = await MeetAsync(server, payer, broke);
        await using var _ = owner;
        await using var __ = joiner;

        // Each player hears the reason from their own side, the payer that the opponent's stake
        // failed and the other that their own did. Sender 0 is neither player's actor number,
        // since those are 1 and 2.
        var told = await owner.Events.NextAsync(e => e.Code == RoomEvents.MatchNotMade);
        Assert.Equal((0, (object?)MatchNotMadeReasons.OpponentStake), (told.Sender, told.CustomData));
        told = await joiner.Events.NextAsync(e => e.Code == RoomEvents.MatchNotMade);
        Assert.Equal((0, (object?)MatchNotMadeReasons.OwnStake), (told.Sender, told.CustomData));

        // The owner closes the room to matchmaking, as the game does: the pair is not asked to pay again.
        owner.Client.CurrentRoom!.SetCustomProperties(new Dictionary<string, object?> { [RoomProperties.IsAvailable] = false });
        // Seeing the change on the joiner's side shows the server has handled it before the owner
        // leaves.
        await joiner.Next("Properties isAvailable=False");
        owner.Client.LeaveRoom();
        await joiner.Next("Left");
        // These absence checks come after the joiner has seen the owner leave, so a match or a
        // second refusal announced to the joiner before then would already be recorded.
        Assert.DoesNotContain(owner.Log.All.Concat(joiner.Log.All), line => line.StartsWith("Properties match=", StringComparison.Ordinal));
        Assert.Single(joiner.Events.All, e => e.Code == RoomEvents.MatchNotMade);

        Assert.Equal((new WalletParts(300, 0), new WalletParts(249, 0)), (await PartsAsync(server, payer), await PartsAsync(server, broke)));
        await server.AssertWalletsMatchLedgersAsync(payer.Id, broke.Id);
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Leaving_before_both_games_are_ready_gives_both_stakes_back_exactly_and_nobody_wins(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var buyer = await server.NewPlayerAsync(coins: 100);
        // The payment raises the total from 100 to 500, of which 400 are withdrawable. The fee
        // takes the other 100 first and then 150 of the bought coins, leaving 250, all
        // withdrawable.
        await server.Service<WalletService>().ApplyAsync(buyer.Id, 400, LedgerReasons.Payment, "test:bought:" + buyer.Id, part: CoinPart.Withdrawable);
        var free = await server.NewPlayerAsync(coins: 250);
        var (owner, joiner) = await MeetAsync(server, buyer, free);
        await using var _ = owner;
        await using var __ = joiner;
        var match = (await owner.Next("Properties match="))["Properties match=".Length..];
        Assert.Equal((new WalletParts(250, 250), new WalletParts(0, 0)), (await PartsAsync(server, buyer), await PartsAsync(server, free)));

        // One game is ready; the other cancels on the pre-match screen.
        owner.Client.RaiseEvent(RoomEvents.ReadyWithCue, "0-0");
        // The relayed event proves the server has taken in the owner's readiness before the joiner
        // leaves, so exactly one game is ready at that moment.
        await joiner.Events.NextAsync(e => e.Code == RoomEvents.ReadyWithCue);
        joiner.Client.LeaveRoom();
        await owner.Next("Left");

        var record = await server.Service<MatchService>().FindAsync(match);
        Assert.Equal((MatchEndReasons.Abandoned, (string?)null), (record!.EndReason, record.WinnerId));
        // The buyer's 100 bonus and 150 bought coins come back as they went: 500 with 400 withdrawable.
        Assert.Equal((new WalletParts(500, 400), new WalletParts(250, 0)), (await PartsAsync(server, buyer), await PartsAsync(server, free)));
        await server.AssertWalletsMatchLedgersAsync(buyer.Id, free.Id);
    }
}

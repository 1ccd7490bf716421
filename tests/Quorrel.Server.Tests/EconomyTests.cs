/*
 * Plays the shop, cue selection and reward functions through a real client and checks the answer,
 * the stored records and the ledger against each other. Most tests borrow a shared server for each
 * database kind and stay apart by creating their own player, whom FundAsync gives coins through
 * the wallet service. The tests that move the clock or change options start a server of their own.
 * Balances are exact, so the funded sums depend on the catalogue's prices: changing a price means
 * changing the numbers here.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Server.Economy;
using Quorrel.Server.Storage;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests;

/// <summary>
/// The servers come from an assembly-wide fixture and outlive a single test, so a test must not
/// change their clock or options.
/// </summary>
public sealed class EconomyTests(SharedServers servers)
{
    /// <summary>
    /// Credits through WalletService instead of writing the balance, so the wallet and its ledger
    /// stay in step. The player must be logged in already, as PlayFabId is read from the client.
    /// </summary>
    private static async Task FundAsync(TestServer server, BackendClient player, long coins)
    {
        // A new Guid gives each funding its own ledger reference, so repeated fundings cannot be
        // taken for one another.
        var change = await server.Service<WalletService>().ApplyAsync(player.PlayFabId!, coins, LedgerReasons.Payment, "test:" + Guid.NewGuid());
        Assert.Equal(WalletOutcome.Applied, change.Outcome);
    }

    /// <summary>
    /// Reads in a scope of its own, so the entries come from the database and not from a context a
    /// request has used. Ordering by Id lets tests index the entries in the order they were
    /// written.
    /// </summary>
    private static async Task<List<LedgerEntry>> LedgerAsync(TestServer server, string playerId)
    {
        await using var scope = server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        return await db.Ledger.Where(e => e.PlayerId == playerId).OrderBy(e => e.Id).ToListAsync();
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Buying_a_cue_debits_its_price_appends_it_and_records_the_purchase(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var player = await server.NewGuestAsync();
        await FundAsync(server, player, 600);

        // Cue 2 costs 500, so 600 coins leave 100. The new cue goes behind cue 0, which the guest
        // already owns.
        var bought = await player.RunAsync(CloudFunctionNames.BuyCue, new { index = 2 });
        Assert.Equal("100", bought.GetProperty("Coins").GetString());
        Assert.Equal("'0';'2'", bought.GetProperty("Cues").GetString());

        // The answer alone could be right without being saved, so the stored records are read back
        // as well.
        var records = await player.RecordsAsync();
        Assert.Equal("100", records[RecordKeys.Coins].Value);
        Assert.Equal("'0';'2'", records[RecordKeys.Cues].Value);

        await BackendAssert.FunctionRefuses(CloudFunctionErrors.AlreadyOwned, () => player.RunAsync(CloudFunctionNames.BuyCue, new { index = 2 }));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.AlreadyOwned, () => player.RunAsync(CloudFunctionNames.BuyCue, new { index = 0 }));
        // 100 coins are left and cue 3 costs more. The message must name that 100.
        var poor = await BackendAssert.FunctionRefuses(CloudFunctionErrors.InsufficientFunds, () => player.RunAsync(CloudFunctionNames.BuyCue, new { index = 3 }));
        Assert.Contains("100", poor.ErrorMessage);
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownItem, () => player.RunAsync(CloudFunctionNames.BuyCue, new { index = 99 }));
        // A word in place of a number and a missing parameter are both refused as invalid, unlike
        // 99, which is a proper number without a cue.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter, () => player.RunAsync(CloudFunctionNames.BuyCue, new { index = "two" }));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter, () => player.RunAsync(CloudFunctionNames.BuyCue));

        // Read after all the refusals: just the funding and one purchase may be there, so a
        // refused call that wrote an entry would show up here.
        var ledger = await LedgerAsync(server, player.PlayFabId!);
        Assert.Equal([600L, -500L], ledger.Select(e => e.Delta));
        Assert.Equal(LedgerReasons.Purchase, ledger[1].Reason);
        Assert.Equal("cue:2", ledger[1].Reference);
        Assert.Equal(100, ledger[1].BalanceAfter);
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Chat_packs_append_to_the_list_and_a_registered_account_starts_from_cue_zero(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var player = server.NewClient();
        await player.RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = $"s{Guid.NewGuid():N}@example.com", Password = "secret1" });
        // Exactly enough for both purchases: 5,250 less 5,000 for pack 3 leaves 250, and cue 1
        // takes those, which also shows that a price equal to the balance is accepted.
        await FundAsync(server, player, 5_250);

        var pack = await player.RunAsync(CloudFunctionNames.BuyChatPack, new { index = 3 });
        // The first pack bought is stored behind a separator, unlike the cue list, which begins
        // with an entry.
        Assert.Equal(";'3'", pack.GetProperty("Chats").GetString());
        Assert.Equal("250", pack.GetProperty("Coins").GetString());

        var cue = await player.RunAsync(CloudFunctionNames.BuyCue, new { index = 1 });
        Assert.Equal("'0';'1'", cue.GetProperty("Cues").GetString());
        Assert.Equal("0", cue.GetProperty("Coins").GetString());
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_chat_list_stored_with_a_leading_semicolon_owns_its_packs_and_keeps_its_form(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var player = await server.NewGuestAsync();
        await FundAsync(server, player, 1_000);
        await using (var scope = server.Server.Services.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
            // Writes the record straight to the database, without SaveChanges. It would silently
            // update nothing if the player had no Chats record, and the AlreadyOwned check below
            // would then fail.
            await db.Records.Where(r => r.PlayerId == player.PlayFabId && r.Key == RecordKeys.Chats)
                .ExecuteUpdateAsync(s => s.SetProperty(r => r.Value, ";'1'"), TestContext.Current.CancellationToken);
        }

        await BackendAssert.FunctionRefuses(CloudFunctionErrors.AlreadyOwned, () => player.RunAsync(CloudFunctionNames.BuyChatPack, new { index = 1 }));
        var pack = await player.RunAsync(CloudFunctionNames.BuyChatPack, new { index = 0 });
        // Pack 0 goes to the end in order of purchase, not sorted by index, and the leading
        // semicolon stays.
        Assert.Equal(";'1';'0'", pack.GetProperty("Chats").GetString());
        Assert.Equal(";'1';'0'", (await player.RecordsAsync())[RecordKeys.Chats].Value);
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Only_owned_cues_can_be_put_into_use_and_they_take_the_catalogue_attributes(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var player = await server.NewGuestAsync();
        await FundAsync(server, player, 1_000);

        // Tried before buying, so that the later success can only come from owning the cue.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.NotOwned, () => player.RunAsync(CloudFunctionNames.SelectCue, new { index = 3 }));
        await player.RunAsync(CloudFunctionNames.BuyCue, new { index = 3 });
        var selected = await player.RunAsync(CloudFunctionNames.SelectCue, new { index = 3 });

        // The client sends only an index. Taking the expected power, aim and time from the
        // server's catalogue keeps the test valid when those attributes are retuned.
        var catalogueCue = server.Service<Contracts.Content.Catalogue>().FindCue(3)!;
        var expected = new UsedCueRecord(3, catalogueCue.Power, catalogueCue.Aim, catalogueCue.Time).Format();
        Assert.Equal(expected, selected.GetProperty("UsedCue").GetString());
        Assert.Equal(expected, (await player.RecordsAsync())[RecordKeys.UsedCue].Value);
    }

    [Fact]
    public async Task Rewards_stop_at_the_daily_limit_and_start_again_the_next_day()
    {
        // A server of its own, because moving the clock by a day would disturb tests on a shared
        // one.
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        // Kept for the second login: the same CustomId leads back to the same player, whose coins
        // must carry over.
        var login = new LoginWithCustomIDRequest { CustomId = Guid.NewGuid().ToString(), CreateAccount = true };
        var player = server.NewClient();
        await player.LoginWithCustomIDAsync(login);

        for (var i = 0; i < 5; i++)
        {
            var claim = await player.RunAsync(CloudFunctionNames.ClaimReward, new { kind = "video" });
            Assert.Equal(50, claim.GetProperty("Reward").GetInt64());
            // Counts down 4, 3, 2, 1, 0, so the fifth claim is still paid and the sixth is
            // refused.
            Assert.Equal(4 - i, claim.GetProperty("RemainingToday").GetInt32());
        }
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.DailyLimitReached, () => player.RunAsync(CloudFunctionNames.ClaimReward, new { kind = "video" }));
        // A share is paid only for a social share the network recorded.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter, () => player.RunAsync(CloudFunctionNames.ClaimReward, new { kind = "share", post = "share_0" }));
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.UnknownItem, () => player.RunAsync(CloudFunctionNames.ClaimReward, new { kind = "jackpot" }));
        // 5 times 50: none of the three refused claims paid anything.
        Assert.Equal(250, await player.CoinsAsync());

        server.Clock.Advance(TimeSpan.FromDays(1));
        await player.LoginWithCustomIDAsync(login);
        await player.RunAsync(CloudFunctionNames.ClaimReward, new { kind = "video" });
        // 250 from the first day plus one new reward of 50: the limit starts afresh but the
        // balance does not.
        Assert.Equal(300, await player.CoinsAsync());
    }

    [Fact]
    public async Task A_result_over_the_size_limit_is_flagged_too_large_and_not_sent()
    {
        // Ten bytes is less than the answer of SelectCue, so an ordinary call crosses the limit.
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.Limits.MaxFunctionResultBytes = 10);
        var player = await server.NewGuestAsync();

        // Cue 0 is owned from the start, so the function itself succeeds and only the size of its
        // result is at issue. The raw request is used to see the flags beside the result.
        var result = await player.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.SelectCue, FunctionParameter = new { index = 0 } });
        Assert.True(result.FunctionResultTooLarge);
        Assert.Null(result.FunctionResult);
        // The measured size is still reported although the result is withheld.
        Assert.True(result.FunctionResultSize > 10);
        Assert.Equal(CloudFunctionNames.SelectCue, result.FunctionName);
    }
}

using Quorrel.Server.Economy;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Payments;

/// <summary>The wallet's two parts: gifts are bonus, spending takes bonus first, a sale takes withdrawable only.</summary>
public sealed class WalletPartTests
{
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Spending_takes_the_bonus_part_first_and_a_sale_only_the_withdrawable_part(DatabaseKind kind)
    {
        Databases.SkipUnlessAvailable(kind);
        await using var server = await TestServer.StartAsync(kind);
        var player = await server.NewGuestAsync();
        var wallet = server.Service<WalletService>();
        var id = player.PlayFabId!;

        await wallet.ApplyAsync(id, 100, LedgerReasons.Prize, "won", part: CoinPart.Withdrawable);
        await wallet.ApplyAsync(id, 50, LedgerReasons.Reward, "gift");
        Assert.Equal(new WalletParts(150, 100), await wallet.PartsAsync(id));

        // A stake of 30 is paid from the 50 bonus coins; one of 40 more takes the last 20 bonus and 20 withdrawable.
        await wallet.ApplyAsync(id, -30, LedgerReasons.Stake, "m1");
        Assert.Equal(new WalletParts(120, 100), await wallet.PartsAsync(id));
        await wallet.ApplyAsync(id, -40, LedgerReasons.Stake, "m2");
        Assert.Equal(new WalletParts(80, 80), await wallet.PartsAsync(id));

        await wallet.ApplyAsync(id, 500, LedgerReasons.Reward, "gift2");
        var sale = await wallet.ApplyAsync(id, -81, LedgerReasons.Payout, "too much", part: CoinPart.Withdrawable);
        Assert.Equal(WalletOutcome.InsufficientFunds, sale.Outcome);
        sale = await wallet.ApplyAsync(id, -80, LedgerReasons.Payout, "all of it", part: CoinPart.Withdrawable);
        Assert.Equal(new WalletParts(500, 0), new WalletParts(sale.Balance, sale.Withdrawable));
    }
}

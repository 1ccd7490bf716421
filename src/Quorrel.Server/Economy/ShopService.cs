using System.Globalization;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Content;
using Quorrel.Contracts.Records;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Economy;

/// <summary>
/// Cue and chat-pack purchases and the cue in use. A purchase debits the catalogue price and
/// appends the item to the owned list in one transaction, after taking the wallet's lock, so
/// concurrent purchases can neither overdraw the balance nor buy one item twice.
/// </summary>
public sealed class ShopService(QuorrelDbContext db, WriteGate gate, Catalogue catalogue, TimeProvider clock)
{
    public sealed record CuePurchase(string Coins, string Cues);
    public sealed record ChatPackPurchase(string Coins, string Chats);
    public sealed record CueSelection(string UsedCue);

    public async Task<CuePurchase> BuyCueAsync(string playerId, int index, CancellationToken cancellation)
    {
        var cue = catalogue.FindCue(index) ?? throw EconomyRefusal.UnknownItem("cue", index);
        var (coins, list) = await BuyAsync(playerId, RecordKeys.Cues, ItemList.InitialCues, index, cue.Price, "cue", cancellation);
        return new CuePurchase(coins, list);
    }

    public async Task<ChatPackPurchase> BuyChatPackAsync(string playerId, int index, CancellationToken cancellation)
    {
        var pack = catalogue.FindChatPack(index) ?? throw EconomyRefusal.UnknownItem("chat pack", index);
        var (coins, list) = await BuyAsync(playerId, RecordKeys.Chats, ItemList.InitialChats, index, pack.Price, "chat", cancellation);
        return new ChatPackPurchase(coins, list);
    }

    /// <summary>Puts an owned cue into use with the catalogue's attributes.</summary>
    public Task<CueSelection> SelectCueAsync(string playerId, int index, CancellationToken cancellation)
    {
        var cue = catalogue.FindCue(index) ?? throw EconomyRefusal.UnknownItem("cue", index);
        return db.InWriteTransactionAsync(gate, async () =>
        {
            // Two selections racing on an account without the record would both insert it.
            await PlayerRecords.LockPlayerAsync(db, playerId, cancellation);
            var owned = await PlayerRecords.FindTrackedAsync(db, playerId, RecordKeys.Cues, cancellation);
            if (!ItemList.Contains(owned?.Value ?? ItemList.InitialCues, index))
                throw new EconomyRefusal(CloudFunctionErrors.NotOwned, string.Create(CultureInfo.InvariantCulture, $"Cue {index} is not owned."));

            var usedCue = new UsedCueRecord(cue.Index, cue.Power, cue.Aim, cue.Time).Format();
            var record = await PlayerRecords.FindTrackedAsync(db, playerId, RecordKeys.UsedCue, cancellation);
            PlayerRecords.Set(db, record, playerId, RecordKeys.UsedCue, usedCue, isPublic: true, clock.GetUtcNow().UtcDateTime);
            await db.SaveChangesAsync(cancellation);
            await PlayerRecords.BumpVersionAsync(db, playerId, cancellation);
            return new CueSelection(usedCue);
        }, cancellation);
    }

    /// <summary>
    /// Debits the price and appends the item to the list record; a player without the record
    /// starts from <paramref name="initialList"/>, the list every account owns.
    /// </summary>
    private Task<(string Coins, string List)> BuyAsync(string playerId, string listKey, string initialList, int index, long price,
        string referencePrefix, CancellationToken cancellation) =>
        db.InWriteTransactionAsync(gate, async () =>
        {
            var now = clock.GetUtcNow().UtcDateTime;
            UserRecord? record = null;
            var list = initialList;
            var change = await WalletLedger.ChangeAsync(db, playerId, async () =>
            {
                await PlayerRecords.LockPlayerAsync(db, playerId, cancellation);
                record = await PlayerRecords.FindTrackedAsync(db, playerId, listKey, cancellation);
                list = record?.Value ?? initialList;
                if (ItemList.Contains(list, index))
                    throw new EconomyRefusal(CloudFunctionErrors.AlreadyOwned, string.Create(CultureInfo.InvariantCulture, $"Item {index} is already owned."));
                return new BalanceChange(-price, LedgerReasons.Purchase, string.Create(CultureInfo.InvariantCulture, $"{referencePrefix}:{index}"));
            }, now, cancellation);
            if (change.Outcome == WalletOutcome.InsufficientFunds) throw EconomyRefusal.InsufficientFunds(change.Balance, price);
            if (!change.Applied)
                throw new EconomyRefusal(CloudFunctionErrors.AlreadyOwned, string.Create(CultureInfo.InvariantCulture, $"Item {index} is already owned."));

            var updated = ItemList.Append(list, index);
            PlayerRecords.Set(db, record, playerId, listKey, updated, isPublic: true, now);
            await db.SaveChangesAsync(cancellation);
            await PlayerRecords.BumpVersionAsync(db, playerId, cancellation);
            return (CoinsRecord.Format(change.Balance), updated);
        }, cancellation);
}

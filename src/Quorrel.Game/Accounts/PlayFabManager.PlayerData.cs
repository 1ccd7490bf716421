using System.Globalization;
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Engine;
using Quorrel.Game.Shot;
using Quorrel.Game.State;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Accounts;

public sealed partial class PlayFabManager
{
    // ---- reading the records ----

    /// <summary>Loads the player's records into <see cref="GameManager"/>, then goes on to the menu.</summary>
    public void getPlayerDataRequest()
    {
        WithBackend(b => b.GetUserData(new GetUserDataRequest { PlayFabId = PlayFabId }, result =>
        {
            if (!this.Exists()) return;
            ApplyRecords(result.Data);
            LoadMenuWhenInLobby();
        }, e => Failed(e, "Data updated error", getPlayerDataRequest, refused => Notice("Your data could not be read: " + refused.ErrorMessage))));
    }

    /// <summary>The records' values in the mirror of <see cref="GameManager"/>; absent records leave its values.</summary>
    internal static void ApplyRecords(IReadOnlyDictionary<string, UserDataRecord> data)
    {
        var gm = GameManager.Instance;
        gm.coinsCount = data.TryGetValue(RecordKeys.Coins, out var coins) && CoinsRecord.TryParse(coins.Value, out var balance) ? (int)balance : 0;
        if (data.TryGetValue(RecordKeys.UsedCue, out var used) && UsedCueRecord.TryParse(used.Value, out var cue)) ApplyUsedCue(cue);
        if (data.TryGetValue(RecordKeys.Chats, out var chats) && chats.Value is { } owned) gm.ownedChats = owned;
        if (data.TryGetValue(RecordKeys.Cues, out var cues) && cues.Value is { } ownedCues) gm.ownedCues = ownedCues;
    }

    private static void ApplyUsedCue(UsedCueRecord cue)
    {
        var gm = GameManager.Instance;
        (gm.cueIndex, gm.cuePower, gm.cueAim, gm.cueTime) = (cue.Index, cue.Power, cue.Aim, cue.Time);
    }

    /// <summary>
    /// A new account: the server wrote its first records (cue 0 owned, no packs, cue 0 in use) and opened its
    /// wallet, so only the mirror is set here.
    /// </summary>
    public void setInitNewAccountData()
    {
        var gm = GameManager.Instance;
        gm.ownedCues = ItemList.InitialCues;
        gm.ownedChats = ItemList.InitialChats;
        LogOnly("Initial data added");
    }

    // ---- coins: the server's balance ----

    /// <summary>
    /// The balance is the server's: a change is a server function (stake, prize, purchase, reward), so here the
    /// game only reads the balance again and shows it. Nothing happens offline.
    /// </summary>
    public void addCoinsRequest(int count)
    {
        if (GameManager.Instance.offlineMode) return;
        RefreshBalance();
    }

    public void RemoveCoinsRequest(int count) => addCoinsRequest(-count);

    /// <summary>
    /// Reads the server's balance and shows it on the coin labels. Reads asked one after the other may be
    /// answered in another order; only the answer to the latest read is shown, so an older balance never
    /// replaces a newer one.
    /// </summary>
    public void RefreshBalance()
    {
        if (_backend is not { IsLoggedIn: true } backend) return;
        var read = ++_balanceReads;
        backend.GetUserData(new GetUserDataRequest { PlayFabId = PlayFabId, Keys = [RecordKeys.Coins] }, result =>
        {
            if (read != _balanceReads) return;
            _balanceReadAnswered = read;
            if (result.Data.TryGetValue(RecordKeys.Coins, out var coins) && CoinsRecord.TryParse(coins.Value, out var balance))
                SetBalance(balance);
        }, e =>
        {
            if (read == _balanceReads) _balanceReadAnswered = read;
            Log.Warn("Coins updated error " + e.Error);
        });
    }

    /// <summary>A balance read is on its way: the coins shown may still change to its answer.</summary>
    public bool BalanceReadPending => _balanceReadAnswered != _balanceReads;

    private static void SetBalance(long balance)
    {
        GameManager.Instance.coinsCount = (int)Math.Clamp(balance, int.MinValue, int.MaxValue);
        CoinTexts.UpdateAll();
    }

    // ---- shop and rewards, through the server's functions ----

    /// <summary>Buys cue <paramref name="index"/>; the answer carries the new balance and owned cues.</summary>
    public void BuyCue(int index, Action bought, Action<string> refused) =>
        RunFunction(CloudFunctionNames.BuyCue, new { index }, result =>
        {
            ReadBalance(result);
            if (Read(result, "Cues") is { } cues) GameManager.Instance.ownedCues = cues;
            LogOnly("Bought cue added");
            bought();
        }, refused, "Bought cue error");

    public void BuyChatPack(int index, Action bought, Action<string> refused) =>
        RunFunction(CloudFunctionNames.BuyChatPack, new { index }, result =>
        {
            ReadBalance(result);
            if (Read(result, "Chats") is { } chats) GameManager.Instance.ownedChats = chats;
            LogOnly("Bought chat added");
            bought();
        }, refused, "Bought chat error");

    /// <summary>
    /// Puts an owned cue into use: at once in the game state (and on the table, when a match runs), then on the
    /// server, whose answer carries the cue's attributes from the catalogue.
    /// </summary>
    public void setUsedCue(int index, int power, int aim, int time)
    {
        ApplyUsedCue(new UsedCueRecord(index, power, aim, time));
        if (GameManager.Instance.cueController.Exists()) GameManager.Instance.cueController!.changeCueImage(index);
        RunFunction(CloudFunctionNames.SelectCue, new { index }, result =>
        {
            if (UsedCueRecord.TryParse(Read(result, "UsedCue"), out var cue)) ApplyUsedCue(cue);
            LogOnly("Cue changed playfab");
        }, Notice, "Cue changed playfab error");
    }

    /// <summary>Credits a reward ("video", "share", "invite") within the server's daily limit.</summary>
    public void ClaimReward(string kind, Action<long> credited, Action<string> refused) => ClaimReward(new { kind }, credited, refused);

    /// <summary>The invitation reward for a social request the network recorded.</summary>
    public void ClaimInviteReward(string request, Action<long> credited, Action<string> refused) =>
        ClaimReward(new { kind = "invite", request }, credited, refused);

    /// <summary>The share reward for a link the network recorded on the player's feed.</summary>
    public void ClaimShareReward(string post, Action<long> credited, Action<string> refused) =>
        ClaimReward(new { kind = "share", post }, credited, refused);

    private void ClaimReward(object parameter, Action<long> credited, Action<string> refused) =>
        RunFunction(CloudFunctionNames.ClaimReward, parameter, result =>
        {
            ReadBalance(result);
            credited(result?.TryGetProperty("Reward", out var r) == true && r.TryGetInt64(out var coins) ? coins : 0);
        }, refused, "Reward error");

    private void RunFunction(string name, object parameter, Action<JsonElement?> done, Action<string> refused, string errorLog)
    {
        if (_backend is not { IsLoggedIn: true } backend)
        {
            refused("You are not logged in");
            return;
        }
        backend.ExecuteFunction(new ExecuteFunctionRequest { FunctionName = name, FunctionParameter = parameter }, result =>
        {
            if (this.Exists()) done(result.FunctionResult);
        }, e => Failed(e, errorLog, () => RunFunction(name, parameter, done, refused, errorLog), error => refused(RefusalText(error))));
    }

    /// <summary>What the player reads when the server refuses a function.</summary>
    internal static string RefusalText(BackendError error) => error.Error switch
    {
        CloudFunctionErrors.InsufficientFunds => "You do not have enough coins",
        CloudFunctionErrors.AlreadyOwned => "You already own this",
        CloudFunctionErrors.NotOwned => "You do not own this cue",
        CloudFunctionErrors.UnknownItem => "This is not on sale",
        CloudFunctionErrors.DailyLimitReached => "That was today's last reward: come back tomorrow",
        _ => error.ErrorMessage.Length > 0 ? error.ErrorMessage : error.Error,
    };

    private static void ReadBalance(JsonElement? result)
    {
        if (CoinsRecord.TryParse(Read(result, "Coins"), out var balance)) SetBalance(balance);
    }

    private static string? Read(JsonElement? result, string property)
    {
        if (result is not { ValueKind: JsonValueKind.Object } obj || !obj.TryGetProperty(property, out var value)) return null;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number => value.GetInt64().ToString(CultureInfo.InvariantCulture),
            _ => null,
        };
    }

    // ---- name ----

    /// <summary>
    /// The name change: the display name stays the backend id, the new name goes to <c>PlayerName</c>; once
    /// written it is the guest name of this device too and shows in the menu.
    /// </summary>
    public void ChangePlayerName(string name, Action changed, Action<string> refused) =>
        WithBackend(b => b.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = PlayFabId },
            _ => b.UpdateUserData(new UpdateUserDataRequest { Data = new() { [RecordKeys.PlayerName] = name }, Permission = UserDataPermission.Public },
                _ =>
                {
                    var prefs = Prefs;
                    prefs.SetString(PrefKeys.GuestPlayerName, name);
                    prefs.Save();
                    GameManager.Instance.nameMy = name;
                    changed();
                },
                e => Failed(e, "Data updated error", () => ChangePlayerName(name, changed, refused), error => refused(error.ErrorMessage))),
            e => Failed(e, "Title Display name updated error:", () => ChangePlayerName(name, changed, refused), error => refused(error.ErrorMessage))));
}

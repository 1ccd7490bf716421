using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorrel.Contracts.Content;

/// <summary>A table of the menu: its number (which also picks the rule variant) and its entry fee.</summary>
public sealed record TableEntry(
    [property: JsonPropertyName("number")] int Number,
    [property: JsonPropertyName("fee")] long Fee);

/// <summary>A cue of the shop with its price and its three attribute levels.</summary>
public sealed record CueEntry(
    [property: JsonPropertyName("index")] int Index,
    [property: JsonPropertyName("price")] long Price,
    [property: JsonPropertyName("power")] int Power,
    [property: JsonPropertyName("aim")] int Aim,
    [property: JsonPropertyName("time")] int Time);

/// <summary>A chat-message pack of the shop.</summary>
public sealed record ChatPackEntry(
    [property: JsonPropertyName("index")] int Index,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("price")] long Price,
    [property: JsonPropertyName("messages")] IReadOnlyList<string> Messages);

/// <summary>The coins a reward kind credits.</summary>
public sealed record RewardEntry(
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("coins")] long Coins);

/// <summary>
/// The game's content: tables, cues, chat messages and packs, rewards. One file serves the
/// server (prices, fees, rewards) and the game (menu and shop).
/// </summary>
public sealed class Catalogue
{
    /// <summary>The file name of the catalogue next to the program, under <c>content/</c>.</summary>
    public const string FileName = "catalogue.json";

    [JsonPropertyName("tables")] public IReadOnlyList<TableEntry> Tables { get; init; } = [];
    [JsonPropertyName("cues")] public IReadOnlyList<CueEntry> Cues { get; init; } = [];

    /// <summary>The messages every player may send.</summary>
    [JsonPropertyName("chatMessages")] public IReadOnlyList<string> ChatMessages { get; init; } = [];
    [JsonPropertyName("chatPacks")] public IReadOnlyList<ChatPackEntry> ChatPacks { get; init; } = [];
    [JsonPropertyName("rewards")] public IReadOnlyList<RewardEntry> Rewards { get; init; } = [];

    /// <summary>How many rewards of one kind a player may claim per UTC day.</summary>
    [JsonPropertyName("rewardDailyLimit")] public int RewardDailyLimit { get; init; }

    /// <summary>The winner's prize as a multiple of the fee, in tenths (16 = 1.6 times).</summary>
    [JsonPropertyName("prizeTenthsOfFee")] public int PrizeTenthsOfFee { get; init; }

    /// <summary>Coins bought with one unit of money (one shilling), and paid out per unit when sold.</summary>
    [JsonPropertyName("coinsPerCurrencyUnit")] public int CoinsPerCurrencyUnit { get; init; } = 1;

    public TableEntry? FindTable(int number) => Tables.FirstOrDefault(t => t.Number == number);
    public CueEntry? FindCue(int index) => Cues.FirstOrDefault(c => c.Index == index);
    public ChatPackEntry? FindChatPack(int index) => ChatPacks.FirstOrDefault(p => p.Index == index);
    public RewardEntry? FindReward(string kind) => Rewards.FirstOrDefault(r => r.Kind == kind);

    /// <summary>The prize for a fee: the fee times the prize factor, truncated (1000 gives 1600, 333 gives 532).</summary>
    public long PrizeFor(long fee) => fee * PrizeTenthsOfFee / 10;

    /// <summary>The default catalogue file of a program: <c>content/catalogue.json</c> beside it.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    public static Catalogue Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Reads and checks a catalogue; throws <see cref="FormatException"/> when it is inconsistent.</summary>
    public static Catalogue Parse(string json)
    {
        Catalogue? catalogue;
        try
        {
            catalogue = JsonSerializer.Deserialize<Catalogue>(json);
        }
        catch (JsonException e)
        {
            throw new FormatException("The catalogue is not valid JSON: " + e.Message, e);
        }
        if (catalogue is null) throw new FormatException("The catalogue is empty.");
        catalogue.Check();
        return catalogue;
    }

    private void Check()
    {
        RequireUnique(Tables.Select(t => t.Number), "table number");
        RequireUnique(Cues.Select(c => c.Index), "cue index");
        RequireUnique(ChatPacks.Select(p => p.Index), "chat pack index");
        RequireUnique(Rewards.Select(r => r.Kind), "reward kind");
        if (Tables.Any(t => t.Number < 1 || t.Fee < 0)) throw new FormatException("Tables need a number from 1 and a fee of at least 0.");
        if (Cues.Any(c => c.Index < 0 || c.Price < 0)) throw new FormatException("Cues need an index and a price of at least 0.");
        if (ChatPacks.Any(p => p.Index < 0 || p.Price < 0)) throw new FormatException("Chat packs need an index and a price of at least 0.");
        if (Rewards.Any(r => r.Coins < 0)) throw new FormatException("Rewards cannot be negative.");
        if (FindCue(0) is null) throw new FormatException("Cue 0, which every player owns, is missing.");
        if (CoinsPerCurrencyUnit < 1) throw new FormatException("coinsPerCurrencyUnit must be at least 1.");
        if (RewardDailyLimit < 0 || PrizeTenthsOfFee < 0) throw new FormatException("The reward limit and the prize factor cannot be negative.");
    }

    private static void RequireUnique<T>(IEnumerable<T> keys, string what)
    {
        var duplicate = keys.GroupBy(k => k).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null) throw new FormatException($"The {what} {duplicate.Key} appears more than once.");
    }
}

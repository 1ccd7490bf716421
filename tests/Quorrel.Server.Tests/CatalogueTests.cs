/*
 * Checks the game's catalogue in two ways: the shipped file is loaded and compared with known
 * counts and prices, and small JSON texts are parsed to see that broken ones are refused. A
 * deliberate change to the shipped content that touches these values has to be made here as well.
 */
using Quorrel.Contracts.Content;

namespace Quorrel.Server.Tests;

public sealed class CatalogueTests
{
    [Fact]
    public void The_shipped_catalogue_loads_with_its_tables_cues_packs_and_rewards()
    {
        var catalogue = Catalogue.Load(Catalogue.DefaultPath);

        Assert.Equal(Enumerable.Range(1, 8), catalogue.Tables.Select(t => t.Number));
        Assert.Equal(0, catalogue.FindCue(0)!.Price);
        Assert.Equal(15, catalogue.ChatMessages.Count);
        Assert.Equal(8, catalogue.ChatPacks.Count);
        Assert.Equal(("Rematch", 100L, 4), (catalogue.ChatPacks[0].Name, catalogue.ChatPacks[0].Price, catalogue.ChatPacks[0].Messages.Count));
        Assert.All(catalogue.ChatPacks.Skip(1), pack => Assert.Equal(6, pack.Messages.Count));
        Assert.Equal(100_000, catalogue.FindChatPack(7)!.Price);
        Assert.All(new[] { "share", "invite", "video" }, kind => Assert.Equal(50, catalogue.FindReward(kind)!.Coins));
    }

    /// <summary>
    /// The middle row shows the cut: 333 · 1.6 = 532.8 becomes 532. In the last, 15 · 1.6 is
    /// exactly 24, so a rounding error just below it would give 23.
    /// </summary>
    [Theory]
    [InlineData(1000, 1600)]
    [InlineData(333, 532)]
    [InlineData(15, 24)]
    public void The_prize_is_the_fee_times_one_point_six_truncated(long fee, long prize) =>
        Assert.Equal(prize, Catalogue.Load(Catalogue.DefaultPath).PrizeFor(fee));

    /// <summary>
    /// The rows hold a repeated cue index, a list without cue 0, a negative fee and JSON that
    /// breaks off. Throws accepts only the exact type, so even a syntax error must surface as
    /// FormatException.
    /// </summary>
    [Theory]
    [InlineData("""{"cues":[{"index":0,"price":0},{"index":0,"price":5}]}""")]
    [InlineData("""{"cues":[{"index":1,"price":5}]}""")]
    [InlineData("""{"cues":[{"index":0,"price":0}],"tables":[{"number":1,"fee":-5}]}""")]
    [InlineData("""{"cues": """)]
    public void Inconsistent_catalogues_are_refused(string json) =>
        Assert.Throws<FormatException>(() => Catalogue.Parse(json));
}

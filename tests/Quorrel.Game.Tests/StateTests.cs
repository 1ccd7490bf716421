/*
 * Checks the game's state record, and the texts, coin formats and deployment settings beside it,
 * without loading a scene. The record belongs to a World: GameManager.Of creates it on first
 * access and returns the same object afterwards, while Instance finds it only while a world is
 * entered. The remaining tests are plain calls that compare a result with its expected value.
 */
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests;

public class StateTests
{
    [Fact]
    public void FirstAccessCreatesTheRecordWithItsInitialValuesAndResetKeepsTheResult()
    {
        var world = new World();
        var gm = GameManager.Of(world);
        Assert.Equal(15000000, gm.payoutCoins);
        Assert.Equal(60.0f, gm.playerTime);
        Assert.Equal("'0'", gm.ownedCues);
        Assert.Equal(1, gm.offlinePlayerTurn);
        Assert.True(gm.offlinePlayer1OwnSolid && gm.opponentActive);
        // Two of these four must survive the reset below and two must not: offlinePlayerTurn, for
        // example, goes from 2 back to 1.
        gm.iWon = true;
        gm.roomOwner = true;
        gm.ballsStriked = true;
        gm.offlinePlayerTurn = 2;
        Assert.Same(gm, GameManager.Of(world));

        gm.resetAllData();
        Assert.True(gm.iWon);
        Assert.True(gm.roomOwner);
        Assert.False(gm.ballsStriked);
        Assert.Equal(1, gm.offlinePlayerTurn);
    }

    [Fact]
    public void EachWorldHasItsOwnRecordAndInstanceAnswersOnlyInsideTheWorldRunningNow()
    {
        var a = new World();
        var b = new World();
        GameManager.Of(a).nameMy = "Ann";
        Assert.NotSame(GameManager.Of(a), GameManager.Of(b));
        Assert.Null(GameManager.Of(b).nameMy);
        using (b.Enter()) Assert.Same(GameManager.Of(b), GameManager.Instance);
        using (a.Enter()) Assert.Equal("Ann", GameManager.Instance.nameMy);

        // Set-up code and worker threads name their world; the record is never a guess.
        var outside = Assert.Throws<InvalidOperationException>(() => GameManager.Instance);
        // Both worlds have been left by now, so Instance throws, and its message must name the
        // call to use instead.
        Assert.Contains("GameManager.Of(world)", outside.Message);
    }

    /// <summary>
    /// 999 is still written out and 1000 is the first amount with a k. A half is kept as .5, and
    /// whole thousands or millions get no decimals.
    /// </summary>
    [Theory]
    [InlineData(500, "500")]
    [InlineData(999, "999")]
    [InlineData(1000, "1k")]
    [InlineData(1500, "1.5k")]
    [InlineData(2000, "2k")]
    [InlineData(2500, "2.5k")]
    [InlineData(1000000, "1M")]
    [InlineData(2500000, "2.5M")]
    [InlineData(30000000, "30M")]
    public void ShortCoinFormatWritesThousandsAndMillions(long amount, string text) => Assert.Equal(text, State.ShortCoinFormat.Format(amount));

    /// <summary>
    /// A single digit other than zero is padded to two places, so 7 reads 07. Groups are counted
    /// from the right and keep their zeros: 100050 reads 100 050.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "07")]
    [InlineData(999, "999")]
    [InlineData(1500, "1 500")]
    [InlineData(2800, "2 800")]
    [InlineData(100050, "100 050")]
    [InlineData(1234567, "1 234 567")]
    public void ExactCoinFormatShowsTheBalanceToTheCoinInSpacedGroups(long amount, string text) => Assert.Equal(text, ExactCoinFormat.Format(amount));

    [Fact]
    public void TextsAndTheWaitingTimeoutReadAsTheGameShowsThem()
    {
        Assert.Equal("Waiting for your opponent 45", StaticStrings.WaitingForOpponentWithTimeout);
        Assert.Equal(4, StaticStrings.chatMessagesExtended[0].Count);
        Assert.All(StaticStrings.chatMessagesExtended.Skip(1), pack => Assert.Equal(6, pack.Count));
        // A pack counts as owned when its number stands in quotes, so pack 2 is found here while
        // pack 1 must not be found inside '12'.
        Assert.True(StaticStrings.OwnsChatPack(";'0';'2'", 2));
        Assert.False(StaticStrings.OwnsChatPack(";'12'", 1));
    }

    [Fact]
    public void DeploymentSettingsComeFromTheFileOrTheEnvironmentAndHaveNoBuiltInValues()
    {
        var path = Path.Combine(Path.GetTempPath(), "quorrel-deploy-" + Guid.NewGuid() + ".json");
        File.WriteAllText(path, """{"PlayFabTitleID":"A1B2C","PhotonAppID":"from-file"}""");
        try
        {
            // The app id is in both sources and the environment's value must win. The title id is
            // only in the file, and the chat id is in neither. Load takes the lookup as a
            // function, so no variable of the process is changed.
            var env = new Dictionary<string, string> { ["QUORREL_PHOTON_APP_ID"] = "from-env" };
            var s = DeploymentSettings.Load(k => env.GetValueOrDefault(k), path);
            Assert.Equal("A1B2C", s.PlayFabTitleID);
            Assert.Equal("from-env", s.PhotonAppID);
            Assert.Equal("", s.PhotonChatID);
            Assert.Equal("", DeploymentSettings.Load(_ => null, null).PlayFabTitleID);
        }
        finally { File.Delete(path); }
    }
}

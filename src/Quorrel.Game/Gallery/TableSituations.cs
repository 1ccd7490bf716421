using System.Numerics;
using Quorrel.Game.Opponent;
using Quorrel.Game.Scenes;
using Quorrel.Game.Shot;
using Quorrel.Game.State;
using Quorrel.Table;

namespace Quorrel.Game.Gallery;

/// <summary>
/// The offline game scene in situations a designer wants to look at. Each starts a fresh offline match and
/// plays its way there with <see cref="MatchDriver"/>: balls laid out by hand, then real strokes on the real
/// physics and rules, so the HUD, tray and banners show what a player would see at that moment.
/// </summary>
public static class TableSituations
{
    /// <summary>Simulated seconds a set-up shot may take to come to rest.</summary>
    private const double SettleSeconds = 40;

    /// <summary>Where a ball is laid to pot it into the top-right pocket, and where the cue ball stands behind it.</summary>
    private static readonly Vector2 PotSpot = new(4.6f, 1.2f);
    private static readonly Vector2 PotCueSpot = new(3.0f, -0.4f);
    private const int PotPower = 22;

    /// <summary>
    /// An open table after the break: balls spread over the cloth, no groups yet, and the lane from the cue
    /// ball's pot spot through <see cref="PotSpot"/> into the top-right pocket kept clear.
    /// </summary>
    private static readonly Vector2[] OpenLayout =
    [
        new(-2.0f, -1.1f),
        new(2.9f, 0.9f), new(-3.9f, 1.3f), new(0.6f, -0.1f), new(4.3f, -2.5f), new(-1.2f, -2.6f),
        new(3.6f, -1.2f), new(-4.6f, -2.2f), new(1.9f, -1.6f), new(-0.6f, 1.1f), new(4.3f, -0.3f),
        new(-2.8f, 0.2f), new(2.3f, -2.85f), new(0.0f, -1.9f), new(-4.1f, -0.7f), new(2.0f, 0.5f),
    ];

    /// <summary>A fresh rack, the cue ball in hand behind the head string.</summary>
    public static void Break(GalleryStage stage) => Start(stage);

    /// <summary>Mid-game with the groups still open: the first player missed, so the second has the cue ball in hand.</summary>
    public static void Open(GalleryStage stage)
    {
        var driver = Start(stage, ballsStriked: true);
        LayOut(driver, OpenLayout);
        // A stroke into the 14 that sends it to the left cushion, far from the pockets, and pots nothing: the turn goes over, the groups still open.
        Shoot(stage, driver, ShotPlan.AngleOf(OpenLayout[14] - OpenLayout[0]), power: 12);
        driver.AimAt(ShotPlan.AngleOf(BallAt(9) - BallAt(0)));
    }

    /// <summary>The first player on solids with the 1 and the 2 in the tray, to play again.</summary>
    public static void Solids(GalleryStage stage)
    {
        var driver = Start(stage, ballsStriked: true);
        LayOut(driver, OpenLayout);
        Pot(stage, driver, 1);
        Pot(stage, driver, 2);
        driver.AimAt(ShotPlan.AngleOf(BallAt(5) - BallAt(0)));
    }

    /// <summary>After a foul (the cue ball sent into a pocket): the other player has the cue ball in hand.</summary>
    public static void BallInHand(GalleryStage stage)
    {
        var driver = Start(stage, ballsStriked: true);
        LayOut(driver, OpenLayout);
        driver.PlaceBall(0, PotSpot.X, PotSpot.Y);
        Shoot(stage, driver, ShotPlan.AngleOf(Pocket(3) - PotSpot), PotPower);
    }

    /// <summary>The first player has cleared the solids and potted the black: the win banner.</summary>
    public static void Won(GalleryStage stage)
    {
        var driver = Start(stage, ballsStriked: true);
        LayOut(driver, OpenLayout);
        for (var n = 1; n <= 8; n++) Pot(stage, driver, n);
    }

    /// <summary>Against the computer, the black potted with the table still open: the player loses (between two people the banner names the winner).</summary>
    public static void Lost(GalleryStage stage)
    {
        ComputerMatch.Start(stage.World, new ComputerSeats(null, ComputerLevel.Easy, SearchOnWorkerThread: false), 0, gm => gm.ballsStriked = true);
        ComputerMatch.Stop(stage.World);
        stage.Frames(2);
        var driver = new MatchDriver(stage.World);
        LayOut(driver, OpenLayout);
        Pot(stage, driver, 8);
    }

    /// <summary>The in-game menu open over an open table.</summary>
    public static void Menu(GalleryStage stage)
    {
        var driver = Start(stage, ballsStriked: true);
        LayOut(driver, OpenLayout);
        stage.Frames(2);
        stage.Click("MenuButton");
        stage.Frames(30);
    }

    /// <summary>
    /// The quick messages of an online match with every pack owned: the list open over the table, or (with
    /// <paramref name="listOpen"/> false) a message sent in the own bubble and one received in the opponent's.
    /// The match is offline, so the chat button is shown by hand and the opponent's message is handed to the
    /// script as if it had arrived.
    /// </summary>
    public static void Chat(GalleryStage stage, bool listOpen)
    {
        OfflineMatch.Start(stage.World, setUp: gm =>
        {
            gm.ballsStriked = true;
            gm.ownedChats = string.Join(";", Enumerable.Range(0, StaticStrings.chatMessagesExtended.Count).Select(p => "'" + p + "'"));
        });
        stage.Frames(2);
        LayOut(new MatchDriver(stage.World), OpenLayout);
        stage.World.FindIncludingInactive("ChatButton")?.SetActive(true);
        var messages = stage.World.FindObjectOfType<Result.WinnerControllerScript>()!;
        if (listOpen) messages.sendMessageButton();
        else
        {
            messages.sendMessage("Good Luck");
            messages.OnEvent(new Online.RoomEvent(Online.RoomEventCode.QuickMessage, "You're good!"));
        }
        stage.Frames(30);
    }

    /// <summary>The spin view open, the marker in its centre.</summary>
    public static void Spin(GalleryStage stage)
    {
        var driver = Start(stage, ballsStriked: true);
        LayOut(driver, OpenLayout);
        stage.Frames(2);
        stage.Click("CueSpinIcon");
        stage.Frames(30);
    }

    /// <summary>A pull of the power cue held at 30, made with the keyboard: the number above the slider.</summary>
    public static void Power(GalleryStage stage)
    {
        var driver = Start(stage, ballsStriked: true);
        LayOut(driver, OpenLayout);
        driver.AimAt(ShotPlan.AngleOf(BallAt(9) - BallAt(0)));
        stage.Frames(30);
        GameManager.Instance.cueController!.ShotPowerIndicator!.PullByKeys(30);
        stage.Frames(5);
    }

    /// <summary>The settings panel opened from the in-game menu.</summary>
    public static void Settings(GalleryStage stage) => OpenFromMenu(stage, "SettingsButton");

    /// <summary>The rules page opened from the in-game menu.</summary>
    public static void Rules(GalleryStage stage) => OpenFromMenu(stage, "RulesButton");

    /// <summary>The first-time "how to play" overlay over a fresh rack.</summary>
    public static void HowToPlay(GalleryStage stage)
    {
        Start(stage);
        stage.World.FindIncludingInactive("InGameMenu")!.GetComponent<Match.HowToPlayOverlay>()!.Show();
        stage.Frames(10);
    }

    /// <summary>The leave confirmation over the in-game menu.</summary>
    public static void LeaveConfirm(GalleryStage stage) => OpenFromMenu(stage, "LeaveButton");

    private static void OpenFromMenu(GalleryStage stage, string button)
    {
        var driver = Start(stage, ballsStriked: true);
        LayOut(driver, OpenLayout);
        stage.Frames(2);
        stage.Click("MenuButton");
        stage.Frames(30);
        stage.Click(button);
        stage.Frames(30);
    }

    private static MatchDriver Start(GalleryStage stage, bool ballsStriked = false)
    {
        OfflineMatch.Start(stage.World, setUp: gm => gm.ballsStriked = ballsStriked);
        stage.Frames(2);
        return new MatchDriver(stage.World);
    }

    private static void LayOut(MatchDriver driver, Vector2[] layout)
    {
        for (var n = 0; n < layout.Length; n++) driver.PlaceBall(n, layout[n].X, layout[n].Y);
    }

    /// <summary>Lays ball <paramref name="number"/> before the top-right pocket and pots it with a straight stroke.</summary>
    private static void Pot(GalleryStage stage, MatchDriver driver, int number)
    {
        driver.PlaceBall(number, PotSpot.X, PotSpot.Y);
        driver.PlaceBall(0, PotCueSpot.X, PotCueSpot.Y);
        var ghost = TableLines.Ghost(PotSpot, Pocket(3));
        Shoot(stage, driver, ShotPlan.AngleOf(ghost - PotCueSpot), PotPower);
    }

    private static void Shoot(GalleryStage stage, MatchDriver driver, float degrees, int power)
    {
        driver.AimAt(degrees);
        driver.Stroke(power);
        stage.Frames(2);
        stage.RunUntil(() => driver.ShotSettled, SettleSeconds, "a set-up shot to come to rest");
        stage.Frames(30);
    }

    private static Vector2 Pocket(int index) => new(TableGeometry.Pockets[index].X, TableGeometry.Pockets[index].Y);

    private static Vector2 BallAt(int number)
    {
        var p = GameManager.Instance.balls[number].Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}

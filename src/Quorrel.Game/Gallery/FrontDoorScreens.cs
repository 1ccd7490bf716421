/*
 * Brings a gallery stage to the login and menu screens by setting shared state, loading a scene
 * and then clicking named buttons. Login entries go through Login and build on one another:
 * Register and ForgotPassword start from EmailLogin, which starts from LoginDialog. Menu entries
 * go through OpenMenu, which HistoryScreens calls too. Both routes put the scratch preferences and
 * the GameManager values in place before the scene loads, so its scripts meet them from their
 * first frame.
 */
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Game.Match;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Gallery;

/// <summary>
/// The login scene and the menu with sample state. The login screens run on throw-away preferences and with
/// the automatic login off, so opening them never logs anyone in; the menu shows a sample player.
/// </summary>
public static class FrontDoorScreens
{
    public static void Splash(GalleryStage stage) => Login(stage, frames: 20);

    /// <summary>
    /// The splash length in seconds is turned into frames at 60 a second, the rate of
    /// GalleryStage.FrameSeconds, and 20 more let the dialog appear; a splash of 2.5 s would give
    /// 150 + 20 = 170.
    /// </summary>
    public static void LoginDialog(GalleryStage stage) => Login(stage, frames: (int)(Accounts.StartScriptController.SplashSeconds * 60) + 20);

    public static void EmailLogin(GalleryStage stage)
    {
        LoginDialog(stage);
        stage.Click("EmailLoginButton");
        stage.Frames(10);
    }

    public static void Register(GalleryStage stage)
    {
        EmailLogin(stage);
        stage.Click("ShowRegisterButton");
        stage.Frames(10);
    }

    public static void ForgotPassword(GalleryStage stage)
    {
        EmailLogin(stage);
        stage.Click("ForgotPasswordButton");
        stage.Frames(10);
    }

    public static void Menu(GalleryStage stage) => OpenMenu(stage);

    public static void Tables(GalleryStage stage) => OpenMenu(stage, "PlayOnlineButton");

    public static void Settings(GalleryStage stage) => OpenMenu(stage, "SettingsButton");

    public static void CoinsDialog(GalleryStage stage)
    {
        OpenMenu(stage, "PlayOnlineButton");
        stage.Click("Table8");
        stage.Frames(10);
    }

    public static void ChangeName(GalleryStage stage) => OpenMenu(stage, "ChangeNameButton");

    public static void Clip(GalleryStage stage)
    {
        OpenMenu(stage, "WatchClipButton");
        // 240 frames are four seconds of set-up time, so the stage is left with the clip under
        // way.
        stage.Frames(240);
    }

    /// <summary>Back in the menu after a frozen game was timed out of its match at table 1.</summary>
    public static void MatchOutcome(GalleryStage stage)
    {
        OpenMenu(stage);
        stage.World.FindObjectOfType<Menu.MatchOutcomeNotice>()!.Tell(new Online.MatchOutcome(true, Online.MatchOutcome.TimedOut, false, true, 50, true, false, 0), 1);
        stage.Frames(10);
    }

    public static void CueShop(GalleryStage stage) => OpenMenu(stage, "CueShopButton");

    public static void ChatShop(GalleryStage stage) => OpenMenu(stage, "ChatShopButton");

    private static void Login(GalleryStage stage, int frames)
    {
        GameManager.Instance.logged = true;
        UseScratchPreferences(stage.World);
        GameScenes.StartAtLogin(stage.World);
        stage.Frames(frames);
    }

    /// <summary>The sample player's rating.</summary>
    internal const int SampleRating = 1512;

    /// <summary>
    /// Runs 3 frames for the scene to start, then the optional click (3 frames of its own) and 10
    /// to settle: 13 frames without a click, 16 with one. A click on a name that is not active by
    /// then throws.
    /// </summary>
    internal static void OpenMenu(GalleryStage stage, string? click = null)
    {
        var gm = GameManager.Instance;
        gm.nameMy = "Ava Marlowe";
        gm.coinsCount = 2750;
        gm.ownedCues = "'0';'2'";
        // Has to be one of the cues listed as owned above; here 2 is.
        gm.cueIndex = 2;
        gm.ownedChats = ";'1'";
        UseScratchPreferences(stage.World);
        GameScenes.Load(stage.World, SceneNames.Menu);
        stage.Frames(3);
        // The rating the server would answer.
        if (stage.World.FindObjectOfType<Quorrel.Game.Menu.InitMenuScript>()?.ratingText is { } rating) rating.Value = Quorrel.Game.Menu.InitMenuScript.RatingLabel(SampleRating);
        if (click is not null) stage.Click(click);
        stage.Frames(10);
    }

    private static void UseScratchPreferences(World world)
    {
        // A new GUID per call gives each opening its own folder, so nothing saved by an earlier
        // one is read back; both services share these paths.
        var paths = AppPaths.UnderRoot(Path.Combine(Path.GetTempPath(), "quorrel-gallery-" + Guid.NewGuid().ToString("N")));
        world.Services.Set(new Preferences(paths, world.Log));
        world.Services.Set(SecureStore.EncryptedFileOnly(paths, world.Log));
    }
}

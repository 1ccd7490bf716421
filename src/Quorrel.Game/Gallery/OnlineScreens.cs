/*
 * Stages the pre-match and result screens by filling GameManager with sample players and loading
 * the scene that reads them. Searching, SearchingFirstTime and Stakes share PreMatch, which starts
 * the search in the menu scene; Won and Lost share Result, which loads the winner scene. Values a
 * server would send, such as ratings, are written into the texts after the scene has run its first
 * frames.
 */
using Quorrel.Game.Match;
using Quorrel.Game.Menu;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Gallery;

/// <summary>The online match's own screens with sample players and no server: the pre-match screen and the result screen.</summary>
public static class OnlineScreens
{
    public static void Searching(GalleryStage stage)
    {
        PreMatch(stage);
        stage.Frames(40);
    }

    /// <summary>The search of a player who has not seen the help yet (on preferences of its own, thrown away).</summary>
    public static void SearchingFirstTime(GalleryStage stage)
    {
        var paths = Engine.Platform.AppPaths.UnderRoot(Path.Combine(Path.GetTempPath(), "quorrel-gallery-" + Guid.NewGuid().ToString("N")));
        // Registered before PreMatch loads the menu, so scripts that look the service up get this
        // one, whose empty folder holds no record of help already seen.
        stage.World.Services.Set(new FirstTimeHelp(new Engine.Platform.Preferences(paths, stage.World.Log)));
        PreMatch(stage);
        stage.Frames(10);
    }

    /// <summary>
    /// Moves a running search on to the moment an opponent is found, by hand: name, flag, avatar
    /// and ratings are set first, then the coin animation and the countdown routine start together.
    /// 150 frames let them run for 2.5 seconds.
    /// </summary>
    public static void Stakes(GalleryStage stage)
    {
        var screen = PreMatch(stage);
        GameManager.Instance.nameOpponent = "Kofi Mensah";
        screen.startedGame = true;
        // Leaves one opponent picture showing, at its anchor; the list must hold at least four.
        foreach (var picture in screen.avatars) picture.GameObject.SetActive(false);
        screen.avatars[3].GameObject.SetActive(true);
        screen.avatars[3].AnchoredPosition = System.Numerics.Vector2.Zero;
        if (screen.opponentNameText is not null) screen.opponentNameText.Value = "Kofi Mensah";
        // The ratings the server would answer.
        if (screen.myRatingText is not null) screen.myRatingText.Value = Menu.InitMenuScript.RatingLabel(FrontDoorScreens.SampleRating);
        if (screen.opponentRatingText is not null) screen.opponentRatingText.Value = Menu.InitMenuScript.RatingLabel(1547);
        screen.cancelGameButton?.SetActive(false);
        screen.coinsAnimate();
        screen.StartRoutine(screen.countDownCoins(GameManager.Instance.payoutCoins));
        stage.Frames(150);
    }

    public static void Won(GalleryStage stage) => Result(stage, won: true);

    public static void Lost(GalleryStage stage) => Result(stage, won: false);

    /// <summary>
    /// Sample fills the manager before the load, while matchPlayerObject is read after three
    /// frames, once the loaded scene is running.
    /// </summary>
    private static ControlAvatars PreMatch(GalleryStage stage)
    {
        var gm = Sample();
        GameScenes.Load(stage.World, SceneNames.Menu);
        stage.Frames(3);
        var data = gm.matchPlayerObject!.GetComponent<SetMyData>()!;
        data.MatchPlayer();
        return data.controlAvatars!;
    }

    private static void Result(GalleryStage stage, bool won)
    {
        var gm = Sample();
        // Set before the load, because the winner scene's scripts start during the frames that
        // follow.
        gm.iWon = won;
        GameScenes.Load(stage.World, SceneNames.WinnerScene);
        stage.Frames(3);
        // What the server would answer of the match's ratings.
        var result = stage.World.FindObjectOfType<Quorrel.Game.Result.WinnerControllerScript>()!;
        // The two ratings move by opposite amounts: a win shows 1526 (+14) against 1533 (-14), a
        // loss 1499 (-13) against 1560 (+13).
        var change = won ? 14 : -13;
        result.myRatingText!.Value = Quorrel.Game.Result.WinnerControllerScript.RatingChangeLabel(FrontDoorScreens.SampleRating + change, change);
        result.oppoRatingText!.Value = Quorrel.Game.Result.WinnerControllerScript.RatingChangeLabel(1547 - change, -change);
        stage.Frames(7);
    }

    /// <summary>
    /// Writes to the shared GameManager and returns that same instance, so callers may change
    /// fields on it before they load a scene.
    /// </summary>
    private static GameManager Sample()
    {
        var gm = GameManager.Instance;
        gm.nameMy = "Ava Marlowe";
        gm.nameOpponent = "Kofi Mensah";
        gm.coinsCount = 2750;
        gm.payoutCoins = 1000;
        gm.tableNumber = 5;
        gm.offlineMode = false;
        return gm;
    }
}

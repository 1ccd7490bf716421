/*
 * Sets up the replay of one recorded match as a scene of its own. Build takes the ReplayStage from
 * the world's services, draws the table of that match and creates a ReplayPlayer, which receives
 * the cursor over the recording together with the balls, shadows, cue and pocket markers. BuildHud
 * then adds the texts and buttons: the buttons call the player's methods, and the changing texts
 * are handed to it. No ball is placed and no shot is played while building; that is left to the
 * player.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
using Quorrel.Game.Presentation;
using Quorrel.Game.Replays;
using Quorrel.Game.Table;
using Quorrel.Table;
using static Quorrel.Game.Scenes.GameSceneLayout;

namespace Quorrel.Game.Scenes;

/// <summary>
/// Builds the scene "ReplayScene": the match's table as the game scene shows it (the same camera, table pictures
/// and balls), with the match and the shot above the table, the shot controls in the right margin and the speed in the left one, and the
/// banner of a shot whose replay does not match its verdict. Plays the <see cref="ReplayStage"/> of the world's services.
/// </summary>
public static class ReplaySceneBuilder
{
    public const string SceneName = "ReplayScene";

    /// <summary>A control's size: the margins beside the table are a little wider.</summary>
    public static readonly Vector2 ControlSize = new(172, 72);

    /// <summary>
    /// A ReplayStage with its reel must be among the services before this runs, since the table,
    /// the cursor and the way out are taken from it.
    /// </summary>
    public static void Build(World world)
    {
        var stage = world.Services.Require<ReplayStage>();
        var art = GameArt.Shared;
        // Comes from the recorded match and picks both the cloth and the downside picture, so the
        // two belong together.
        var table = stage.Reel.Match.Table;

        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = View.Camera;
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().BackgroundColor = Theme.Slate;
        camera.AddComponent<CameraAdjustSize>().widthToBeSeen = View.Width;

        var pieces = new ScenePieces(world);
        var cloth = pieces.Make("Table", TableArea.Cloth);
        ScenePieces.AddPicture(cloth, art.Table(table), SortingLayers.Table, 0);
        var downside = pieces.Make("TableDownside", TableArea.Downside);
        ScenePieces.AddPicture(downside, art.TableDownside(table), SortingLayers.Background, 0);

        var player = world.CreateObject("ReplayPlayer").AddComponent<ReplayPlayer>();
        // The player gets the recording as a cursor and the exit as a delegate, and is given no
        // reference to the stage itself.
        player.cursor = new ReplayCursor(stage.Reel);
        player.leave = stage.Leave;
        player.sounds = player.GameObject.AddComponent<AudioSource>();
        player.strokeSound = GameSceneSounds.Instance.CueStroke;
        player.pocketSound = GameSceneSounds.Instance.PocketDrop;
        // Ball numbers run from 0, the white ball, to 15, and the number is the index into balls,
        // shadows and the surface pictures alike.
        for (var n = 0; n < 16; n++)
        {
            var ball = world.CreateObject(n == 0 ? "ReplayWhiteBall" : "ReplayBall" + n);
            var mesh = ball.AddComponent<BallRenderer>();
            mesh.Radius = TableGeometry.BallRadius;
            mesh.Texture = art.BallSurface(n);
            mesh.SortingLayerName = SortingLayers.Balls;
            // Not a child of the ball, so the ball's movement and spin do not carry it along; it
            // has to be placed on its own.
            var shadow = world.CreateObject("ReplayShadow" + n);
            ScenePieces.AddPicture(shadow, art.BallShadow, SortingLayers.Shadows, 0);
            player.balls[n] = ball;
            player.shadows[n] = shadow;
        }
        // The cue starts hidden, as do the pocket markers below, so the table opens without
        // either.
        player.cue = pieces.Make("ReplayCue", TableArea.CueBallStart);
        ScenePieces.AddPicture(player.cue, art.Cue(0), SortingLayers.Cue, 0);
        player.cue.SetActive(false);
        // Pockets count from 1 to 6, and calledPockets uses the same number as
        // TableGeometry.Pockets, so entry 0 is not filled here.
        for (var p = 1; p <= 6; p++)
        {
            // Keeps the pocket's x and y and replaces just its depth, so the marker lies over its
            // pocket at the markers' own Z.
            var marker = pieces.Make("ReplayCalledPocket" + p, TableGeometry.Pockets[p] with { Z = TableArea.CalledPocketZ });
            ScenePieces.AddPicture(marker, art.CalledMarker, SortingLayers.Guide, 4, TableArea.CallPocketSize);
            marker.SetActive(false);
            player.calledPockets[p] = marker;
        }
        // Comes after the player is made, because the buttons bind to that player's methods.
        BuildHud(world, player);
    }

    /// <summary>
    /// Adds the HUD, active from the start, and stores in the player the parts it has to reach
    /// later. Controls that are not stored, such as Next shot and Faster, simply call into it.
    /// </summary>
    private static void BuildHud(World world, ReplayPlayer player)
    {
        var layer = MenuUi.Layer(world, "ReplayCanvas", 10, active: true);
        Ui.Button(layer, "Back", player.Leave, new Vector2(200, 72), ButtonStyle.Secondary, "ReplayBackButton").At(Anchor.TopLeft, new Vector2(30, -24));
        Ui.Text(layer, "Replay", Theme.LargeFontSize, Theme.Gold, TextAlign.Left, bold: true, name: "ReplayTitle")
            .At(Anchor.TopLeft, new Vector2(260, -22), new Vector2(260, 70));
        player.headingText = Ui.Text(layer, "", Theme.SmallFontSize + 2, Theme.TextMuted, TextAlign.Left, name: "ReplayHeading")
            .At(Anchor.TopLeft, new Vector2(470, -34), new Vector2(1380, 50));
        player.positionText = Ui.Text(layer, "", Theme.FontSize, Theme.TextPrimary, TextAlign.Left, bold: true, name: "ReplayPosition")
            .At(Anchor.TopLeft, new Vector2(260, -100), new Vector2(1600, 48));
        player.outcomeText = Ui.Text(layer, "", Theme.SmallFontSize + 2, Theme.GoldLight, TextAlign.Left, name: "ReplayOutcome")
            .At(Anchor.TopLeft, new Vector2(260, -150), new Vector2(1600, 44));
        // The rows stand close: the position row starts at 100 and is 48 high, and the outcome
        // starts at 150. A wrapped line would run into the next row, so long text shrinks instead.
        foreach (var text in new[] { player.headingText, player.positionText, player.outcomeText })
        {
            text.Wrap = false;
            text.ShrinkToFit = true;
        }

        // The shot controls stand in the right margin beside the table, the speed in the left one.
        var shots = Ui.Element(layer, "ReplayShotControls").At(Anchor.Right, new Vector2(-10, 60), new Vector2(ControlSize.X, 380));
        var speed = Ui.Element(layer, "ReplaySpeedControls").At(Anchor.Left, new Vector2(10, 60), new Vector2(ControlSize.X, 300));
        // Places a button at offset y from the top of its column. One step is ControlSize.Y + 14 =
        // 86, so Next shot stands at -86 and Previous at -172.
        Button Control(RectTransform column, string label, Action act, string name, float y, ButtonStyle style = ButtonStyle.Secondary) =>
            Ui.Button(column, label, act, ControlSize, style, name, Theme.SmallFontSize + 2).At(Anchor.Top, new Vector2(0, y));
        player.playButton = Control(shots, "Play", player.PlayOrPause, "ReplayPlayButton", 0, ButtonStyle.Primary);
        Control(shots, "Next shot", player.Next, "ReplayNextButton", -(ControlSize.Y + 14));
        Control(shots, "Previous", player.Previous, "ReplayPreviousButton", -2 * (ControlSize.Y + 14));
        // A further 24 units set this button apart from the shot controls: -258 - 24 = -282. It
        // ends at 354, inside the column's 380.
        player.copyButton = Control(shots, ReplayTexts.CopyId, player.CopyId, "ReplayCopyIdButton", -3 * (ControlSize.Y + 14) - 24);
        Ui.Text(speed, "Speed", Theme.SmallFontSize, Theme.TextMuted, name: "ReplaySpeedCaption").At(Anchor.Top, new Vector2(0, 0), new Vector2(ControlSize.X, 34));
        player.speedText = Ui.Text(speed, "1×", Theme.LargeFontSize, Theme.GoldLight, bold: true, name: "ReplaySpeed").At(Anchor.Top, new Vector2(0, -36), new Vector2(ControlSize.X, 56));
        // Clears the speed text, which ends at 36 + 56 = 92. Slower follows one step lower at -190
        // and ends at 262 of the column's 300.
        Control(speed, "Faster", player.Faster, "ReplayFasterButton", -104);
        Control(speed, "Slower", player.Slower, "ReplaySlowerButton", -104 - (ControlSize.Y + 14));

        // Hangs just under the outcome row, which ends at 150 + 44 = 194. Within its 150 units the
        // title reaches down to 60 and the text runs from 62 to 142, so more text needs a taller
        // panel.
        var banner = Ui.Panel(layer, "ReplayMismatch", new Vector2(1280, 150), Theme.Danger.WithAlpha(0.94f), Theme.CornerRadius).At(Anchor.Top, new Vector2(-60, -205));
        Ui.Text(banner, ReplayTexts.MismatchTitle, Theme.FontSize, Theme.TextPrimary, bold: true, name: "ReplayMismatchTitle")
            .At(Anchor.Top, new Vector2(0, -14), new Vector2(1220, 46));
        player.mismatchText = Ui.Text(banner, "", Theme.SmallFontSize - 2, Theme.TextPrimary, name: "ReplayMismatchText")
            .At(Anchor.Top, new Vector2(0, -62), new Vector2(1220, 80));
        player.mismatchBanner = banner.GameObject;
        banner.GameObject.SetActive(false);
    }
}

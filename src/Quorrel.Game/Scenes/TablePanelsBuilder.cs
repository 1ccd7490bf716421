/*
 * Completes the match table with the panels that open over it, working on a scene whose objects
 * already exist. Build finds those objects by name, even when inactive, makes the separate dialogs
 * first and then rewires the in-game menu so that its buttons open them. A dialog pairs a script
 * with a blocker, a face, labels and buttons, and starts hidden. Sorting orders keep the layers
 * apart: the parts added to the menu lie around 50, the dialogs around 60 and the how-to-play
 * overlay around 70.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Match;
using Quorrel.Game.Presentation;
using Quorrel.Game.Shot;
using Quorrel.Table;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The game scene's panels over the table, added once the table is built: the in-game menu's blocker and
/// its settings and rules rows, the leave confirmation, the settings panel, the rules page, the first-time
/// "how to play" overlay, the power number and the table's keyboard. Every panel takes the pointer while
/// it is open (<see cref="ModalPanel"/> and a screen-wide blocker behind it).
/// </summary>
public static class TablePanelsBuilder
{
    /// <summary>Extra height of the menu for its settings and rules rows, in canvas units.</summary>
    public const float ExtraMenuHeight = 148f;

    /// <summary>
    /// Depth of the dialogs and, in the next field, of the overlay. A smaller Z is nearer the
    /// viewer, which is why labels sit at -0.01 before their face and blockers at 0.05 behind it;
    /// the overlay therefore stands in front of a dialog.
    /// </summary>
    private const float DialogZ = -7f;
    private const float OverlayZ = -7.5f;

    /// <summary>
    /// Run it once, after the scene has its menu, cue ball, type message, HUD and power indicator.
    /// These are looked up without a null check, so a missing one ends in a null reference; a
    /// second run would add the panels again and heighten the menu twice.
    /// </summary>
    public static void Build(World world)
    {
        var pieces = new ScenePieces(world);
        var menuRoot = world.FindIncludingInactive("InGameMenu")!;
        var menu = menuRoot.GetComponent<PlayFabAddFriend>()!;
        var panel = world.FindIncludingInactive("SmallMenu")!;

        var confirm = BuildLeaveConfirmation(world, pieces, menu);
        var settings = BuildSettings(pieces);
        // Made before the rules page, whose "How to play" button opens it. DressMenu in turn comes
        // after the panels that the menu's buttons lead to.
        var overlay = BuildHowToPlay(pieces, menuRoot);
        var rules = BuildRules(pieces, overlay);
        DressMenu(pieces, panel, menu, confirm, settings, rules);
        BuildPowerNumber(world, pieces);
        var friendRequest = BuildFriendRequest(pieces);

        var white = world.FindIncludingInactive("WhiteBall")!;
        // A child of the cue ball at zero offset, so it follows the ball. SpectatingSceneBuilder
        // looks it up by this name to hide it, so a rename must be made there too.
        var grab = pieces.Make("HandGrabArea", Vector3.Zero, white);
        var grabArea = grab.AddComponent<CueBallGrabArea>();
        grabArea.cueBall = white.GetComponent<CueController>();
        white.GetComponent<CueController>()!.invitiationDialog = friendRequest.GameObject;
        grabArea.area = grab.AddComponent<CircleCollider>();
        grabArea.area.Radius = CueController.HandGrabRadius;

        world.FindIncludingInactive("BallsTypeMessage")!.AddComponent<HideWhenPlayerActs>();

        var hud = world.FindIncludingInactive("GameController")!;
        hud.AddComponent<TurnPlates>().hud = hud.GetComponent<GameControllerScript>();

        SpectatingSceneBuilder.BuildWatchersLabel(world);

        // The keyboard script has an object of its own, so hiding the menu or a panel does not
        // switch it off.
        var keys = pieces.Make("TableKeys", Vector3.Zero);
        keys.AddComponent<TableKeys>().menu = menu;
    }

    /// <summary>
    /// Makes the existing menu modal, adds its two rows and puts a question before leaving. The
    /// blocker's offset is worked out from the panel's position at the time of the call, so the
    /// panel must already stand in its place.
    /// </summary>
    private static void DressMenu(ScenePieces pieces, GameObject panel, PlayFabAddFriend menu, LeaveConfirmation confirm, SettingsPanel settings, RulesPage rules)
    {
        panel.AddComponent<ModalPanel>().close = menu.hideMenu;
        pieces.Blocker(panel, 49, 0.35f);

        // Settings and rules go under "Leave game"; "Add friend" (online only) moves to the bottom.
        var other = ButtonStyle.Secondary;
        // The menu closes first, and the settings open on an object outside it, so hiding the menu
        // does not hide them.
        pieces.Button(panel, "SettingsButton", "Settings", new Vector3(0, -2.1f, -0.1f), 2.4f, other, 51, () => { menu.hideMenu(); settings.GameObject.SetActive(true); }, 0.24f);
        pieces.Button(panel, "RulesButton", "Rules", new Vector3(0, -2.7f, -0.1f), 2.4f, other, 51, () => { menu.hideMenu(); rules.Show(); }, 0.24f);
        var addFriend = panel.Transform.Find("AddFriendButton")!;
        // Just the height changes. The rows are 0.6 apart (-2.1, -2.7, -3.3) and a button is 0.56
        // high, which leaves a gap of 0.04.
        addFriend.LocalPosition = addFriend.LocalPosition with { Y = -3.3f };
        var size = panel.GetComponent<MenuPanel>()!;
        size.height += ExtraMenuHeight;
        // Has to follow the change of height, so that the panel is laid out with the new value.
        size.Apply();

        // Replaces the button's earlier action, so a press now opens the question instead.
        panel.Transform.Find("LeaveButton")!.GameObject.GetComponent<WorldButton>()!.onClick = confirm.Show;
    }

    /// <summary>The opponent's friend request, over the table: accept adds the opponent, reject closes it.</summary>
    private static PhotonChatListener2 BuildFriendRequest(ScenePieces pieces)
    {
        // The root stays active and carries the script and the animator; what gets hidden is the
        // child panel.
        var root = pieces.Make("FriendRequestDialog", new Vector3(TableGeometry.CenterX, 0.6f, DialogZ));
        var script = root.AddComponent<PhotonChatListener2>();
        var panel = pieces.Make("FriendRequestPanel", Vector3.Zero, root);
        pieces.Blocker(panel, 58, 0.3f);
        pieces.Face(panel, new Vector2(5.4f, 2.3f), 60);
        script.text = pieces.Label(panel, "", new Vector3(0, 0.5f, -0.01f), 0.26f, Theme.GoldLight, 62, name: "FriendRequestText");
        script.acceptButton = pieces.Button(panel, "FriendRequestAccept", "Accept", new Vector3(-1.05f, -0.45f, -0.1f), 1.8f, ButtonStyle.Primary, 61, script.accept, 0.24f).GameObject;
        script.rejectButton = pieces.Button(panel, "FriendRequestReject", "Reject", new Vector3(1.05f, -0.45f, -0.1f), 1.8f, ButtonStyle.Secondary, 61, () => script.hideDialog("rejected"), 0.24f).GameObject;
        script.panel = panel;
        // Dismissing the panel takes the same path as the Reject button, so it counts as a
        // rejection.
        panel.AddComponent<ModalPanel>().close = () => script.hideDialog("rejected");
        // The show clip reaches the panel by its object name, so renaming the panel breaks the
        // animation. It grows from 0.85 to full size, and OutBack carries it a little past that
        // before it settles. The hide clip has no motion of its own.
        root.AddComponent<Animator>().AddStates(
            new AnimationClip("InvitationDialogShow").Scale(0.85f, 1f, 0.18f, ease: Easing.OutBack, path: "FriendRequestPanel"),
            new AnimationClip("InvitationDialogHide"));
        panel.SetActive(false);
        return script;
    }

    /// <summary>
    /// Builds the question asked before leaving. The script is added to the dialog itself and gets
    /// the menu and the stake label, whose text starts empty.
    /// </summary>
    private static LeaveConfirmation BuildLeaveConfirmation(World world, ScenePieces pieces, PlayFabAddFriend menu)
    {
        var dialog = pieces.Make("LeaveConfirm", new Vector3(TableGeometry.CenterX, 0.6f, DialogZ));
        dialog.SetActive(false);
        pieces.Blocker(dialog, 58, 0.3f);
        pieces.Face(dialog, new Vector2(4.6f, 2.3f), 60);
        pieces.Label(dialog, LeaveConfirmation.Question, new Vector3(0, 0.62f, -0.01f), 0.3f, Theme.GoldLight, 62);
        var script = dialog.AddComponent<LeaveConfirmation>();
        script.dialog = dialog;
        script.menu = menu;
        script.stakeText = pieces.Label(dialog, "", new Vector3(0, 0.14f, -0.01f), 0.2f, Theme.TextPrimary, 62, name: "LeaveStakeText");
        pieces.Button(dialog, "ConfirmLeaveButton", "Leave", new Vector3(-1.05f, -0.5f, -0.1f), 1.8f, ButtonStyle.Danger, 61, script.Leave, 0.24f);
        pieces.Button(dialog, "StayButton", "Stay", new Vector3(1.05f, -0.5f, -0.1f), 1.8f, ButtonStyle.Secondary, 61, script.Stay, 0.24f);
        // Dismissing the dialog counts as Stay, so closing it does not lead to leaving the match.
        dialog.AddComponent<ModalPanel>().close = script.Stay;
        // Kept on an object that stays active: the dialog itself is hidden until asked for.
        pieces.Make("AskBeforeClosing", Vector3.Zero).AddComponent<AskBeforeClosing>().confirmation = script;
        return script;
    }

    /// <summary>
    /// Builds the settings from the top down. Row and Stepper share rowY and lower it by 0.66 at
    /// each call, so the order of the calls is the order on the panel.
    /// </summary>
    private static SettingsPanel BuildSettings(ScenePieces pieces)
    {
        var panel = pieces.Make("SettingsPanel", new Vector3(TableGeometry.CenterX, 0.5f, DialogZ));
        panel.SetActive(false);
        pieces.Blocker(panel, 58, 0.35f);
        pieces.Face(panel, new Vector2(6.2f, 5.6f), 60);
        pieces.Label(panel, "Settings", new Vector3(0, 2.35f, -0.01f), 0.32f, Theme.GoldLight, 62);
        var script = panel.AddComponent<SettingsPanel>();
        var other = ButtonStyle.Secondary;
        var rowY = 1.6f;
        // A full-width button that starts without text. Its text mesh is returned for the script
        // to fill, and is found under "Label", the name ScenePieces.Label uses when none is
        // passed; changing that default breaks this lookup.
        TextMesh Row(string name, Action onClick)
        {
            var button = pieces.Button(panel, name, "", new Vector3(0, rowY, -0.1f), 4.2f, other, 61, onClick, 0.22f);
            rowY -= 0.66f;
            return button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<TextMesh>()!;
        }
        // A value between two small buttons. At 1.8 from the centre and 0.6 wide they end at 2.1,
        // half of a Row's 4.2, so both kinds of row share their outer edges.
        TextMesh Stepper(string name, Action down, Action up)
        {
            var label = pieces.Label(panel, "", new Vector3(0, rowY, -0.1f), 0.22f, Theme.TextPrimary, 62, name: name);
            pieces.Button(panel, name + "Down", "−", new Vector3(-1.8f, rowY, -0.1f), 0.6f, other, 61, down, 0.3f);
            pieces.Button(panel, name + "Up", "+", new Vector3(1.8f, rowY, -0.1f), 0.6f, other, 61, up, 0.3f);
            rowY -= 0.66f;
            return label;
        }
        // The six rows stand at 1.6, 0.94, 0.28, -0.38, -1.04 and -1.70. A seventh would come to
        // -2.36, on top of the Close button at -2.3.
        script.volumeText = Stepper("Volume", script.VolumeDown, script.VolumeUp);
        script.muteText = Row("MuteButton", script.ToggleMute);
        script.fullScreenText = Row("FullScreenButton", script.ToggleFullScreen);
        script.frameRateText = Row("FrameRateButton", script.NextFrameRate);
        script.verticalSyncText = Row("VerticalSyncButton", script.ToggleVerticalSync);
        script.sensitivityText = Stepper("Sensitivity", script.SensitivityDown, script.SensitivityUp);
        pieces.Button(panel, "SettingsCloseButton", "Close", new Vector3(0, -2.3f, -0.1f), 2.0f, ButtonStyle.Primary, 61, script.Close, 0.24f);
        panel.AddComponent<ModalPanel>();
        return script;
    }

    /// <summary>
    /// Needs the finished overlay, because one of its buttons opens it.
    /// </summary>
    private static RulesPage BuildRules(ScenePieces pieces, HowToPlayOverlay overlay)
    {
        var page = pieces.Make("RulesPage", new Vector3(TableGeometry.CenterX, 0.5f, DialogZ));
        page.SetActive(false);
        pieces.Blocker(page, 58, 0.35f);
        pieces.Face(page, new Vector2(9.6f, 5.4f), 60);
        pieces.Label(page, "Rules", new Vector3(0, 2.25f, -0.01f), 0.32f, Theme.GoldLight, 62);
        // Lines go down by 0.42 from here. The eighth stands at -1.39; a ninth, at -1.81, would
        // touch the buttons, whose top edge is at -2.1 + 0.28 = -1.82.
        var y = 1.55f;
        foreach (var line in RulesPage.Lines)
        {
            pieces.Label(page, line, new Vector3(-4.3f, y, -0.01f), 0.2f, Theme.TextPrimary, 62, TextAlign.Left, "RulesLine");
            y -= 0.42f;
        }
        var script = page.AddComponent<RulesPage>();
        script.page = page;
        // The rules close before the overlay opens, so the two panels are not open together.
        pieces.Button(page, "HowToPlayButton", "How to play", new Vector3(-1.3f, -2.1f, -0.1f), 2.3f, ButtonStyle.Secondary, 61, () => { script.Close(); overlay.Show(); }, 0.22f);
        pieces.Button(page, "RulesCloseButton", "Close", new Vector3(1.3f, -2.1f, -0.1f), 2.3f, ButtonStyle.Primary, 61, script.Close, 0.22f);
        page.AddComponent<ModalPanel>();
        return script;
    }

    /// <summary>
    /// The script goes on the host, the in-game menu's root, and not on the overlay, which is
    /// switched off at once and is just referred to.
    /// </summary>
    private static HowToPlayOverlay BuildHowToPlay(ScenePieces pieces, GameObject host)
    {
        var overlay = pieces.Make("HowToPlay", new Vector3(TableGeometry.CenterX, 0.4f, OverlayZ));
        overlay.SetActive(false);
        pieces.Blocker(overlay, 68, 0.5f);
        pieces.Face(overlay, new Vector2(9.2f, 4.9f), 70);
        pieces.Label(overlay, "How to play", new Vector3(0, 2.0f, -0.01f), 0.32f, Theme.GoldLight, 72);
        // Lines go down by 0.44 from here. The seventh stands at -1.34; an eighth, at -1.78, would
        // run level with the button, whose top edge is at -1.57.
        var y = 1.3f;
        foreach (var line in HowToPlayOverlay.Lines)
        {
            pieces.Label(overlay, line, new Vector3(-4.1f, y, -0.01f), 0.21f, Theme.TextPrimary, 72, TextAlign.Left, "HowToPlayLine");
            y -= 0.44f;
        }
        var script = host.AddComponent<HowToPlayOverlay>();
        script.overlay = overlay;
        pieces.Button(overlay, "GotItButton", "Got it", new Vector3(0, -1.85f, -0.1f), 2.2f, ButtonStyle.Primary, 71, script.Dismiss, 0.24f);
        // Closing by any route the panel offers runs the same Dismiss as the button.
        overlay.AddComponent<ModalPanel>().close = script.Dismiss;
        return script;
    }

    /// <summary>
    /// Adds the number to the existing power indicator. As a child of ShotPowerInd it moves and
    /// hides with it, so a spectator, for whom that object is switched off, does not see it either.
    /// </summary>
    private static void BuildPowerNumber(World world, ScenePieces pieces)
    {
        var panel = world.FindIncludingInactive("ShotPowerInd")!;
        var power = panel.GetComponent<ShotPowerScript>()!;
        power.powerText = pieces.Label(panel, "", new Vector3(0, 0.3f, -0.03f), 0.3f, Theme.GoldLight, 4, name: "PowerValue");
    }
}

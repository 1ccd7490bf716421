using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Match;
using Quorrel.Game.Presentation;
using Quorrel.Game.Shot;
using Quorrel.Game.Spectating;
using Quorrel.Game.Table;

namespace Quorrel.Game.Scenes;

/// <summary>
/// Builds "SpectatingScene": the game scene's table, balls and HUD for a spectator. The scripts that play a turn (the
/// cue ball's controller, the HUD's clocks, the ball streaming) are switched off before they start, the controls and
/// the in-game menu are hidden, and <see cref="MatchSpectator"/> runs the table from the room's delayed events, under
/// a "Watching" label and a button that leaves.
/// </summary>
public static class SpectatingSceneBuilder
{
    public static void Build(World world)
    {
        GameSceneBuilder.Build(world);
        var white = world.FindIncludingInactive("WhiteBall")!;
        var controller = white.GetComponent<CueController>()!;
        controller.removeOnEventCall();
        controller.Enabled = false;
        var spawner = world.FindObjectOfType<SpawnBallsScript>();
        if (spawner is not null) spawner.Enabled = false;
        var hudObject = world.FindIncludingInactive("GameController")!;
        var hud = hudObject.GetComponent<GameControllerScript>()!;
        hud.Enabled = false;
        foreach (var name in HiddenParts)
            world.FindIncludingInactive(name)?.SetActive(false);

        var layer = MenuUi.Layer(world, "SpectatorLayer", 30, active: true);
        var pill = Ui.Panel(layer, "WatchingPill", new Vector2(230, 64), Theme.Gold.WithAlpha(0.92f), 32, shadow: false).At(Anchor.Bottom, new Vector2(0, 28));
        Ui.Text(pill, "Watching", Theme.SmallFontSize, Theme.FeltDeep, bold: true, name: "WatchingLabel");
        var caption = Ui.Text(layer, "", Theme.SmallFontSize, Theme.TextPrimary, name: "SpectatorCaption").At(Anchor.Bottom, new Vector2(0, 104), new Vector2(1200, 44));

        var spectator = hudObject.AddComponent<MatchSpectator>();
        spectator.name1 = world.FindIncludingInactive("Name1")?.GetComponent<TextMesh>();
        spectator.name2 = world.FindIncludingInactive("Name2")?.GetComponent<TextMesh>();
        spectator.clock1 = world.FindIncludingInactive("AvatarClock1")?.GetComponent<SpriteRenderer>();
        spectator.clock2 = world.FindIncludingInactive("AvatarClock2")?.GetComponent<SpriteRenderer>();
        spectator.hud = hud;
        spectator.spawner = spawner;
        spectator.cue = controller.cue;
        spectator.caption = caption;
        Ui.Button(layer, "Leave", spectator.Leave, new Vector2(200, 72), ButtonStyle.Secondary, "SpectatorLeaveButton", Theme.SmallFontSize)
            .At(Anchor.BottomLeft, new Vector2(28, 24));
    }

    /// <summary>The small "N watching" label of an online table, shown while anyone watches the match.</summary>
    public static WatchersLabel BuildWatchersLabel(World world)
    {
        var layer = MenuUi.Layer(world, "WatchersLayer", 29, active: true);
        var pill = Ui.Panel(layer, "WatchersPill", new Vector2(210, 44), Theme.SurfaceRaised.WithAlpha(0.9f), 22, shadow: false).At(Anchor.Top, new Vector2(0, -166));
        var label = layer.GameObject.AddComponent<WatchersLabel>();
        label.label = Ui.Text(pill, "", Theme.SmallFontSize - 4, Theme.TextPrimary, name: "WatchersText");
        label.pill = pill.GameObject;
        pill.GameObject.SetActive(false);
        return label;
    }

    /// <summary>What a spectator has no use for: the shooter's controls, the aim guide, the cue ball in hand, the chat and the menu.</summary>
    private static readonly string[] HiddenParts =
    [
        "ShotPowerInd", "SpinBackdrop", "CueSpinIcon", "ChatButton", "MenuButton", "TargetLine", "BallHand", "WhiteBallLimits", "HandGrabArea",
    ];
}

using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Content;
using Quorrel.Game.Shot;
using Quorrel.Table;
using static Quorrel.Game.Scenes.GameSceneLayout;

namespace Quorrel.Game.Scenes;

/// <summary>
/// Builds the scene "GameScene": the table with its pockets and cushions, the balls, the cue and aim guide,
/// the power and spin controls, the tray, the HUD, the result banner and the in-game menu. Objects are
/// made inactive, wired, then woken in order, as a scene file would load.
/// </summary>
/// <remarks>
/// The builder is split by screen area: the table and its balls (<c>GameSceneBuilder.Table.cs</c>), the
/// HUD band and the result banner (<c>.Hud.cs</c>), the power slider, spin and chat controls
/// (<c>.Controls.cs</c>) and the in-game menu (<c>.Menu.cs</c>); the shared object helpers are in
/// <c>.Parts.cs</c>. Where things go is in <see cref="GameSceneLayout"/>.
/// </remarks>
public static partial class GameSceneBuilder
{
    /// <summary>Ball mass (<see cref="ShotStroke.BallMass"/>).</summary>
    public const float BallMass = ShotStroke.BallMass;
    /// <summary>The balls' spin limit (rad/s) while a shot is played (<see cref="ShotStroke.BallMaxSpin"/>).</summary>
    public const float BallMaxSpin = ShotStroke.BallMaxSpin;

    public static void Build(World world)
    {
        new Builder(world).Build();
        TablePanelsBuilder.Build(world);
    }

    private sealed partial class Builder(World world)
    {
        private readonly List<GameObject> _roots = new();
        private readonly GameArt _art = GameArt.Shared;
        private readonly GameSceneSounds _sounds = GameSceneSounds.Instance;

        /// <summary>Objects that the scene keeps hidden until a script shows them.</summary>
        private readonly HashSet<GameObject> Inactive = new();

        /// <summary>Makes the objects in the order scripts expect to find them, wires the cue ball's controller, then wakes them.</summary>
        public void Build()
        {
            PhysicsScene.Of(world).IgnoreLayerCollision(Layers.CueBallFirstFlight, Layers.Balls);

            BuildCamera();
            BuildTable();
            var (buttons, markers) = BuildPocketCalls();
            BuildTray();
            var guide = BuildGuide();
            var cue = BuildCue();
            var hand = BuildBallHand();
            var limits = BuildBreakArea();
            var white = MakeBall("WhiteBall", TableArea.CueBallStart, 0, cueBall: true);
            _roots.Add(white);
            BuildSpawner(white);
            var audio = BuildMatchSounds();
            var (hudObject, prize) = BuildHud(white);
            var power = BuildPowerSlider(cue);
            BuildSpin();
            var chat = BuildChatButton();
            var banner = BuildBanner();
            BuildMenu();
            BuildBallReturn();
            BuildProbe(hand);

            var controller = white.GetComponent<CueController>()!;
            controller.cue = cue;
            controller.cueRenderer = cue.GetComponent<SpriteRenderer>();
            controller.posDetector = cue.Transform.Find("posDetector")!.GameObject;
            controller.cueTextures = _art.CueList.ToList();
            controller.wrongBall = guide.WrongBall;
            controller.layerMask = Layers.Mask(Layers.Default, Layers.Balls);
            controller.ShotPowerInd = power;
            controller.gameControllerObject = hudObject;
            controller.audioController = audio;
            controller.ballHand = hand;
            controller.chatButton = chat;
            controller.prizeText = prize;
            controller.youWonMessage = banner;
            controller.cueSpinObject = world.FindIncludingInactive("SpinBackdrop");
            controller.whiteBallLimits = limits;
            controller.callPocketsButtons = buttons;
            controller.calledPockets = markers;

            foreach (var root in _roots)
                if (!root.IsDestroyed && !Inactive.Contains(root)) root.SetActive(true);
        }
    }
}

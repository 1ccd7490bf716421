using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Match;
using Quorrel.Game.Presentation;
using Quorrel.Game.Shot;
using Quorrel.Game.Table;

namespace Quorrel.Game.Scenes;

/// <summary>
/// Builds the scene "GameScene": the table with its pockets and cushions, the balls, the cue and aim guide,
/// the power and spin controls, the tray, the HUD, the result banner and the in-game menu. Objects are
/// made inactive, wired, then woken in order, as a scene file would load.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>Ball mass: the strongest stroke of cue 0 (impulse 1.55) leaves the cue ball at about 33 units/s (5 m/s).</summary>
    public const float BallMass = 0.0466f;
    public static readonly Vector3 CueBallStart = new(-3.9f, TableGeometry.CenterY, TableGeometry.BallZ);

    /// <summary>Where the power panel sits when shown, and when put away.</summary>
    public const float PowerPanelShownX = -6.5f;
    public const float PowerPanelHiddenX = -7.9f;
    public const float PowerPanelTopY = 1.9f;
    public const float PowerTrackLength = 2.4f;

    public const float HudY = 3.55f;
    public const float TrayY = 2.93f;

    public static void Build(World world) => new Builder(world).Build();

    private sealed class Builder(World world)
    {
        private readonly List<GameObject> _roots = new();
        private readonly GameSceneArt _art = GameSceneArt.Instance;
        private readonly GameSceneSounds _sounds = GameSceneSounds.Instance;
        private static readonly PhysicMaterial DeadMaterial = new() { Name = "potted", Bounciness = 0, DynamicFriction = 1, StaticFriction = 1 };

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
            var white = MakeBall("WhiteBall", CueBallStart, 0, cueBall: true);
            _roots.Add(white);
            BuildSpawner(white);
            var audio = BuildMatchSounds();
            var (hudObject, prize) = BuildHud(white);
            var power = BuildPowerSlider(cue);
            BuildSpin();
            var chat = Make("ChatButton", new Vector3(6.5f, -2.2f, -1));
            Picture(chat, _art.Button, SortingLayers.Overlay, 5, new Vector2(0.7f, 0.42f));
            Label(chat, "Chat", Vector3.Zero, 0.2f, Color.White, 6);
            var banner = BuildBanner();
            BuildMenu();
            BuildBallReturn();
            BuildProbe(hand);

            var controller = white.GetComponent<CueController>()!;
            controller.cue = cue;
            controller.cueRenderer = cue.GetComponent<SpriteRenderer>();
            controller.posDetector = cue.Transform.Find("posDetector")!.GameObject;
            controller.cueTextures = _art.Cues;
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

        /// <summary>Objects that the scene keeps hidden until a script shows them.</summary>
        private readonly HashSet<GameObject> Inactive = new();

        // ---------------- helpers ----------------

        private GameObject Make(string name, Vector3 position, GameObject? parent = null)
        {
            var o = world.CreateObject(name, parent?.Transform);
            if (parent is null)
            {
                o.SetActive(false);
                _roots.Add(o);
            }
            o.Transform.LocalPosition = position;
            return o;
        }

        private GameObject MakeHidden(string name, Vector3 position, GameObject? parent = null)
        {
            var o = Make(name, position, parent);
            if (parent is null) Inactive.Add(o);
            else o.SetActive(false);
            return o;
        }

        private static SpriteRenderer Picture(GameObject o, Sprite sprite, string layer, int order = 0, Vector2? size = null, Color? color = null)
        {
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerName = layer;
            r.SortingOrder = order;
            r.Size = size;
            if (color is { } c) r.Color = c;
            return r;
        }

        private GameObject Label(GameObject parent, string text, Vector3 local, float size, Color color, int order = 10, TextAlign align = TextAlign.Center, string name = "Label")
        {
            var o = Make(name, local, parent);
            var t = o.AddComponent<TextMesh>();
            t.Text = text;
            t.Size = size;
            t.Color = color;
            t.Align = align;
            t.SortingLayerName = SortingLayers.Overlay;
            t.SortingOrder = order;
            return o;
        }

        private static AudioSource Sound(GameObject o, AudioClip clip, bool loop = false)
        {
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            return s;
        }

        private static LineRenderer Line(GameObject o, float width, Color color, int order = 0)
        {
            var l = o.AddComponent<LineRenderer>();
            l.Width = width;
            l.Color = color;
            l.SortingLayerName = SortingLayers.Guide;
            l.SortingOrder = order;
            return l;
        }

        private static StateAnimator Animator(GameObject o) => o.AddComponent<StateAnimator>();

        // ---------------- camera and table ----------------

        private void BuildCamera()
        {
            var o = Make("Main Camera", new Vector3(TableGeometry.CenterX, 0, -10));
            o.Tag = "MainCamera";
            var camera = o.AddComponent<Camera>();
            camera.BackgroundColor = Color.FromHex("#0E1420");
            o.AddComponent<CameraAdjustSize>().widthToBeSeen = 14.2f;
            o.AddComponent<PointerAxisTuning>();
        }

        private void BuildTable()
        {
            var table = Make("Table", new Vector3(TableGeometry.CenterX, TableGeometry.CenterY, TableGeometry.ClothZ));
            Picture(table, _art.Cloths[0], SortingLayers.Table, 0, new Vector2(TableGeometry.Length, TableGeometry.Width));
            var downside = Make("TableDownside", new Vector3(TableGeometry.CenterX, TableGeometry.CenterY, 0.1f));
            Picture(downside, _art.Cloths[0], SortingLayers.Background, 0,
                new Vector2(TableGeometry.Length + 0.3f, TableGeometry.Width + 0.3f), new Color(0.55f, 0.55f, 0.55f));
            var setTexture = table.AddComponent<SetTableTexture>();
            setTexture.downside = downside;
            setTexture.sprites = _art.Cloths;

            var rails = Make("Rails", new Vector3(TableGeometry.CenterX, TableGeometry.CenterY, -0.05f));
            Picture(rails, _art.Rails, SortingLayers.Table, 1,
                new Vector2(TableGeometry.Length + 2 * TableGeometry.RailWidth, TableGeometry.Width + 2 * TableGeometry.RailWidth));

            // Cushions ("bumper") and pocket triggers ("Pot1".."Pot6") as the physics lays them out.
            TableColliders.Create(world, table.Transform);
        }

        private (List<GameObject> Buttons, List<GameObject> Markers) BuildPocketCalls()
        {
            var buttons = new List<GameObject>();
            var markers = new List<GameObject>();
            for (var p = 1; p <= 6; p++)
            {
                var at = TableGeometry.Pockets[p] with { Z = -0.6f };
                var marker = MakeHidden("CalledPocket" + p, at);
                Picture(marker, _art.PocketRing, SortingLayers.Guide, 4, new Vector2(0.8f, 0.8f), Color.FromHex("#5CFF7A"));
                markers.Add(marker);

                var button = MakeHidden("CallPocketButton" + p, at with { Z = -0.7f });
                button.Tag = BallTags.CallPocket;
                var picture = Picture(button, _art.PocketRing, SortingLayers.Guide, 5, new Vector2(0.8f, 0.8f));
                button.AddComponent<CircleCollider>().Radius = 0.42f;
                var controller = button.AddComponent<CallPocketButtonController>();
                controller.potNumber = p;
                controller.calledPocket = marker;
                Animator(button).AddState("CallPocketShowAnimation", 0.6f, t =>
                {
                    picture.Color = new Color(1, 1, 1, MathF.Min(1, t * 3));
                    button.Transform.LocalScale = Vector3.One * (1 + 0.15f * MathF.Sin(t * MathF.PI));
                });
                buttons.Add(button);
            }
            return (buttons, markers);
        }

        // ---------------- tray ----------------

        private void BuildTray()
        {
            var tray = Make("PotedBallsGUI", new Vector3(TableGeometry.CenterX, TrayY, -1));
            var controller = tray.AddComponent<PotedBallsGUIController>();
            controller.sprite = _art.TrayBalls;
            controller.addPos = 2.3f;
            controller.trayBallTemplate = MakeTrayBall;

            var message = Make("BallsTypeMessage", Vector3.Zero, tray);
            message.SetActive(false);
            Picture(message, _art.GroupStripes, SortingLayers.Overlay, 4, new Vector2(3.2f, 0.62f));
            Label(message, "You play stripes", new Vector3(0.3f, 0, 0), 0.24f, Color.White, 6);
            var change = message.AddComponent<ChangeBallsMessageText>();
            change.other = _art.GroupSolids;
            change.otherText = "You play solids";
            var fade = message.AddComponent<AlphaGroup>();
            Animator(message).AddState("BallsMessageAnimation", 5.0f, t =>
            {
                fade.Alpha = t < 0.08f ? t / 0.08f : t > 0.85f ? (1 - t) / 0.15f : 1;
                message.Transform.LocalScale = Vector3.One * (t < 0.08f ? 0.8f + 2.5f * t : 1);
            });
            controller.ballsTypeMessage = message;
        }

        private GameObject MakeTrayBall()
        {
            var o = world.CreateObject("TrayBall");
            o.SetActive(false);
            var picture = Picture(o, _art.TrayBalls[0], SortingLayers.Overlay, 5, new Vector2(0.4f, 0.4f));
            var ui = o.AddComponent<BallUIController>();
            Animator(o).AddState("PotedBallsGUIAnimation", 0.45f, t =>
            {
                o.Transform.LocalScale = Vector3.One * (1 - StateAnimator.Smooth(t));
                picture.Color = new Color(1, 1, 1, 1 - t);
            }, ui.moveOthersAfterPot);
            o.SetActive(true);
            return o;
        }

        // ---------------- aim guide and cue ----------------

        private sealed record Guide(GameObject Root, GameObject WrongBall);

        private Guide BuildGuide()
        {
            var root = Make("TargetLine", Vector3.Zero);
            var aim = Make("Line", Vector3.Zero, root);
            Line(aim, 0.035f, new Color(1, 1, 1, 0.85f), 1);
            var deflection = Make("Line2", Vector3.Zero, root);
            Line(deflection, 0.03f, Color.FromHex("#9FD8FF"), 1);
            var path = Make("Line3", Vector3.Zero, root);
            var pathLine = Line(path, 0.03f, Color.FromHex("#FFFFFF"), 1);
            pathLine.EndColor = new Color(1, 1, 1, 0.15f);
            var circle = Make("Circle", new Vector3(0, 0, CueController.GuideZ), root);
            var ring = Line(circle, 0.03f, new Color(1, 1, 1, 0.9f), 2);
            ring.UseWorldSpace = false;
            circle.AddComponent<CircleLineRenderer>().segments = 20;
            var wrong = Make("WrongBall", Vector3.Zero, circle);
            Picture(wrong, _art.WrongBall, SortingLayers.Guide, 3, new Vector2(0.4f, 0.4f));
            wrong.SetActive(false);
            return new Guide(root, wrong);
        }

        private GameObject BuildCue()
        {
            var cue = Make("Cue", CueBallStart);
            Picture(cue, _art.Cues[0], SortingLayers.Cue, 0, new Vector2(4.6f, 0.16f));
            Make("posDetector", new Vector3(-1, 0, 0), cue);
            Make("cueMainMoveTo", new Vector3(-PowerTrackLength * 0.5f, 0, 0), cue);
            return cue;
        }

        private GameObject BuildBallHand()
        {
            var hand = MakeHidden("BallHand", CueBallStart with { Z = -0.6f });
            Picture(hand, _art.Hand, SortingLayers.Guide, 10, new Vector2(0.62f, 0.62f));
            hand.AddComponent<LockHandRotation>();
            return hand;
        }

        private GameObject BuildBreakArea()
        {
            var area = MakeHidden("WhiteBallLimits", Vector3.Zero);
            var line = Line(area, 0.025f, new Color(1, 1, 1, 0.55f), 0);
            var r = TableGeometry.BallRadius;
            line.SetPositions(new[]
            {
                new Vector3(CueController.HandLimitLeft - r, CueController.HandLimitBottom - r, -0.5f),
                new Vector3(CueController.HandLimitRightBeforeBreak + r, CueController.HandLimitBottom - r, -0.5f),
                new Vector3(CueController.HandLimitRightBeforeBreak + r, CueController.HandLimitTop + r, -0.5f),
                new Vector3(CueController.HandLimitLeft - r, CueController.HandLimitTop + r, -0.5f),
            });
            line.Loop = true;
            return area;
        }

        // ---------------- balls ----------------

        private GameObject MakeBall(string name, Vector3 position, int number, bool cueBall)
        {
            var o = world.CreateObject(name);
            o.SetActive(false);
            o.Layer = Layers.Balls;
            o.Transform.Position = position;
            var body = o.AddComponent<Rigidbody>();
            body.Mass = BallMass;
            body.Constraints = RigidbodyConstraints.FreezePositionZ;
            var sphere = o.AddComponent<SphereCollider>();
            sphere.Radius = TableGeometry.BallRadius;
            sphere.ReceivesPointer = cueBall;
            var mesh = o.AddComponent<BallRenderer>();
            mesh.Radius = TableGeometry.BallRadius;
            mesh.Texture = _art.BallTextures[number];
            Sound(o, _sounds.BallClick);
            Sound(o, _sounds.PocketDrop);
            Sound(o, _sounds.CushionHit);
            Sound(o, _sounds.Rolling);
            if (cueBall) Sound(o, _sounds.CueStroke);
            o.AddComponent<LockZPosition>().material = DeadMaterial;
            o.AddComponent<DontGoThroughtThings>().layerMask = Layers.Mask(Layers.Default, Layers.Balls);
            o.AddComponent<FakeShadowController>().shadowTemplate = MakeShadow;
            if (cueBall) o.AddComponent<CueController>();
            return o;
        }

        private GameObject MakeShadow()
        {
            var o = world.CreateObject("Shadow");
            Picture(o, _art.Shadow, SortingLayers.Shadows, 0, new Vector2(0.5f, 0.5f));
            return o;
        }

        private void BuildSpawner(GameObject white)
        {
            var template = MakeHidden("BallTemplate", TableGeometry.RackApex);
            template.AddComponent<SphereCollider>().Radius = TableGeometry.BallRadius;

            var spawner = Make("SpawnBalls", Vector3.Zero);
            var script = spawner.AddComponent<SpawnBallsScript>();
            script.ballTemplate = template;
            script.whiteBallObject = white;
            script.texturesArray = _art.BallTextures.Skip(1).ToList();
            script.instantiateTemplate = () =>
            {
                var ball = MakeBall("Ball", template.Transform.Position, 1, cueBall: false);
                ball.SetActive(true);
                return ball;
            };
        }

        // ---------------- HUD and sounds ----------------

        private GameObject BuildMatchSounds()
        {
            var audio = Make("AudioController", Vector3.Zero);
            Sound(audio, _sounds.TurnStart);
            Sound(audio, _sounds.GameStart);
            Sound(audio, _sounds.Foul);
            Sound(audio, _sounds.GameOver);
            return audio;
        }

        private (GameObject Hud, TextMesh Prize) BuildHud(GameObject white)
        {
            var mask = Make("HudBackground", new Vector3(TableGeometry.CenterX, 3.3f, -0.9f));
            Picture(mask, _art.White, SortingLayers.Overlay, -10, new Vector2(14.6f, 1.45f));
            mask.AddComponent<CueHideSetColor>();

            foreach (var (index, x, nameX, align) in new[] { (1, -6.45f, -5.9f, TextAlign.Left), (2, 6.49f, 5.94f, TextAlign.Right) })
            {
                var avatar = Make("Avatar" + index, new Vector3(x, 3.42f, -1));
                Picture(avatar, _art.Avatar, SortingLayers.Overlay, 1, new Vector2(0.8f, 0.8f));
                var clock = Make("AvatarClock" + index, new Vector3(x, 3.42f, -1.1f));
                var fill = clock.AddComponent<FillImage>();
                fill.Radius = 0.47f;
                fill.Width = 0.075f;
                fill.Color = Color.FromHex("#4CE37A");
                fill.fillAmount = 1;
                var name = Make("Name" + index, new Vector3(nameX, HudY, -1));
                var text = name.AddComponent<TextMesh>();
                text.Size = 0.27f;
                text.Align = align;
                text.Color = Color.White;
                text.SortingLayerName = SortingLayers.Overlay;
                text.SortingOrder = 3;
            }

            var bubble = Make("MessageBubble", new Vector3(TableGeometry.CenterX, HudY, -1.2f));
            Picture(bubble, _art.Bubble, SortingLayers.Overlay, 20, new Vector2(5.4f, 0.6f));
            var bubbleText = Make("BubbleText", Vector3.Zero, bubble);
            var bubbleLabel = bubbleText.AddComponent<TextMesh>();
            bubbleLabel.Size = 0.21f;
            bubbleLabel.Color = Color.FromHex("#1A2230");
            bubbleLabel.SortingLayerName = SortingLayers.Overlay;
            bubbleLabel.SortingOrder = 21;
            bubble.Transform.LocalScale = new Vector3(0, 0, 1);
            var bubbleAnimator = Animator(bubble);
            bubbleAnimator.AddState("ShowBubble", 0.25f, t =>
            {
                var s = t < 0.7f ? 1.08f * t / 0.7f : 1.08f - 0.08f * (t - 0.7f) / 0.3f;
                bubble.Transform.LocalScale = new Vector3(s, s, 1);
            });
            bubbleAnimator.AddState("HideBubble", 0.2f, t =>
            {
                var s = MathF.Min(bubble.Transform.LocalScale.X, 1 - t);
                bubble.Transform.LocalScale = new Vector3(s, s, 1);
            });

            var prize = Make("PrizeText", new Vector3(3.4f, HudY, -1));
            var prizeText = prize.AddComponent<TextMesh>();
            prizeText.Size = 0.26f;
            prizeText.Color = Color.FromHex("#FFD54A");
            prizeText.SortingLayerName = SortingLayers.Overlay;
            prizeText.SortingOrder = 3;

            var hud = Make("GameController", Vector3.Zero);
            Sound(hud, _sounds.ClockWarning);
            var script = hud.AddComponent<GameControllerScript>();
            script.cueController = white;
            return (hud, prizeText);
        }

        // ---------------- power slider ----------------

        private GameObject BuildPowerSlider(GameObject cue)
        {
            var panel = Make("ShotPowerInd", new Vector3(PowerPanelHiddenX, PowerPanelTopY, -1));
            var trackCenter = -(PowerTrackLength + 3.0f + 0.3f) / 2 + 0.2f;
            var trackHeight = PowerTrackLength + 3.0f + 0.5f;
            var track = Make("PowerTrack", new Vector3(0, trackCenter, 0), panel);
            Picture(track, _art.Track, SortingLayers.Overlay, 0, new Vector2(0.62f, trackHeight));
            var indicator = Make("ShotColorIndicator", new Vector3(0, trackCenter, -0.01f), panel);
            var indicatorPicture = Picture(indicator, _art.White, SortingLayers.Overlay, 1, new Vector2(0.34f, trackHeight - 0.2f));
            var handle = Make("PowerCue", Vector3.Zero, panel);
            Picture(handle, _art.SliderCue, SortingLayers.Overlay, 2, new Vector2(0.16f, 3.0f));
            var end = Make("PowerTrackEnd", new Vector3(0, -PowerTrackLength, 0), panel);
            var box = panel.AddComponent<BoxCollider>();
            box.Size = new Vector2(1.0f, trackHeight);
            box.Offset = new Vector2(0, trackCenter);

            var slide = Animator(panel);
            slide.AddState("MakeVisible", 0.35f, t => SlidePanel(panel, PowerPanelShownX, t));
            slide.AddState("ShotPowerAnimation", 0.35f, t => SlidePanel(panel, PowerPanelHiddenX, t));

            var script = panel.AddComponent<ShotPowerScript>();
            script.cue = handle;
            script.posEnd = end;
            script.cueMain = cue;
            script.cueMainMoveTo = cue.Transform.Find("cueMainMoveTo")!.GameObject;
            script.shotColorIndicator = indicatorPicture;
            script.mainObject = panel;
            return panel;
        }

        private static void SlidePanel(GameObject panel, float targetX, float t)
        {
            var p = panel.Transform.LocalPosition;
            panel.Transform.LocalPosition = p with { X = p.X + (targetX - p.X) * StateAnimator.Smooth(t) };
        }

        // ---------------- spin ----------------

        private void BuildSpin()
        {
            const float iconScale = 0.22f;
            var icon = Make("CueSpinIcon", new Vector3(6.5f, -3.2f, -1));
            icon.Transform.LocalScale = new Vector3(iconScale, iconScale, 1);
            var iconBall = icon.AddComponent<CircleRenderer>();
            iconBall.Radius = 1.9f;
            iconBall.Color = Color.FromHex("#F4F1E6");
            iconBall.SortingLayerName = SortingLayers.Overlay;
            iconBall.SortingOrder = 5;
            icon.AddComponent<CircleCollider>().Radius = 1.9f;
            var small = Make("SpinMarkerSmall", Vector3.Zero, icon);
            var smallDot = small.AddComponent<CircleRenderer>();
            smallDot.Radius = 0.38f;
            smallDot.Color = Color.FromHex("#D3272B");
            smallDot.SortingLayerName = SortingLayers.Overlay;
            smallDot.SortingOrder = 6;

            var backdrop = Make("SpinBackdrop", new Vector3(TableGeometry.CenterX, 0, -5));
            var dark = Picture(backdrop, _art.White, SortingLayers.Overlay, 30, new Vector2(15f, 9f), new Color(0, 0, 0, 0));
            var rect = backdrop.AddComponent<BoxCollider>();
            rect.Size = new Vector2(15f, 9f);
            rect.Enabled = false;
            var background = backdrop.AddComponent<CueSpinBackgroundController>();
            Animator(backdrop)
                .AddState("ChangeAlpha", 0.2f, t =>
                {
                    if (t == 0) background.enableCollider();
                    dark.Color = new Color(0, 0, 0, 0.72f * t);
                })
                .AddState("ChangeAlphaBackwards", 0.2f, t => dark.Color = new Color(0, 0, 0, MathF.Min(dark.Color.A, 0.72f * (1 - t))));

            var big = Make("cueSpinBallBig", new Vector3(TableGeometry.CenterX, -0.6f, -5.5f));
            var bigBall = big.AddComponent<CircleRenderer>();
            bigBall.Radius = 1.9f;
            bigBall.Color = Color.FromHex("#F4F1E6");
            bigBall.SortingLayerName = SortingLayers.Overlay;
            bigBall.SortingOrder = 31;
            var cross = Make("SpinCross", new Vector3(0, 0, -0.01f), big);
            var crossLine = cross.AddComponent<LineRenderer>();
            crossLine.UseWorldSpace = false;
            crossLine.Width = 0.02f;
            crossLine.Color = new Color(0.4f, 0.45f, 0.55f, 0.6f);
            crossLine.SortingLayerName = SortingLayers.Overlay;
            crossLine.SortingOrder = 32;
            crossLine.SetPositions(new[] { new Vector3(-1.9f, 0, 0), new Vector3(1.9f, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 1.9f, 0), new Vector3(0, -1.9f, 0) });
            var bigMarker = Make("SpinMarkerBig", new Vector3(0, 0, -0.02f), big);
            var bigDot = bigMarker.AddComponent<CircleRenderer>();
            bigDot.Radius = 0.3f;
            bigDot.Color = Color.FromHex("#D3272B");
            bigDot.SortingLayerName = SortingLayers.Overlay;
            bigDot.SortingOrder = 33;
            Label(big, "Drag to set the spin", new Vector3(0, -2.3f, 0), 0.24f, Color.White, 33);
            var fade = big.AddComponent<AlphaGroup>();
            big.Transform.LocalScale = new Vector3(0, 0, 1);
            Animator(big)
                .AddState("CueSpinFade", 0.2f, t =>
                {
                    fade.Alpha = t;
                    var s = 0.6f + 0.4f * StateAnimator.Smooth(t);
                    big.Transform.LocalScale = new Vector3(s, s, 1);
                })
                .AddState("CueSpinFadeOut", 0.2f, t =>
                {
                    fade.Alpha = MathF.Min(fade.Alpha, 1 - t);
                    var s = t >= 1 ? 0 : 1 - 0.4f * StateAnimator.Smooth(t);
                    big.Transform.LocalScale = new Vector3(s, s, 1);
                });

            var spin = backdrop.AddComponent<SpinController>();
            spin.circle1 = bigMarker;
            spin.circle2 = small;
            spin.blackRect = backdrop;

            var show = icon.AddComponent<CueSpinShow>();
            show.bigCueSpin = big;
            show.blackRect = backdrop;
        }

        // ---------------- result banner and menu ----------------

        private GameObject BuildBanner()
        {
            var banner = MakeHidden("YouWinMessage", new Vector3(TableGeometry.CenterX, 0.1f, -6));
            Picture(banner, _art.WinBanner, SortingLayers.Overlay, 40, new Vector2(5.2f, 1.5f));
            Label(banner, "YOU WIN!", new Vector3(0, 0.12f, 0), 0.62f, Color.White, 41);
            var who = Label(banner, "", new Vector3(0, -0.45f, 0), 0.26f, Color.White, 41, name: "ResultPlayer");
            var change = banner.AddComponent<YouWinMessageChangeSprite>();
            change.other = _art.LossBanner;
            change.otherText = "YOU LOSE";
            banner.AddComponent<ResultBannerCaption>().caption = who.GetComponent<TextMesh>();
            Animator(banner).AddState("YouWinMessageAnimation", 3.5f, t =>
            {
                var pop = t * 3.5f;
                var s = pop < 0.35f ? 1.1f * pop / 0.35f : pop < 0.5f ? 1.1f - 0.1f * (pop - 0.35f) / 0.15f : 1f;
                banner.Transform.LocalScale = new Vector3(s, s, 1);
            }, change.loadWinnerScene);
            return banner;
        }

        private void BuildMenu()
        {
            var menuButton = Make("MenuButton", new Vector3(-3.4f, HudY, -1));
            Picture(menuButton, _art.MenuIcon, SortingLayers.Overlay, 5, new Vector2(0.5f, 0.5f));
            menuButton.AddComponent<CircleCollider>().Radius = 0.25f;

            var root = Make("InGameMenu", new Vector3(TableGeometry.CenterX, 1.6f, -6));
            var panel = Make("SmallMenu", Vector3.Zero, root);
            Picture(panel, _art.Panel, SortingLayers.Overlay, 50);
            var size = panel.AddComponent<MenuPanel>();
            size.width = 420;
            size.height = 380;
            Label(panel, "Menu", new Vector3(0, -0.35f, 0), 0.3f, Color.White, 52);
            var resume = MenuButtonRow(panel, "ResumeButton", "Resume", -0.85f, _art.Button);
            var leave = MenuButtonRow(panel, "LeaveButton", "Leave game", -1.45f, _art.ButtonRed);
            var addFriend = MenuButtonRow(panel, "AddFriendButton", "Add friend", -2.05f, _art.Button);
            var fade = panel.AddComponent<AlphaGroup>();
            Animator(panel)
                .AddState("ShowMenuAnimation", 0.18f, t =>
                {
                    if (t == 0) panel.SetActive(true);
                    fade.Alpha = t;
                    var s = 0.85f + 0.15f * StateAnimator.Smooth(t);
                    panel.Transform.LocalScale = new Vector3(s, s, 1);
                })
                .AddState("hideMenuAnimation", 0.15f, t =>
                {
                    fade.Alpha = MathF.Min(fade.Alpha, 1 - t);
                    var s = 1 - 0.15f * StateAnimator.Smooth(t);
                    panel.Transform.LocalScale = new Vector3(s, s, 1);
                }, () => panel.SetActive(false));
            panel.SetActive(false);

            var friends = root.AddComponent<PlayFabAddFriend>();
            friends.menuObject = panel;
            var check = root.AddComponent<CheckIfPlayerIsFriend>();
            check.AddFriendButton = addFriend;
            check.mainObject = panel;

            menuButton.AddComponent<WorldButton>().onClick = friends.showMenu;
            resume.GetComponent<WorldButton>()!.onClick = friends.hideMenu;
            leave.GetComponent<WorldButton>()!.onClick = friends.LeaveGame;
            addFriend.GetComponent<WorldButton>()!.onClick = friends.AddFriend;
        }

        private GameObject MenuButtonRow(GameObject panel, string name, string text, float y, Sprite sprite)
        {
            var button = Make(name, new Vector3(0, y, -0.1f), panel);
            Picture(button, sprite, SortingLayers.Overlay, 51, new Vector2(2.4f, 0.48f));
            button.AddComponent<BoxCollider>().Size = new Vector2(2.4f, 0.48f);
            Label(button, text, Vector3.Zero, 0.22f, Color.White, 52);
            button.AddComponent<WorldButton>();
            return button;
        }

        // ---------------- beside the table ----------------

        private void BuildBallReturn()
        {
            var top = TableGeometry.CollectionPoint;
            var channel = Make("BallReturn", new Vector3(top.X, (top.Y + TableGeometry.ChannelBottomY) / 2, 0));
            Picture(channel, _art.Track, SortingLayers.Table, 2, new Vector2(0.44f, top.Y - TableGeometry.ChannelBottomY + 0.44f));
            channel.AddComponent<BallReturnChannel>();
        }

        private void BuildProbe(GameObject hand)
        {
            var probe = Make("NewWhiteBallProbe", FindNewWhiteBallPosition.StartPoint);
            var trigger = probe.AddComponent<CircleCollider>();
            trigger.Radius = 2 * TableGeometry.BallRadius;
            trigger.IsTrigger = true;
            trigger.ReceivesPointer = false;
            probe.AddComponent<FindNewWhiteBallPosition>().ballHand = hand;
        }
    }
}

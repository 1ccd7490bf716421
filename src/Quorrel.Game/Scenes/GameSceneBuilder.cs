using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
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
/// <remarks>
/// Screen layout on the 16:9 view (world units, x about the table's middle): the table fills the lower
/// part; the HUD band above it holds the two player plates (avatar with its clock ring, name, tray row)
/// and between them the prize label and the message bubble; the power slider stands in the left margin,
/// the menu button and the spin icon in the right one.
/// </remarks>
public static class GameSceneBuilder
{
    /// <summary>Ball mass: the strongest stroke of cue 0 (impulse 1.55) leaves the cue ball at about 33 units/s (5 m/s).</summary>
    public const float BallMass = 0.0466f;
    public static readonly Vector3 CueBallStart = new(-3.9f, TableGeometry.CenterY, TableGeometry.BallZ);

    /// <summary>World width the camera shows: the table with a margin column on each side.</summary>
    public const float ViewWidth = 15.6f;
    /// <summary>Camera height: the table's lower rail just above the bottom edge, the HUD band above the table.</summary>
    public const float CameraY = 0.12f;

    /// <summary>Where the power panel's top sits when shown, and when put away beyond the left edge.</summary>
    public const float PowerPanelShownX = -6.96f;
    public const float PowerPanelHiddenX = -8.4f;
    public const float PowerPanelTopY = 2.2f;
    public const float PowerTrackLength = 2.4f;

    /// <summary>The HUD band's middle line, the names' line and the tray rows' line.</summary>
    public const float HudY = 3.7f;
    public const float NameY = 3.98f;
    public const float TrayY = 3.43f;

    /// <summary>The margin columns beside the table.</summary>
    public const float RightColumnX = 7.0f;

    public static void Build(World world)
    {
        new Builder(world).Build();
        TablePanelsBuilder.Build(world);
    }

    private sealed class Builder(World world)
    {
        private readonly List<GameObject> _roots = new();
        private readonly GameArt _art = GameArt.Shared;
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
            var chat = Make("ChatButton", new Vector3(RightColumnX, 1.3f, -1));
            Picture(chat, ScreenSprite(_art.ButtonBlue, 1.1f), SortingLayers.Overlay, 5);
            Label(chat, "Chat", new Vector3(0, 0.02f, 0), 0.22f, Theme.TextPrimary, 6);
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

        /// <summary>A screen picture shown in the world <paramref name="worldWidth"/> units wide, at its own proportions.</summary>
        private static Sprite ScreenSprite(Texture texture, float worldWidth, float pivotX = 0.5f, float pivotY = 0.5f) =>
            new(texture, texture.Width / worldWidth, pivotX, pivotY);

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

        private static Animator States(GameObject o, params AnimationClip[] clips)
        {
            var animator = o.AddComponent<Animator>();
            animator.AddStates(clips);
            return animator;
        }

        // ---------------- camera and table ----------------

        private void BuildCamera()
        {
            var o = Make("Main Camera", new Vector3(TableGeometry.CenterX, CameraY, -10));
            o.Tag = "MainCamera";
            var camera = o.AddComponent<Camera>();
            camera.BackgroundColor = Theme.Slate;
            o.AddComponent<CameraAdjustSize>().widthToBeSeen = ViewWidth;
            o.AddComponent<PointerAxisTuning>();
        }

        private void BuildTable()
        {
            // The table pictures carry their own placement: pivot at the world origin.
            var table = Make("Table", new Vector3(0, 0, TableGeometry.ClothZ));
            Picture(table, _art.Table(0), SortingLayers.Table, 0);
            var downside = Make("TableDownside", new Vector3(0, 0, 0.1f));
            Picture(downside, _art.TableDownside(0), SortingLayers.Background, 0);
            var setTexture = table.AddComponent<SetTableTexture>();
            setTexture.downside = downside;
            setTexture.sprites = _art.TableList.ToList();
            setTexture.downsideSprites = Enumerable.Range(0, TableArt.TableCount).Select(_art.TableDownside).ToList();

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
                Picture(marker, _art.CalledMarker, SortingLayers.Guide, 4, new Vector2(0.85f, 0.85f));
                markers.Add(marker);

                var button = MakeHidden("CallPocketButton" + p, at with { Z = -0.7f });
                button.Tag = BallTags.CallPocket;
                Picture(button, _art.CallPocketButton, SortingLayers.Guide, 5, new Vector2(0.85f, 0.85f));
                button.AddComponent<CircleCollider>().Radius = 0.42f;
                var controller = button.AddComponent<CallPocketButtonController>();
                controller.potNumber = p;
                controller.calledPocket = marker;
                States(button, new AnimationClip("CallPocketShowAnimation")
                    .Fade(0, 1, 0.2f)
                    .Scale(0.6f, 1.15f, 0.3f, ease: Easing.OutBack)
                    .Scale(null, 1f, 0.3f, start: 0.3f, ease: Easing.InOutQuad));
                buttons.Add(button);
            }
            return (buttons, markers);
        }

        // ---------------- tray ----------------

        private void BuildTray()
        {
            var tray = Make("PotedBallsGUI", new Vector3(TableGeometry.CenterX, TrayY, -1));
            var controller = tray.AddComponent<PotedBallsGUIController>();
            controller.sprite = Enumerable.Range(1, 15).Select(n => ScreenSprite(_art.TrayBall(n), TrayBallSize)).ToList();
            controller.addPos = 2.3f;
            controller.trayBallTemplate = MakeTrayBall;

            // The rows' slots, under the balls: seven places 0.5 apart, from 2.3 to 5.3 off the middle.
            foreach (var side in new[] { -1f, 1f })
            {
                var row = Make(side < 0 ? "TrayRowLeft" : "TrayRowRight", new Vector3(side * 3.8f, 0, 0.01f), tray);
                Picture(row, ScreenSprite(_art.TrayRow, 3.55f), SortingLayers.Overlay, 3, new Vector2(3.55f, 0.54f));
            }

            // The group message shows over the middle of the cloth for a few seconds.
            // Over the top rail, clear of the play, so it never hides the cue ball while the player aims.
            var message = Make("BallsTypeMessage", new Vector3(0, TableGeometry.CushionTop + 0.1f - TrayY, -4), tray);
            message.SetActive(false);
            Picture(message, ScreenSprite(_art.StripesMessage, 3.6f), SortingLayers.Overlay, 24);
            Label(message, "You play stripes", new Vector3(0, -0.72f, 0), 0.26f, Theme.TextPrimary, 25);
            var change = message.AddComponent<ChangeBallsMessageText>();
            change.other = ScreenSprite(_art.SolidsMessage, 3.6f);
            change.otherText = "You play solids";
            States(message, new AnimationClip("BallsMessageAnimation", length: 5.0f)
                .Fade(0, 1, 0.35f).Fade(0, 1, 0.35f, path: "Label")
                .Scale(0.8f, 1f, 0.4f, ease: Easing.OutBack)
                .Fade(null, 0, 0.7f, start: 4.3f).Fade(null, 0, 0.7f, start: 4.3f, path: "Label")
                .SetActive(5.0f, false));
            controller.ballsTypeMessage = message;
        }

        private const float TrayBallSize = 0.4f;

        private GameObject MakeTrayBall()
        {
            var o = world.CreateObject("TrayBall");
            o.SetActive(false);
            Picture(o, ScreenSprite(_art.TrayBall(1), TrayBallSize), SortingLayers.Overlay, 5);
            o.AddComponent<BallUIController>();
            States(o, new AnimationClip("PotedBallsGUIAnimation")
                .Scale(1f, 0f, 0.45f, ease: Easing.InBack)
                .Fade(1, 0, 0.45f)
                .OnEnd(nameof(BallUIController.moveOthersAfterPot)));
            o.SetActive(true);
            return o;
        }
        // ---------------- aim guide and cue ----------------

        private sealed record Guide(GameObject Root, GameObject WrongBall);

        private Guide BuildGuide()
        {
            var root = Make("TargetLine", Vector3.Zero);
            var aim = Make("Line", Vector3.Zero, root);
            Line(aim, 0.035f, new Color(1, 1, 1, 0.9f), 1);
            var deflection = Make("Line2", Vector3.Zero, root);
            var deflectionLine = Line(deflection, 0.03f, Theme.GoldLight, 1);
            deflectionLine.EndColor = Theme.GoldLight.WithAlpha(0.2f);
            var path = Make("Line3", Vector3.Zero, root);
            var pathLine = Line(path, 0.03f, Color.FromHex("#FFFFFF"), 1);
            pathLine.EndColor = new Color(1, 1, 1, 0.15f);
            var circle = Make("Circle", new Vector3(0, 0, CueController.GuideZ), root);
            var ring = Line(circle, 0.03f, new Color(1, 1, 1, 0.9f), 2);
            ring.UseWorldSpace = false;
            circle.AddComponent<CircleLineRenderer>().segments = 48;
            var wrong = Make("WrongBall", Vector3.Zero, circle);
            Picture(wrong, _art.WrongBall, SortingLayers.Guide, 3);
            wrong.SetActive(false);
            return new Guide(root, wrong);
        }

        private GameObject BuildCue()
        {
            var cue = Make("Cue", CueBallStart);
            // Along +x, the tip just short of the cue ball's centre (the sprite's pivot).
            Picture(cue, _art.Cue(0), SortingLayers.Cue, 0);
            Make("posDetector", new Vector3(-1, 0, 0), cue);
            Make("cueMainMoveTo", new Vector3(-PowerTrackLength * 0.5f, 0, 0), cue);
            return cue;
        }

        private GameObject BuildBallHand()
        {
            var hand = MakeHidden("BallHand", CueBallStart with { Z = -0.6f });
            Picture(hand, _art.BallInHand, SortingLayers.Guide, 10);
            hand.AddComponent<LockHandRotation>();
            return hand;
        }

        private GameObject BuildBreakArea()
        {
            var area = MakeHidden("WhiteBallLimits", Vector3.Zero);
            var line = Line(area, 0.03f, Theme.GoldLight.WithAlpha(0.6f), 0);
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
            mesh.Texture = _art.BallSurface(number);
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
            Picture(o, _art.BallShadow, SortingLayers.Shadows, 0);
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
            script.texturesArray = Enumerable.Range(1, 15).Select(n => (Texture?)_art.BallSurface(n)).ToList();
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
            // A band in the background colour above the table: the long cue passes under it unseen.
            var mask = Make("HudBackground", new Vector3(TableGeometry.CenterX, 3.85f, -0.9f));
            Picture(mask, ScreenSprite(_art.White, 1f), SortingLayers.Overlay, -10, new Vector2(ViewWidth + 0.4f, 1.9f));
            mask.AddComponent<CueHideSetColor>();

            const float plateWidth = 5.6f;
            const float plateInner = 1.98f;
            foreach (var (index, side, align) in new[] { (1, -1f, TextAlign.Left), (2, 1f, TextAlign.Right) })
            {
                var x = TableGeometry.CenterX + side * (plateInner + plateWidth / 2);
                var plate = Make("PlayerPlate" + index, new Vector3(x, HudY, -0.95f));
                Picture(plate, ScreenSprite(_art.HudPlate, plateWidth), SortingLayers.Overlay, 0, new Vector2(plateWidth, 1.2f));

                var avatarX = TableGeometry.CenterX + side * (plateInner + plateWidth - 0.67f);
                var avatar = Make("Avatar" + index, new Vector3(avatarX, HudY, -1));
                Picture(avatar, ScreenSprite(_art.DefaultAvatar, 0.9f), SortingLayers.Overlay, 1);
                var track = Make("AvatarClockTrack" + index, new Vector3(avatarX, HudY, -1.05f));
                Picture(track, ScreenSprite(_art.ClockTrack, 1.08f), SortingLayers.Overlay, 2);
                var clock = Make("AvatarClock" + index, new Vector3(avatarX, HudY, -1.1f));
                var ring = Picture(clock, ScreenSprite(_art.ClockRing, 1.08f), SortingLayers.Overlay, 3, color: Theme.Success);
                ring.FillMethod = FillMethod.Radial360;
                ring.FillAmount = 1;

                var name = Make("Name" + index, new Vector3(avatarX - side * 0.66f, NameY, -1));
                var text = name.AddComponent<TextMesh>();
                text.Size = 0.27f;
                text.Align = align;
                text.Color = Theme.TextPrimary;
                text.SortingLayerName = SortingLayers.Overlay;
                text.SortingOrder = 3;
            }

            var bubble = Make("MessageBubble", new Vector3(TableGeometry.CenterX, 3.5f, -1.2f));
            Picture(bubble, ScreenSprite(_art.MessageBubble, 3.9f), SortingLayers.Overlay, 20);
            var bubbleText = Make("BubbleText", new Vector3(0, 0.09f, -0.01f), bubble);
            var bubbleLabel = bubbleText.AddComponent<TextMesh>();
            bubbleLabel.Size = 0.2f;
            bubbleLabel.Color = Theme.Slate;
            bubbleLabel.SortingLayerName = SortingLayers.Overlay;
            bubbleLabel.SortingOrder = 21;
            bubbleText.AddComponent<FitTextToWidth>().maxWidth = 3.5f;
            bubble.Transform.LocalScale = new Vector3(0, 0, 1);
            States(bubble,
                new AnimationClip("ShowBubble").Scale(0f, 1f, 0.25f, ease: Easing.OutBack),
                new AnimationClip("HideBubble").Scale(null, 0f, 0.2f, ease: Easing.InQuad));

            var prize = Make("PrizeText", new Vector3(TableGeometry.CenterX, 4.13f, -1));
            var prizeText = prize.AddComponent<TextMesh>();
            prizeText.Size = 0.26f;
            prizeText.Color = Theme.Gold;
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
            // From the top: a margin, the handle's length, the pull, a margin.
            const float margin = 0.18f;
            const float handleWidth = 0.12f;
            var handleSprite = ScreenSprite(_art.PowerCue(0), handleWidth, 0.5f, 1f);
            var trackHeight = margin + handleSprite.WorldHeight + PowerTrackLength + margin;
            var trackCenter = -trackHeight / 2;

            var panel = Make("ShotPowerInd", new Vector3(PowerPanelHiddenX, PowerPanelTopY, -1));
            var track = Make("PowerTrack", new Vector3(0, trackCenter, 0), panel);
            Picture(track, ScreenSprite(_art.PowerTrack, 0.72f), SortingLayers.Overlay, 0, new Vector2(0.72f, trackHeight));
            var indicator = Make("ShotColorIndicator", new Vector3(0, trackCenter, -0.01f), panel);
            var indicatorPicture = Picture(indicator, ScreenSprite(_art.PowerIndicator, 0.34f), SortingLayers.Overlay, 1,
                new Vector2(0.34f, trackHeight - 0.34f));
            var handle = Make("PowerCue", new Vector3(0, -margin, -0.02f), panel);
            Picture(handle, handleSprite, SortingLayers.Overlay, 2);
            Make("PowerTrackEnd", new Vector3(0, -margin - PowerTrackLength, 0), panel);
            var box = panel.AddComponent<BoxCollider>();
            box.Size = new Vector2(1.1f, trackHeight);
            box.Offset = new Vector2(0, trackCenter);

            States(panel,
                new AnimationClip("MakeVisible").Move((Vector2?)null, new Vector2(PowerPanelShownX, PowerPanelTopY), 0.35f, ease: Easing.OutCubic),
                new AnimationClip("ShotPowerAnimation").Move((Vector2?)null, new Vector2(PowerPanelHiddenX, PowerPanelTopY), 0.35f, ease: Easing.InCubic));

            var script = panel.AddComponent<ShotPowerScript>();
            script.cue = handle;
            script.posEnd = panel.Transform.Find("PowerTrackEnd")!.GameObject;
            script.cueMain = cue;
            script.cueMainMoveTo = cue.Transform.Find("cueMainMoveTo")!.GameObject;
            script.shotColorIndicator = indicatorPicture;
            script.mainObject = panel;
            return panel;
        }

        // ---------------- spin ----------------

        private void BuildSpin()
        {
            // The icon is the large ball drawn small: the same local geometry (ball radius 2), scaled down,
            // so its marker repeats the large marker's movement one to one in local units.
            const float ballRadius = 2.0f;
            const float iconScale = 0.25f;
            var icon = Make("CueSpinIcon", new Vector3(RightColumnX, -3.2f, -1));
            icon.Transform.LocalScale = new Vector3(iconScale, iconScale, 1);
            var iconPicture = _art.SpinIcon;
            Picture(icon, new Sprite(iconPicture, 44f / ballRadius), SortingLayers.Overlay, 5);
            icon.AddComponent<CircleCollider>().Radius = ballRadius;
            var small = Make("SpinMarkerSmall", new Vector3(0, 0, -0.01f), icon);
            Picture(small, new Sprite(_art.SpinMarkerSmall, 44f / ballRadius), SortingLayers.Overlay, 6);
            Label(icon, "SPIN", new Vector3(0, -2.75f, 0), 0.17f / iconScale, Theme.TextMuted, 6);

            var backdrop = Make("SpinBackdrop", new Vector3(TableGeometry.CenterX, CameraY, -5));
            Picture(backdrop, ScreenSprite(_art.White, 1f), SortingLayers.Overlay, 30, new Vector2(ViewWidth + 1, 9.5f), Theme.Backdrop.WithAlpha(0));
            var rect = backdrop.AddComponent<BoxCollider>();
            rect.Size = new Vector2(ViewWidth + 1, 9.5f);
            rect.Enabled = false;
            backdrop.AddComponent<CueSpinBackgroundController>();
            States(backdrop,
                new AnimationClip("ChangeAlpha").Event(0, nameof(CueSpinBackgroundController.enableCollider)).Fade(0, 0.75f, 0.2f),
                new AnimationClip("ChangeAlphaBackwards").Fade(null, 0, 0.2f));

            var big = Make("cueSpinBallBig", new Vector3(TableGeometry.CenterX, -0.45f, -5.5f));
            Picture(big, _art.SpinBall, SortingLayers.Overlay, 31);
            var bigMarker = Make("SpinMarkerBig", new Vector3(0, 0, -0.02f), big);
            Picture(bigMarker, _art.SpinMarker, SortingLayers.Overlay, 33);
            Label(big, "Drag to set the spin", new Vector3(0, -ballRadius - 0.45f, 0), 0.26f, Theme.TextPrimary, 33);
            big.Transform.LocalScale = new Vector3(0, 0, 1);
            States(big,
                new AnimationClip("CueSpinFade")
                    .Scale(0.6f, 1f, 0.2f, ease: Easing.OutBack)
                    .Fade(0, 1, 0.2f).Fade(0, 1, 0.2f, path: "SpinMarkerBig").Fade(0, 1, 0.2f, path: "Label"),
                new AnimationClip("CueSpinFadeOut")
                    .Scale(null, 0.6f, 0.2f, ease: Easing.InQuad)
                    .Fade(null, 0, 0.2f).Fade(null, 0, 0.2f, path: "SpinMarkerBig").Fade(null, 0, 0.2f, path: "Label")
                    .Scale(null, 0f, 0f, start: 0.2f));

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
            Picture(banner, ScreenSprite(_art.WinBanner, 6.4f), SortingLayers.Overlay, 40);
            var who = Label(banner, "", new Vector3(0, -1.25f, 0), 0.34f, Theme.TextPrimary, 41, name: "ResultPlayer");
            var change = banner.AddComponent<YouWinMessageChangeSprite>();
            change.other = ScreenSprite(_art.LoseBanner, 6.4f);
            banner.AddComponent<ResultBannerCaption>().caption = who.GetComponent<TextMesh>();
            States(banner, new AnimationClip("YouWinMessageAnimation", length: 3.5f)
                .Scale(0f, 1.1f, 0.35f, ease: Easing.OutCubic)
                .Scale(null, 1f, 0.15f, start: 0.35f, ease: Easing.InOutQuad)
                .OnEnd(nameof(YouWinMessageChangeSprite.loadWinnerScene)));
            return banner;
        }

        private void BuildMenu()
        {
            var menuButton = Make("MenuButton", new Vector3(RightColumnX, 2.4f, -1));
            Picture(menuButton, ScreenSprite(_art.MenuButton, 0.6f), SortingLayers.Overlay, 5);
            menuButton.AddComponent<CircleCollider>().Radius = 0.3f;

            var root = Make("InGameMenu", new Vector3(TableGeometry.CenterX, 1.5f, -6));
            var panel = Make("SmallMenu", Vector3.Zero, root);
            Picture(panel, ScreenSprite(_art.Panel, 3.3f, 0.5f, 1f), SortingLayers.Overlay, 50);
            var size = panel.AddComponent<MenuPanel>();
            size.width = 420;
            size.height = 380;
            Label(panel, "Menu", new Vector3(0, -0.36f, 0), 0.3f, Theme.GoldLight, 52);
            var resume = MenuButtonRow(panel, "ResumeButton", "Resume", -0.9f, _art.ButtonBlue);
            var leave = MenuButtonRow(panel, "LeaveButton", "Leave game", -1.5f, _art.ButtonRed);
            var addFriend = MenuButtonRow(panel, "AddFriendButton", "Add friend", -2.1f, _art.ButtonGreen);
            var show = new AnimationClip("ShowMenuAnimation").SetActive(0, true).Scale(0.85f, 1f, 0.18f, ease: Easing.OutBack);
            var hide = new AnimationClip("hideMenuAnimation").Scale(null, 0.85f, 0.15f, ease: Easing.InQuad);
            foreach (var path in new string?[] { null, "Label", "ResumeButton", "ResumeButton/Label", "LeaveButton", "LeaveButton/Label", "AddFriendButton", "AddFriendButton/Label" })
            {
                show.Fade(0, 1, 0.18f, path: path);
                hide.Fade(null, 0, 0.15f, path: path);
            }
            hide.SetActive(0.15f, false);
            States(panel, show, hide);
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

        private GameObject MenuButtonRow(GameObject panel, string name, string text, float y, Texture picture)
        {
            var button = Make(name, new Vector3(0, y, -0.1f), panel);
            Picture(button, ScreenSprite(picture, 2.4f), SortingLayers.Overlay, 51);
            button.AddComponent<BoxCollider>().Size = new Vector2(2.4f, 0.6f);
            Label(button, text, new Vector3(0, 0.03f, 0), 0.24f, Theme.TextPrimary, 52);
            button.AddComponent<WorldButton>();
            return button;
        }

        // ---------------- beside the table ----------------

        private void BuildBallReturn()
        {
            // The channel runs down the right rail, its closed end at the bottom where the first ball stops.
            var top = TableGeometry.CollectionPoint;
            var length = top.Y - TableGeometry.ChannelBottomY + 4 * TableGeometry.BallRadius;
            var channel = Make("BallReturn", new Vector3(top.X, (top.Y + TableGeometry.ChannelBottomY) / 2, -0.01f));
            channel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            Picture(channel, _art.ReturnChannel(0), SortingLayers.Table, 2, new Vector2(length, TableArt.ChannelWidth));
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

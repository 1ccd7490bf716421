/*
 * Builds the camera, the table with its pocket call buttons, the aim guide, the cue, the balls and
 * the pieces beside the table. Build calls these methods in a fixed order and hands their results
 * on: the cue ball goes to the spawner, the hand marker to the probe, and most of the rest to the
 * cue ball's CueController. Objects from Make are inactive roots that Build wakes at the end, and
 * those from MakeHidden stay asleep. Balls and shadows skip Make, so whoever creates them must see
 * to their waking.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
using Quorrel.Game.Presentation;
using Quorrel.Game.Shot;
using Quorrel.Game.Table;
using Quorrel.Table;
using static Quorrel.Game.Scenes.GameSceneLayout;

namespace Quorrel.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>The camera, the table with its pockets, the aim guide and cue, the balls, and what lies beside the table.</summary>
    private sealed partial class Builder
    {
        /// <summary>
        /// One static instance is shared by the balls' LockZPosition components, so changing it at
        /// run time would change it for every ball holding it.
        /// </summary>
        private static readonly PhysicMaterial DeadMaterial = new() { Name = "potted", Bounciness = 0, DynamicFriction = 1, StaticFriction = 1 };

        private void BuildCamera()
        {
            var o = Make("Main Camera", View.Camera);
            o.Tag = "MainCamera";
            var camera = o.AddComponent<Camera>();
            camera.BackgroundColor = Theme.Slate;
            o.AddComponent<CameraAdjustSize>().widthToBeSeen = View.Width;
            o.AddComponent<PointerAxisTuning>();
        }

        private void BuildTable()
        {
            var table = Make("Table", TableArea.Cloth);
            Picture(table, _art.Table(0), SortingLayers.Table, 0);
            var downside = Make("TableDownside", TableArea.Downside);
            Picture(downside, _art.TableDownside(0), SortingLayers.Background, 0);
            var setTexture = table.AddComponent<SetTableTexture>();
            setTexture.downside = downside;
            setTexture.sprites = _art.TableList.ToList();
            // Entry i is the underside of table i, for i from 0 to TableCount - 1. The scene
            // starts with table 0 in both pictures, so the two lists need the same order to keep
            // cloth and underside matched.
            setTexture.downsideSprites = Enumerable.Range(0, TableArt.TableCount).Select(_art.TableDownside).ToList();

            // Cushions ("bumper") and pocket triggers ("Pot1".."Pot6") as the physics lays them out.
            TableColliders.Create(world, table.Transform);
        }

        /// <summary>
        /// Returns two parallel lists. Pockets are numbered from 1 but the lists count from 0, so
        /// pocket p sits at index p - 1 in both: pocket 6 is at index 5. Markers and buttons are
        /// hidden roots, which the final wake loop passes over.
        /// </summary>
        private (List<GameObject> Buttons, List<GameObject> Markers) BuildPocketCalls()
        {
            var buttons = new List<GameObject>();
            var markers = new List<GameObject>();
            for (var p = 1; p <= 6; p++)
            {
                var at = TableGeometry.Pockets[p] with { Z = TableArea.CalledPocketZ };
                var marker = MakeHidden("CalledPocket" + p, at);
                Picture(marker, _art.CalledMarker, SortingLayers.Guide, 4, TableArea.CallPocketSize);
                markers.Add(marker);

                // Stands at z -0.7, nearer the viewer than its marker at -0.6, and draws above it
                // (order 5 over 4).
                var button = MakeHidden("CallPocketButton" + p, at with { Z = TableArea.CallPocketButtonZ });
                button.Tag = BallTags.CallPocket;
                Picture(button, _art.CallPocketButton, SortingLayers.Guide, 5, TableArea.CallPocketSize);
                button.AddComponent<CircleCollider>().Radius = TableArea.CallPocketButtonRadius;
                var controller = button.AddComponent<CallPocketButtonController>();
                controller.potNumber = p;
                controller.calledPocket = marker;
                // The button grows from 0.6 to 1.15 in 0.3 s, then settles to 1 between 0.3 and
                // 0.6 s. The second scale's start must equal the first one's duration, or the two
                // would overlap or leave a pause.
                States(button, new AnimationClip("CallPocketShowAnimation")
                    .Fade(0, 1, 0.2f)
                    .Scale(0.6f, 1.15f, 0.3f, ease: Easing.OutBack)
                    .Scale(null, 1f, 0.3f, start: 0.3f, ease: Easing.InOutQuad));
                buttons.Add(button);
            }
            return (buttons, markers);
        }

        // ---------------- aim guide and cue ----------------

        private sealed record Guide(GameObject Root, GameObject WrongBall);

        /// <summary>
        /// Only styles the lines; no points are given to them here. The parts hang under one root,
        /// so waking or hiding TargetLine affects the whole guide.
        /// </summary>
        private Guide BuildGuide()
        {
            var root = Make("TargetLine", Vector3.Zero);
            var aim = Make("Line", Vector3.Zero, root);
            Line(aim, AimGuide.AimLineWidth, new Color(1, 1, 1, 0.9f), 1);
            var deflection = Make("Line2", Vector3.Zero, root);
            var deflectionLine = Line(deflection, AimGuide.LineWidth, Theme.GoldLight, 1);
            deflectionLine.EndColor = Theme.GoldLight.WithAlpha(0.2f);
            var path = Make("Line3", Vector3.Zero, root);
            var pathLine = Line(path, AimGuide.LineWidth, Color.FromHex("#FFFFFF"), 1);
            pathLine.EndColor = new Color(1, 1, 1, 0.15f);
            var circle = Make("Circle", new Vector3(0, 0, CueController.GuideZ), root);
            var ring = Line(circle, AimGuide.LineWidth, new Color(1, 1, 1, 0.9f), 2);
            // Ring points are local to the circle object, so moving that object carries the ring
            // and its WrongBall child along together.
            ring.UseWorldSpace = false;
            circle.AddComponent<CircleLineRenderer>().segments = AimGuide.GhostRingSegments;
            var wrong = Make("WrongBall", Vector3.Zero, circle);
            Picture(wrong, _art.WrongBall, SortingLayers.Guide, 3);
            // Make leaves child objects active, so this one is hidden by hand; the reference
            // reaches the controller through the returned Guide.
            wrong.SetActive(false);
            return new Guide(root, wrong);
        }

        private GameObject BuildCue()
        {
            var cue = Make("Cue", TableArea.CueBallStart);
            // Along +x, the tip just short of the cue ball's centre (the sprite's pivot).
            Picture(cue, _art.Cue(0), SortingLayers.Cue, 0);
            // Build looks this child up by name and does not expect null, so renaming it here
            // alone breaks the wiring. It lies 1 unit behind the cue's origin; the next one lies
            // 1.2 behind, half of the slider's 2.4 travel.
            Make("posDetector", AimGuide.CueDirectionPoint, cue);
            Make("cueMainMoveTo", AimGuide.CueFullDraw, cue);
            return cue;
        }

        private GameObject BuildBallHand()
        {
            var hand = MakeHidden("BallHand", TableArea.CueBallStart with { Z = TableArea.BallHandZ });
            Picture(hand, _art.BallInHand, SortingLayers.Guide, 10);
            hand.AddComponent<LockHandRotation>();
            return hand;
        }

        private GameObject BuildBreakArea()
        {
            var area = MakeHidden("WhiteBallLimits", Vector3.Zero);
            var line = Line(area, AimGuide.LineWidth, Theme.GoldLight.WithAlpha(0.6f), 0);
            var r = TableGeometry.BallRadius;
            const float z = TableArea.BreakAreaZ;
            // Each side is the hand limit pushed out by one ball radius, so a ball centred on a
            // limit touches the outline from inside. Corners run bottom left, bottom right, top
            // right, top left.
            line.SetPositions(new[]
            {
                new Vector3(CueController.HandLimitLeft - r, CueController.HandLimitBottom - r, z),
                new Vector3(CueController.HandLimitRightBeforeBreak + r, CueController.HandLimitBottom - r, z),
                new Vector3(CueController.HandLimitRightBeforeBreak + r, CueController.HandLimitTop + r, z),
                new Vector3(CueController.HandLimitLeft - r, CueController.HandLimitTop + r, z),
            });
            // Four points give only three sides; looping draws the left one back to the first
            // corner.
            line.Loop = true;
            return area;
        }

        // ---------------- balls ----------------

        private GameObject MakeBall(string name, Vector3 position, int number, bool cueBall)
        {
            // Created directly in the world, so the ball is not in _roots: Build adds the cue ball
            // itself, and the spawner wakes its own balls. It is made inactive first so that its
            // components are set up before it wakes.
            var o = world.CreateObject(name);
            o.SetActive(false);
            o.Layer = Layers.Balls;
            o.Transform.Position = position;
            var body = o.AddComponent<Rigidbody>();
            body.Mass = BallMass;
            // Keeps the centre at its depth, so balls move in the table's plane but can still spin
            // about any axis.
            body.Constraints = RigidbodyConstraints.FreezePositionZ;
            var sphere = o.AddComponent<SphereCollider>();
            sphere.Radius = TableGeometry.BallRadius;
            sphere.ReceivesPointer = cueBall;
            var mesh = o.AddComponent<BallRenderer>();
            mesh.Radius = TableGeometry.BallRadius;
            mesh.Texture = _art.BallSurface(number);
            // Each call adds a separate AudioSource. The cue stroke is added last and only to the
            // cue ball, so the first four sources have the same order on every ball.
            Sound(o, _sounds.BallClick);
            Sound(o, _sounds.PocketDrop);
            Sound(o, _sounds.CushionHit);
            Sound(o, _sounds.Rolling);
            if (cueBall) Sound(o, _sounds.CueStroke);
            o.AddComponent<LockZPosition>().material = DeadMaterial;
            o.AddComponent<DontGoThroughtThings>().layerMask = Layers.Mask(Layers.Default, Layers.Balls);
            // Passes the method itself, not a shadow: each call makes a new object.
            o.AddComponent<FakeShadowController>().shadowTemplate = MakeShadow;
            if (cueBall) o.AddComponent<CueController>();
            return o;
        }

        /// <summary>
        /// Neither deactivated nor listed in _roots, because a shadow requested after the build's
        /// wake loop would have nothing to wake it. Position is left to the caller.
        /// </summary>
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
            // Ball n is at index n - 1, so ball 1 is at 0 and ball 15 at 14.
            script.texturesArray = Enumerable.Range(1, 15).Select(n => (Texture?)_art.BallSurface(n)).ToList();
            script.instantiateTemplate = () =>
            {
                // The template's position is read at each call, not when the scene is built. Every
                // ball starts with ball 1's surface, whichever ball it will become.
                var ball = MakeBall("Ball", template.Transform.Position, 1, cueBall: false);
                ball.SetActive(true);
                return ball;
            };
        }

        // ---------------- beside the table ----------------

        private void BuildBallReturn()
        {
            // The channel runs down the right rail, its closed end at the bottom where the first ball stops.
            var top = TableGeometry.CollectionPoint;
            // The channel is centred between its two ends, so the extra four radii extend it by
            // two beyond each. With ends at 2 and -2 and a radius of 0.1, the length is 4.4, from
            // 2.2 to -2.2.
            var length = top.Y - TableGeometry.ChannelBottomY + 4 * TableGeometry.BallRadius;
            var channel = Make("BallReturn", new Vector3(top.X, (top.Y + TableGeometry.ChannelBottomY) / 2, TableArea.BallReturnZ));
            // The picture is drawn lying down; a quarter turn points its x axis up, so length runs
            // vertically and the picture's left end is at the bottom.
            channel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            Picture(channel, _art.ReturnChannel(0), SortingLayers.Table, 2, new Vector2(length, TableArt.ChannelWidth));
            channel.AddComponent<BallReturnChannel>();
        }

        private void BuildProbe(GameObject hand)
        {
            var probe = Make("NewWhiteBallProbe", FindNewWhiteBallPosition.StartPoint);
            var trigger = probe.AddComponent<CircleCollider>();
            // In the table's plane, a ball of radius r overlaps this trigger when the centres are
            // closer than 3r. A spot that leaves it untouched therefore keeps a gap of at least r
            // between a ball placed there and its neighbours.
            trigger.Radius = 2 * TableGeometry.BallRadius;
            trigger.IsTrigger = true;
            // The probe is invisible, so it must not catch presses meant for objects under it.
            trigger.ReceivesPointer = false;
            probe.AddComponent<FindNewWhiteBallPosition>().ballHand = hand;
        }
    }
}

/*
 * Builds what frames the table during a match: the tray of potted balls, the sounds, the HUD band
 * with both player plates, and the result banner. BuildHud calls BuildMarginMask and
 * BuildPlayerPlate once per side, with a side of -1 or 1 mirroring the plate about the table's
 * centre. BuildTray passes MakeTrayBall on as a factory, so tray balls are made on demand. Texts
 * and states start neutral, and the match scripts attached here change them later. Several clips
 * end by calling a script method, so their timing also drives what happens next.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Match;
using Quorrel.Game.Presentation;
using Quorrel.Game.Shot;
using Quorrel.Game.Table;
using Quorrel.Table;
using static Quorrel.Game.Scenes.GameSceneLayout;

namespace Quorrel.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>The HUD band above the table (tray, player plates, bubble, prize), the match's sounds and the result banner.</summary>
    private sealed partial class Builder
    {
        private void BuildTray()
        {
            var tray = Make("PotedBallsGUI", Tray.Position);
            var controller = tray.AddComponent<PotedBallsGUIController>();
            // The list starts at 0 and the balls at 1, so ball n is at index n - 1: ball 8 is at
            // index 7.
            controller.sprite = Enumerable.Range(1, 15).Select(n => ScreenSprite(_art.TrayBall(n), Tray.BallSize)).ToList();
            controller.addPos = Tray.FirstBallOffset;
            // The method itself is handed over, not a ball, so each call yields a fresh object.
            controller.trayBallTemplate = MakeTrayBall;

            foreach (var side in new[] { -1f, 1f })
            {
                // Both rows are the same picture, moved by the same distance to either side of the
                // tray's centre.
                var row = Make(side < 0 ? "TrayRowLeft" : "TrayRowRight", new Vector3(side * Tray.RowOffsetX, 0, Tray.RowZ), tray);
                Picture(row, ScreenSprite(_art.TrayRow, Tray.RowSize.X), SortingLayers.Overlay, 3, Tray.RowSize);
            }

            // The group message shows over the middle of the cloth for a few seconds.
            var message = Make("BallsTypeMessage", new Vector3(0, TableGeometry.CushionTop + Tray.MessageAboveCushion - Tray.Y, Tray.MessageZ), tray);
            // Inactive before its parts are added, so the message does not show until the
            // controller wants it.
            message.SetActive(false);
            Picture(message, ScreenSprite(_art.StripesMessage, Tray.MessageWidth), SortingLayers.Overlay, 24);
            Label(message, "You play stripes", Tray.MessageCaption, Tray.MessageTextSize, Theme.TextPrimary, 25);
            // The message is built as the stripes version; this component holds the picture and
            // the text for solids, which have to be kept in step with each other.
            var change = message.AddComponent<ChangeBallsMessageText>();
            change.other = ScreenSprite(_art.SolidsMessage, Tray.MessageWidth);
            change.otherText = "You play solids";
            // The picture and its label fade separately. The fade out starts at 4.3 s and takes
            // 0.7 s, so it ends exactly at 5.0 s, when the message deactivates itself; a new
            // length means moving all three.
            States(message, new AnimationClip("BallsMessageAnimation", length: 5.0f)
                .Fade(0, 1, 0.35f).Fade(0, 1, 0.35f, path: "Label")
                .Scale(0.8f, 1f, 0.4f, ease: Easing.OutBack)
                .Fade(null, 0, 0.7f, start: 4.3f).Fade(null, 0, 0.7f, start: 4.3f, path: "Label")
                .SetActive(5.0f, false));
            controller.ballsTypeMessage = message;
        }

        /// <summary>
        /// Makes one ball for the tray controller, which holds the sprites for the real numbers;
        /// the picture of ball 1 is only a start.
        /// </summary>
        private GameObject MakeTrayBall()
        {
            var o = world.CreateObject("TrayBall");
            // Stays inactive until its parts are complete, so the controller script does not begin
            // on a half-built ball.
            o.SetActive(false);
            Picture(o, ScreenSprite(_art.TrayBall(1), Tray.BallSize), SortingLayers.Overlay, 5);
            o.AddComponent<BallUIController>();
            // When the ball has shrunk away after 0.45 s, the clip calls moveOthersAfterPot on the
            // ball's own script, so the other balls wait for the end of this animation.
            States(o, new AnimationClip("PotedBallsGUIAnimation")
                .Scale(1f, 0f, 0.45f, ease: Easing.InBack)
                .Fade(1, 0, 0.45f)
                .OnEnd(nameof(BallUIController.moveOthersAfterPot)));
            o.SetActive(true);
            return o;
        }

        /// <summary>
        /// The four sources share one object and get no names, so code that picks one by position
        /// depends on the order in which they are added.
        /// </summary>
        private GameObject BuildMatchSounds()
        {
            var audio = Make("AudioController", Vector3.Zero);
            Sound(audio, _sounds.TurnStart);
            Sound(audio, _sounds.GameStart);
            Sound(audio, _sounds.Foul);
            Sound(audio, _sounds.GameOver);
            return audio;
        }

        /// <summary>
        /// Returns the object with the match script and the prize text, which is still empty for
        /// the caller to fill. The argument becomes that script's cueController.
        /// </summary>
        private (GameObject Hud, TextMesh Prize) BuildHud(GameObject white)
        {
            var mask = Make("HudBackground", Hud.Band);
            // Order -10 keeps the band behind the plates, bubble and prize, which use orders from
            // 0 up in the same layer.
            Picture(mask, ScreenSprite(_art.White, 1f), SortingLayers.Overlay, -10, Hud.BandSize);
            mask.AddComponent<CueHideSetColor>();
            // The outer edges lie beyond the view by OuterBeyondView, so no strip shows at the
            // screen's edge.
            BuildMarginMask("LeftMarginMask", TableGeometry.CenterX - View.Width / 2 - MarginMasks.OuterBeyondView, MarginMasks.LeftInner);
            BuildMarginMask("RightMarginMask", MarginMasks.RightInner, TableGeometry.CenterX + View.Width / 2 + MarginMasks.OuterBeyondView);

            foreach (var (index, side, align) in new[] { (1, -1f, TextAlign.Left), (2, 1f, TextAlign.Right) })
                BuildPlayerPlate(index, side, align);

            var bubble = Make("MessageBubble", Hud.Bubble);
            Picture(bubble, ScreenSprite(_art.MessageBubble, Hud.BubbleWidth), SortingLayers.Overlay, 20);
            var bubbleText = Make("BubbleText", Hud.BubbleText, bubble);
            Text(bubbleText, "", Hud.BubbleTextSize, Theme.Slate, 21);
            bubbleText.AddComponent<FitTextToWidth>().maxWidth = Hud.BubbleTextMaxWidth;
            // Zero scale hides the bubble while it stays active, so ShowBubble can be played on it
            // directly.
            bubble.Transform.LocalScale = new Vector3(0, 0, 1);
            States(bubble,
                new AnimationClip("ShowBubble").Scale(0f, 1f, 0.25f, ease: Easing.OutBack),
                new AnimationClip("HideBubble").Scale(null, 0f, 0.2f, ease: Easing.InQuad));

            var prize = Make("PrizeText", Hud.Prize);
            var prizeText = Text(prize, "", Hud.PrizeTextSize, Theme.Gold, 3);

            var hud = Make("GameController", Vector3.Zero);
            Sound(hud, _sounds.ClockWarning);
            var script = hud.AddComponent<GameControllerScript>();
            script.cueController = white;
            return (hud, prizeText);
        }

        /// <summary>A band in the background colour from <paramref name="left"/> to <paramref name="right"/>, the view's full height.</summary>
        private void BuildMarginMask(string name, float left, float right)
        {
            // The height of a 16:9 view plus the same overlap above and below: a width of 32 gives
            // 18, and an overlap of 1 makes it 20.
            var height = View.Width * 9 / 16 + 2 * MarginMasks.OuterBeyondView;
            // Centred between the two edges and right - left wide, so left must be the smaller
            // value.
            var band = Make(name, new Vector3((left + right) / 2, View.CameraY, MarginMasks.Z));
            Picture(band, ScreenSprite(_art.White, 1f), SortingLayers.Overlay, -10, new Vector2(right - left, height));
            band.AddComponent<CueHideSetColor>();
        }

        /// <summary>A player's plate on the left (side -1) or right (side 1): avatar with its turn clock, and the name towards the middle.</summary>
        private void BuildPlayerPlate(int index, float side, TextAlign align)
        {
            // Distances count outwards from the table's centre. With PlateInner 2 and PlateWidth 6
            // the plate's middle is 5 away and its outer edge 8; an AvatarInset of 1 then puts the
            // avatar at 7. Side only flips the sign.
            var x = TableGeometry.CenterX + side * (Hud.PlateInner + Hud.PlateWidth / 2);
            // The index goes into the names of the plate's parts, such as Avatar1 and Name2, which
            // keeps the two players' objects apart.
            var plate = Make("PlayerPlate" + index, new Vector3(x, Hud.Y, Hud.PlateZ));
            Picture(plate, ScreenSprite(_art.HudPlate, Hud.PlateWidth), SortingLayers.Overlay, 0, new Vector2(Hud.PlateWidth, Hud.PlateHeight));

            var avatarX = TableGeometry.CenterX + side * (Hud.PlateInner + Hud.PlateWidth - Hud.AvatarInset);
            var avatar = Make("Avatar" + index, new Vector3(avatarX, Hud.Y, Hud.AvatarZ));
            Picture(avatar, ScreenSprite(_art.DefaultAvatar, Hud.AvatarSize), SortingLayers.Overlay, 1);
            var track = Make("AvatarClockTrack" + index, new Vector3(avatarX, Hud.Y, Hud.ClockTrackZ));
            Picture(track, ScreenSprite(_art.ClockTrack, Hud.ClockSize), SortingLayers.Overlay, 2);
            var clock = Make("AvatarClock" + index, new Vector3(avatarX, Hud.Y, Hud.ClockZ));
            var ring = Picture(clock, ScreenSprite(_art.ClockRing, Hud.ClockSize), SortingLayers.Overlay, 3, color: Theme.Success);
            // The ring is drawn as a part of a circle and starts full, above the track, which
            // shows through wherever the ring is emptied.
            ring.FillMethod = FillMethod.Radial360;
            ring.FillAmount = 1;

            // Subtracting side moves the name from the avatar towards the middle on both plates.
            // The alignment matches: left-aligned text on the left plate and right-aligned text on
            // the right one both grow inwards.
            var name = Make("Name" + index, new Vector3(avatarX - side * Hud.NameInset, Hud.NameY, Hud.NameZ));
            Text(name, "", Hud.NameTextSize, Theme.TextPrimary, 3, align);
        }

        // ---------------- result banner ----------------

        private GameObject BuildBanner()
        {
            var banner = MakeHidden("YouWinMessage", ResultBanner.Position);
            Picture(banner, ScreenSprite(_art.WinBanner, ResultBanner.Width), SortingLayers.Overlay, 40);
            var who = Label(banner, "", ResultBanner.Caption, ResultBanner.CaptionSize, Theme.TextPrimary, 41, name: "ResultPlayer");
            // The banner starts with the winning picture; this component holds the losing one to
            // swap in.
            var change = banner.AddComponent<YouWinMessageChangeSprite>();
            change.other = ScreenSprite(_art.LoseBanner, ResultBanner.Width);
            banner.AddComponent<ResultBannerCaption>().caption = who;
            // Grows to 1.1 by 0.35 s, settles at 1 by 0.5 s and stands still until 3.5 s. Only
            // then does the clip call loadWinnerScene, so this way to the result scene depends on
            // the banner playing to its end, and the length sets how long the player waits.
            States(banner, new AnimationClip("YouWinMessageAnimation", length: 3.5f)
                .Scale(0f, 1.1f, 0.35f, ease: Easing.OutCubic)
                .Scale(null, 1f, 0.15f, start: 0.35f, ease: Easing.InOutQuad)
                .OnEnd(nameof(YouWinMessageChangeSprite.loadWinnerScene)));
            return banner;
        }
    }
}

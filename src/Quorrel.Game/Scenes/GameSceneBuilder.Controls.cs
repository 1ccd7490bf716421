/*
 * Builds the power slider and the spin controls from pictures, colliders and animation states,
 * then links them to their scripts. BuildPowerSlider hangs the parts from a panel parked at its
 * hidden position and returns that panel. BuildSpin makes a small icon, a full backdrop and a big
 * ball, and joins them: CueSpinShow on the icon knows the other two, while SpinController on the
 * backdrop knows both markers. Objects are made before the scripts that refer to them, and clips
 * reach children by name, so renaming a child means changing its clip path too.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Presentation;
using Quorrel.Game.Shot;
using static Quorrel.Game.Scenes.GameSceneLayout;

namespace Quorrel.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>The player's controls beside the table: the power slider, the spin icon with its spin view, the chat button.</summary>
    private sealed partial class Builder
    {
        /// <summary>
        /// The cue must already have its child cueMainMoveTo, because the lookup below does not
        /// allow for a missing one.
        /// </summary>
        private GameObject BuildPowerSlider(GameObject cue)
        {
            // The pivot at the top centre makes the handle hang down from its position, so its y
            // is the y of its upper end.
            var handleSprite = ScreenSprite(_art.PowerCue(0), PowerSlider.HandleWidth, 0.5f, 1f);
            // The track holds the handle plus its whole travel. With margin 1, handle 4 and travel
            // 3 the height is 9: the handle's top goes from -1 to -4, and its lower end stops at
            // -8, one margin above the bottom.
            var trackHeight = PowerSlider.TrackMargin + handleSprite.WorldHeight + PowerSlider.TrackLength + PowerSlider.TrackMargin;
            // Negative because the panel's origin is the top of the track and the parts extend
            // downwards.
            var trackCenter = -trackHeight / 2;

            var panel = Make("ShotPowerInd", new Vector3(PowerSlider.HiddenX, PowerSlider.TopY, PowerSlider.Z));
            var track = Make("PowerTrack", new Vector3(0, trackCenter, 0), panel);
            Picture(track, ScreenSprite(_art.PowerTrack, PowerSlider.TrackWidth), SortingLayers.Overlay, 0, new Vector2(PowerSlider.TrackWidth, trackHeight));
            var indicator = Make("ShotColorIndicator", new Vector3(0, trackCenter, PowerSlider.IndicatorZ), panel);
            // Shorter than the track by its own width, which leaves half that width free at each
            // end.
            var indicatorPicture = Picture(indicator, ScreenSprite(_art.PowerIndicator, PowerSlider.IndicatorWidth), SortingLayers.Overlay, 1,
                new Vector2(PowerSlider.IndicatorWidth, trackHeight - PowerSlider.IndicatorWidth));
            var handle = Make("PowerCue", new Vector3(0, -PowerSlider.TrackMargin, PowerSlider.HandleZ), panel);
            Picture(handle, handleSprite, SortingLayers.Overlay, 2);
            // An empty marker at the y the handle's top has after its full travel. The script
            // receives it as posEnd, so the travel is set here by TrackLength.
            Make("PowerTrackEnd", new Vector3(0, -PowerSlider.TrackMargin - PowerSlider.TrackLength, 0), panel);
            var box = panel.AddComponent<BoxCollider>();
            box.Size = new Vector2(PowerSlider.HitWidth, trackHeight);
            // The box is centred on its object, whose origin is at the top, so it is moved down by
            // half the height to cover the track.
            box.Offset = new Vector2(0, trackCenter);

            // Neither move names a starting point, so a slide that interrupts the other goes on
            // from where the panel is instead of jumping. The cast picks the overload that takes a
            // Vector2.
            States(panel,
                new AnimationClip("MakeVisible").Move((Vector2?)null, new Vector2(PowerSlider.ShownX, PowerSlider.TopY), 0.35f, ease: Easing.OutCubic),
                new AnimationClip("ShotPowerAnimation").Move((Vector2?)null, new Vector2(PowerSlider.HiddenX, PowerSlider.TopY), 0.35f, ease: Easing.InCubic));

            var script = panel.AddComponent<ShotPowerScript>();
            script.cue = handle;
            script.posEnd = panel.Transform.Find("PowerTrackEnd")!.GameObject;
            script.cueMain = cue;
            script.cueMainMoveTo = cue.Transform.Find("cueMainMoveTo")!.GameObject;
            script.shotColorIndicator = indicatorPicture;
            script.mainObject = panel;
            return panel;
        }

        private void BuildSpin()
        {
            // Icon and big ball share this radius in local units; only the icon's own scale makes
            // it smaller.
            const float ballRadius = SpinView.BallRadius;
            const float iconScale = RightColumn.SpinIconScale;
            var icon = Make("CueSpinIcon", RightColumn.SpinIcon);
            icon.Transform.LocalScale = new Vector3(iconScale, iconScale, 1);
            var iconPicture = _art.SpinIcon;
            // Pixels per unit are chosen so that the drawn ball gets the local radius: 50 pixels
            // at 50 / r pixels per unit measure r. The collider below can then use the same
            // radius.
            Picture(icon, new Sprite(iconPicture, RightColumn.SpinIconBallPixels / ballRadius), SortingLayers.Overlay, 5);
            icon.AddComponent<CircleCollider>().Radius = ballRadius;
            var small = Make("SpinMarkerSmall", new Vector3(0, 0, RightColumn.SpinMarkerZ), icon);
            Picture(small, new Sprite(_art.SpinMarkerSmall, RightColumn.SpinIconBallPixels / ballRadius), SortingLayers.Overlay, 6);
            // The label inherits the icon's scale, so its size is divided by it first: at scale
            // 0.5, a size of 2 becomes 4 and shows as 2.
            Label(icon, "SPIN", RightColumn.SpinLabel, RightColumn.SpinTextSize / iconScale, Theme.TextMuted, 6);

            var backdrop = Make("SpinBackdrop", SpinView.Backdrop);
            Picture(backdrop, ScreenSprite(_art.White, 1f), SortingLayers.Overlay, 30, SpinView.BackdropSize, Theme.Backdrop.WithAlpha(0));
            var rect = backdrop.AddComponent<BoxCollider>();
            rect.Size = SpinView.BackdropSize;
            // The backdrop is there but transparent from the start, so its collider stays off or
            // it would catch presses unseen. The ChangeAlpha clip turns it on by calling
            // enableCollider at its first moment.
            rect.Enabled = false;
            backdrop.AddComponent<CueSpinBackgroundController>();
            States(backdrop,
                new AnimationClip("ChangeAlpha").Event(0, nameof(CueSpinBackgroundController.enableCollider)).Fade(0, 0.75f, 0.2f),
                new AnimationClip("ChangeAlphaBackwards").Fade(null, 0, 0.2f));

            var big = Make("cueSpinBallBig", SpinView.Ball);
            Picture(big, _art.SpinBall, SortingLayers.Overlay, 31);
            var bigMarker = Make("SpinMarkerBig", new Vector3(0, 0, SpinView.MarkerZ), big);
            Picture(bigMarker, _art.SpinMarker, SortingLayers.Overlay, 33);
            Label(big, "Drag to set the spin", new Vector3(0, -ballRadius - SpinView.HintGap, 0), SpinView.HintTextSize, Theme.TextPrimary, 33);
            // Hidden by zero scale rather than by deactivation, so the ball's animation states can
            // still be played.
            big.Transform.LocalScale = new Vector3(0, 0, 1);
            // The marker and the label are faded by path because fading the ball does not reach
            // its children. Closing shrinks to 0.6 while fading, then at 0.2 s sets the scale to
            // 0, the state it started in.
            States(big,
                new AnimationClip("CueSpinFade")
                    .Scale(0.6f, 1f, 0.2f, ease: Easing.OutBack)
                    .Fade(0, 1, 0.2f).Fade(0, 1, 0.2f, path: "SpinMarkerBig").Fade(0, 1, 0.2f, path: "Label"),
                new AnimationClip("CueSpinFadeOut")
                    .Scale(null, 0.6f, 0.2f, ease: Easing.InQuad)
                    .Fade(null, 0, 0.2f).Fade(null, 0, 0.2f, path: "SpinMarkerBig").Fade(null, 0, 0.2f, path: "Label")
                    .Scale(null, 0f, 0f, start: 0.2f));

            // Takes both markers, the big one for dragging and the small one on the icon, so that
            // one spin can be shown in both places.
            var spin = backdrop.AddComponent<SpinController>();
            spin.circle1 = bigMarker;
            spin.circle2 = small;
            spin.blackRect = backdrop;

            var show = icon.AddComponent<CueSpinShow>();
            show.bigCueSpin = big;
            show.blackRect = backdrop;
        }
    }
}

using System.Numerics;
using Quorrel.Table;

namespace Quorrel.Game.Scenes;

/// <summary>
/// Where the game scene puts things and how large they are, in world units, grouped by screen area.
/// </summary>
/// <remarks>
/// The 16:9 view is centred on the table's middle: the table fills the lower part; the HUD band above it
/// holds the two player plates (avatar with its clock ring, name, tray row) and between them the prize
/// label and the message bubble; the power slider stands in the left margin, the menu button, the chat
/// button and the spin icon in the right one. Depth (z) grows away from the viewer: overlays sit at
/// negative z in front of the table. Positions of children are local to their parent.
/// </remarks>
public static class GameSceneLayout
{
    /// <summary>The camera and the view it shows.</summary>
    public static class View
    {
        /// <summary>World width the camera shows: the table with a margin column on each side.</summary>
        public const float Width = 15.6f;

        /// <summary>Camera height: the table's lower rail just above the bottom edge, the HUD band above the table.</summary>
        public const float CameraY = 0.12f;

        public static readonly Vector3 Camera = new(TableGeometry.CenterX, CameraY, -10);
    }

    /// <summary>The table and what lies on it or beside it.</summary>
    public static class TableArea
    {
        /// <summary>The table pictures carry their own placement: pivot at the world origin.</summary>
        public static readonly Vector3 Cloth = new(0, 0, TableGeometry.ClothZ);

        /// <summary>The table's underside, just behind the cloth.</summary>
        public static readonly Vector3 Downside = new(0, 0, 0.1f);

        public static readonly Vector3 CueBallStart = TableGeometry.CueBallStart;

        /// <summary>Depths of a pocket's called marker and, in front of it, its call button.</summary>
        public const float CalledPocketZ = -0.6f;
        public const float CallPocketButtonZ = -0.7f;
        public static readonly Vector2 CallPocketSize = new(0.85f, 0.85f);
        public const float CallPocketButtonRadius = 0.42f;

        /// <summary>The hand marker floats above the cue ball it moves.</summary>
        public const float BallHandZ = -0.6f;

        /// <summary>The break area's outline, drawn above the cloth.</summary>
        public const float BreakAreaZ = -0.5f;

        /// <summary>The ball-return channel lies on the rail, just in front of the table picture.</summary>
        public const float BallReturnZ = -0.01f;
    }

    /// <summary>The aim guide's lines and the cue's reference points.</summary>
    public static class AimGuide
    {
        public const float AimLineWidth = 0.035f;
        public const float LineWidth = 0.03f;

        /// <summary>Segments of the ghost-ball ring: enough for a round edge at full screen.</summary>
        public const int GhostRingSegments = 48;

        /// <summary>A point on the cue behind the cue ball: the aim runs from it through the cue ball.</summary>
        public static readonly Vector3 CueDirectionPoint = new(-1, 0, 0);

        /// <summary>How far the cue draws back at the strongest pull: half the power slider's travel.</summary>
        public static readonly Vector3 CueFullDraw = new(-PowerSlider.TrackLength * 0.5f, 0, 0);
    }

    /// <summary>The tray rows of potted balls in the HUD band, and the group message over the cloth.</summary>
    public static class Tray
    {
        /// <summary>The tray rows' line.</summary>
        public const float Y = 3.43f;

        public static readonly Vector3 Position = new(TableGeometry.CenterX, Y, -1);

        /// <summary>The first potted ball's distance from the middle.</summary>
        public const float FirstBallOffset = 2.3f;

        public const float BallSize = 0.4f;

        /// <summary>The rows' slots, under the balls: seven places 0.5 apart, from 2.3 to 5.3 off the middle.</summary>
        public const float RowOffsetX = 3.8f;
        public const float RowZ = 0.01f;
        public static readonly Vector2 RowSize = new(3.55f, 0.54f);

        /// <summary>The group message shows over the top rail, clear of the play, so it never hides the cue ball while the player aims.</summary>
        public const float MessageAboveCushion = 0.1f;
        public const float MessageZ = -4;
        public const float MessageWidth = 3.6f;
        public static readonly Vector3 MessageCaption = new(0, -0.72f, 0);
        public const float MessageTextSize = 0.26f;
    }

    /// <summary>The HUD band above the table: the player plates, the bubble and the prize.</summary>
    public static class Hud
    {
        /// <summary>A band in the background colour above the table: the long cue passes under it unseen.</summary>
        public static readonly Vector3 Band = new(TableGeometry.CenterX, 3.85f, -0.9f);
        public static readonly Vector2 BandSize = new(View.Width + 0.4f, 1.9f);

        /// <summary>The HUD band's middle line, where plates and avatars are centred.</summary>
        public const float Y = 3.7f;

        /// <summary>The names' line, above the tray rows.</summary>
        public const float NameY = 3.98f;

        public const float PlateWidth = 5.6f;
        public const float PlateHeight = 1.2f;

        /// <summary>A plate's inner edge's distance from the middle, leaving room for the bubble.</summary>
        public const float PlateInner = 1.98f;
        public const float PlateZ = -0.95f;

        /// <summary>The avatar's centre, in from the plate's outer edge.</summary>
        public const float AvatarInset = 0.67f;
        public const float AvatarSize = 0.9f;
        public const float AvatarZ = -1;

        /// <summary>The clock ring is drawn round the avatar, its track behind it.</summary>
        public const float ClockSize = 1.08f;
        public const float ClockTrackZ = -1.05f;
        public const float ClockZ = -1.1f;

        /// <summary>The name starts beside the avatar, towards the middle.</summary>
        public const float NameInset = 0.66f;
        public const float NameZ = -1;
        public const float NameTextSize = 0.27f;

        public static readonly Vector3 Bubble = new(TableGeometry.CenterX, 3.5f, -1.2f);
        public const float BubbleWidth = 3.9f;

        /// <summary>The text sits a little high: the bubble's tail takes the picture's lower edge.</summary>
        public static readonly Vector3 BubbleText = new(0, 0.09f, -0.01f);
        public const float BubbleTextSize = 0.2f;
        public const float BubbleTextMaxWidth = 3.5f;

        public static readonly Vector3 Prize = new(TableGeometry.CenterX, 4.13f, -1);
        public const float PrizeTextSize = 0.26f;
    }

    /// <summary>
    /// Bands in the background colour down the margin columns, like the HUD band above the table: the long cue
    /// passes under them unseen, so it never shows across the power slider or the right column's buttons. The
    /// left one ends at the power slider's inner edge, the right one at the ball-return channel's outer edge,
    /// clear of the table's picture and its shadow.
    /// </summary>
    public static class MarginMasks
    {
        public const float LeftInner = PowerSlider.ShownX + PowerSlider.TrackWidth / 2;
        public static readonly float RightInner = TableGeometry.CollectionPoint.X + Content.TableArt.ChannelWidth / 2;
        public const float OuterBeyondView = 0.3f;
        public const float Z = -0.9f;
    }

    /// <summary>The power slider in the left margin; it slides in from beyond the left edge.</summary>
    public static class PowerSlider
    {
        /// <summary>Where the panel's top sits when shown, and when put away beyond the left edge.</summary>
        public const float ShownX = -6.96f;
        public const float HiddenX = -8.4f;
        public const float TopY = 2.2f;
        public const float Z = -1;

        /// <summary>How far the handle travels down the track.</summary>
        public const float TrackLength = 2.4f;

        /// <summary>From the top: a margin, the handle's length, the pull, a margin.</summary>
        public const float TrackMargin = 0.18f;
        public const float TrackWidth = 0.72f;
        public const float HandleWidth = 0.12f;

        /// <summary>The power colour shows inside the track, inset by its own width.</summary>
        public const float IndicatorWidth = 0.34f;

        /// <summary>Wider than the track, so that a pull slightly beside it still takes.</summary>
        public const float HitWidth = 1.1f;

        /// <summary>Depths inside the panel: the indicator in front of the track, the handle in front of both.</summary>
        public const float IndicatorZ = -0.01f;
        public const float HandleZ = -0.02f;
    }

    /// <summary>The right margin column: the menu button, the chat button and the spin icon.</summary>
    public static class RightColumn
    {
        public const float X = 7.0f;

        public static readonly Vector3 MenuButton = new(X, 2.4f, -1);
        public const float MenuButtonSize = 0.6f;
        public const float MenuButtonRadius = 0.3f;

        public static readonly Vector3 ChatButton = new(X, 1.3f, -1);
        public const float ChatButtonWidth = 1.1f;
        public static readonly Vector3 ChatLabel = new(0, 0.02f, 0);
        public const float ChatTextSize = 0.22f;

        public static readonly Vector3 SpinIcon = new(X, -3.2f, -1);

        /// <summary>
        /// The icon is the large spin ball drawn small: the same local geometry, scaled down, so its marker
        /// repeats the large marker's movement one to one in local units.
        /// </summary>
        public const float SpinIconScale = 0.25f;

        /// <summary>The ball's radius in the icon picture, in pixels.</summary>
        public const float SpinIconBallPixels = 44f;

        public const float SpinMarkerZ = -0.01f;

        /// <summary>Below the icon, in the icon's local units.</summary>
        public static readonly Vector3 SpinLabel = new(0, -2.75f, 0);

        /// <summary>The label's size on screen; the icon's scale is taken out when it is set.</summary>
        public const float SpinTextSize = 0.17f;
    }

    /// <summary>The spin view: the large cue ball over the dimmed table.</summary>
    public static class SpinView
    {
        /// <summary>The spin ball's radius in its local units, for the large ball and the icon alike.</summary>
        public const float BallRadius = 2.0f;

        /// <summary>The dimming backdrop covers the whole view and catches the pointer while shown.</summary>
        public static readonly Vector3 Backdrop = new(TableGeometry.CenterX, View.CameraY, -5);
        public static readonly Vector2 BackdropSize = new(View.Width + 1, 9.5f);

        public static readonly Vector3 Ball = new(TableGeometry.CenterX, -0.45f, -5.5f);
        public const float MarkerZ = -0.02f;

        /// <summary>The hint's gap below the ball.</summary>
        public const float HintGap = 0.45f;
        public const float HintTextSize = 0.26f;
    }

    /// <summary>The result banner over the table's middle.</summary>
    public static class ResultBanner
    {
        public static readonly Vector3 Position = new(TableGeometry.CenterX, 0.1f, -6);
        public const float Width = 6.4f;
        public static readonly Vector3 Caption = new(0, -1.25f, 0);
        public const float CaptionSize = 0.34f;
    }

    /// <summary>The in-game menu: a panel hanging from its top edge, with a title and three button rows.</summary>
    public static class InGameMenu
    {
        public static readonly Vector3 Position = new(TableGeometry.CenterX, 1.5f, -6);
        public const float PanelWidth = 3.3f;

        /// <summary>The panel's size in canvas units (see <see cref="Match.MenuPanel"/>).</summary>
        public const float PanelCanvasWidth = 420;
        public const float PanelCanvasHeight = 380;

        public static readonly Vector3 Title = new(0, -0.36f, 0);
        public const float TitleSize = 0.3f;

        /// <summary>The rows' lines below the panel's top.</summary>
        public const float ResumeY = -0.9f;
        public const float LeaveY = -1.5f;
        public const float AddFriendY = -2.1f;

        /// <summary>The buttons stand just in front of the panel.</summary>
        public const float ButtonZ = -0.1f;
        public static readonly Vector2 ButtonSize = new(2.4f, 0.6f);
        public static readonly Vector3 ButtonLabel = new(0, 0.03f, 0);
        public const float ButtonTextSize = 0.24f;
    }

    /// <summary>The quick messages of an online match: a bubble under each avatar and the list the chat button opens.</summary>
    public static class QuickMessages
    {
        /// <summary>Under the avatars, drawn in from the edges so the right one leaves the menu button clear.</summary>
        public const float BubbleX = RightColumn.X - RightColumn.MenuButtonRadius - 0.1f - BubbleWidth / 2;
        public const float BubbleY = 2.55f;
        public const float BubbleZ = -1.3f;
        public const float BubbleWidth = 3.2f;
        public static readonly Vector3 BubbleText = new(0, -0.08f, -0.01f);
        public const float BubbleTextSize = 0.19f;
        public const float BubbleTextMaxWidth = 2.9f;

        public static readonly Vector2 ChatButtonSize = new(1.1f, 0.5f);

        /// <summary>
        /// The list stands over the table just under the HUD band, in front of everything but the in-game
        /// menu, clear of the right column's chat button; five columns keep every message (the free ones and all
        /// packs, 61) on screen.
        /// </summary>
        public static readonly Vector3 ListPosition = new(TableGeometry.CenterX, 2.8f, -5);
        public const int Columns = 5;
        public static readonly Vector2 ButtonSize = new(2.3f, 0.38f);
        public static readonly Vector2 ButtonGap = new(0.12f, 0.07f);
        public const float ButtonTextSize = 0.17f;
        public static readonly Vector3 ButtonLabel = new(0, 0.02f, 0);
        public const float ListMargin = 0.25f;
    }
}

using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Game.Content;

/// <summary>
/// Pictures of the match controls and the HUD. Screen pictures are drawn at their size on the 1920×1080
/// reference canvas (one pixel per canvas unit). Pictures that live on the table carry a pixels-per-unit
/// chosen so their sizes are meaningful in world units (given with each).
/// </summary>
public static class UiArt
{
    private static readonly Color Gold = Colors.Hex("#E8B93A");
    private static readonly Color GoldDark = Colors.Hex("#8A5A12");
    private static readonly Color GoldLight = Colors.Hex("#FFE9A3");
    private static readonly Color PanelDark = Colors.Hex("#141A22");
    private static readonly Color MarkerRed = Colors.Hex("#E0262E");

    /// <summary>Large spin ball: 512 px, ball radius 240 px = 2.0 world units (120 px per unit); the marker's 1.65 limit stays inside.</summary>
    public const float SpinBallPixelsPerUnit = 120f;

    /// <summary>Ghost ring and wrong-ball marker: the ring's centre line has the radius of a ball (0.19 units).</summary>
    public const float RingPixelsPerUnit = 58f / 0.19f;

    /// <summary>Table markers (hand, call-pocket button, called marker): 160 px per unit.</summary>
    public const float MarkerPixelsPerUnit = 160f;

    /// <summary>The small spin icon: a cue ball with a faint cross (96×96), named "SpinIcon".</summary>
    public static Texture SpinIcon() => CueBallPicture("SpinIcon", 96, 44, crosshair: 0.35f);

    /// <summary>The large spin ball with its crosshair (512×512), named "SpinBall".</summary>
    public static Sprite SpinBall() => new(CueBallPicture("SpinBall", 512, 240, crosshair: 1f), SpinBallPixelsPerUnit);

    /// <summary>The red marker on the large spin ball (64×64, 0.53 units), named "SpinMarker".</summary>
    public static Sprite SpinMarker() => new(Marker("SpinMarker", 64, 20), SpinBallPixelsPerUnit);

    /// <summary>The red marker on the small spin icon (20×20), named "SpinMarkerSmall".</summary>
    public static Texture SpinMarkerSmall() => Marker("SpinMarkerSmall", 20, 6.5f);

    /// <summary>Power slider track, an inset slot with a metal frame and ticks (120×760), named "PowerTrack".</summary>
    public static Texture PowerTrack()
    {
        const int w = 120, h = 760;
        var c = new RasterCanvas(w, h);
        var outer = Shape.RoundRect(8, 8, w - 16, h - 16, 52);
        c.Shadow(outer, 0, 6, 10, new Color(0, 0, 0, 0.55f));
        c.Fill(outer, Paint.Linear(8, 0, w - 8, 0, new Gradient((0, Colors.Hex("#5D646E")), (0.35f, Colors.Hex("#C9CFD6")), (0.6f, Colors.Hex("#8D949E")), (1, Colors.Hex("#3E444C")))));
        var slot = Shape.RoundRect(22, 22, w - 44, h - 44, 38);
        c.Fill(slot, Paint.Linear(22, 0, w - 22, 0, new Gradient((0, Colors.Hex("#07090C")), (0.5f, Colors.Hex("#1C222A")), (1, Colors.Hex("#0B0E12")))));
        c.Shadow(slot.Outline(6).Intersect(slot), 0, 3, 4, new Color(0, 0, 0, 0.7f));
        for (var k = 0; k <= 10; k++)
        {
            var y = 60 + k * (h - 120) / 10f;
            var len = k % 5 == 0 ? 16 : 9;
            c.Fill(Shape.Line(26, y, 26 + len, y, 2.5f), Colors.Hex("#AEB6C0").WithAlpha(0.7f));
            c.Fill(Shape.Line(w - 26, y, w - 26 - len, y, 2.5f), Colors.Hex("#AEB6C0").WithAlpha(0.7f));
        }
        return c.ToTexture("PowerTrack");
    }

    /// <summary>
    /// The power colour indicator (72×720): a white glossy bar whose tint the slider sets to a grey level,
    /// named "PowerIndicator".
    /// </summary>
    public static Texture PowerIndicator()
    {
        const int w = 72, h = 720;
        var c = new RasterCanvas(w, h);
        var bar = Shape.RoundRect(4, 4, w - 8, h - 8, 32);
        c.Fill(bar, Paint.Linear(4, 0, w - 4, 0, new Gradient((0, new Color(0.78f, 0.78f, 0.78f)), (0.3f, Color.White), (0.7f, new Color(0.92f, 0.92f, 0.92f)), (1, new Color(0.72f, 0.72f, 0.72f)))));
        c.Fill(Shape.RoundRect(16, 14, 12, h - 28, 6), new Color(1, 1, 1, 0.55f));
        return c.ToTexture("PowerIndicator");
    }

    /// <summary>
    /// The ball-in-hand marker (128×128, 0.8 units), named "BallInHand": a soft ring around the cue ball, the
    /// ball's own place left clear, and a small open hand on the ring's upper right.
    /// </summary>
    public static Sprite BallInHand()
    {
        var c = new RasterCanvas(128, 128);
        c.Shadow(Shape.Ring(64, 64, 54, 4), 0, 0, 3, new Color(0, 0, 0, 0.45f));
        c.Fill(Shape.Ring(64, 64, 54, 4), new Color(1, 1, 1, 0.75f));
        const float hx = 106, hy = 22, k = 0.38f;
        var hand = HandShape(hx, hy + 4, k);
        c.Fill(Shape.Circle(hx, hy, 20), Colors.Hex("#1E252D").WithAlpha(0.85f));
        c.Fill(hand, Paint.Vertical(hy - 18, hy + 18, Gradient.Of(Color.White, Colors.Hex("#D9DEE4"))));
        return new Sprite(c.ToTexture("BallInHand"), MarkerPixelsPerUnit);
    }

    /// <summary>The ghost-ball ring of the aim guide (128×128; the ring's radius is one ball radius), named "GhostRing".</summary>
    public static Sprite GhostRing()
    {
        var c = new RasterCanvas(128, 128);
        c.Shadow(Shape.Ring(64, 64, 58, 5), 0, 0, 4, new Color(0, 0, 0, 0.5f));
        c.Fill(Shape.Ring(64, 64, 58, 4.5f), Color.White);
        return new Sprite(c.ToTexture("GhostRing"), RingPixelsPerUnit);
    }

    /// <summary>The wrong-ball marker: a red circle with a slash, sized like the ghost ring, named "WrongBall".</summary>
    public static Sprite WrongBall()
    {
        var c = new RasterCanvas(128, 128);
        var ring = Shape.Ring(64, 64, 56, 9);
        var d = 56 * 0.7071f;
        var slash = Shape.Line(64 - d, 64 - d, 64 + d, 64 + d, 9).Intersect(Shape.Circle(64, 64, 56));
        var sign = ring.Union(slash);
        c.Shadow(sign, 0, 0, 4, new Color(0, 0, 0, 0.6f));
        c.Fill(sign, MarkerRed);
        return new Sprite(c.ToTexture("WrongBall"), RingPixelsPerUnit);
    }

    /// <summary>
    /// The call-pocket button: a glowing ring with an arrow pointing down (towards −y; turn it to face the
    /// pocket), 160×160 = 1 world unit, named "CallPocketButton".
    /// </summary>
    public static Sprite CallPocketButton()
    {
        var c = new RasterCanvas(160, 160);
        c.Shadow(Shape.Ring(80, 80, 52, 10), 0, 0, 14, GoldLight.WithAlpha(0.9f));
        c.Fill(Shape.Circle(80, 80, 48), new Color(0, 0, 0, 0.35f));
        c.Fill(Shape.Ring(80, 80, 52, 8), Paint.Vertical(28, 132, Gradient.Of(GoldLight, Gold)));
        var arrow = Shape.Polyline([new(58, 76), new(80, 100), new(102, 76)], 11).Union(Shape.Line(80, 52, 80, 98, 11));
        c.Shadow(arrow, 0, 2, 3, new Color(0, 0, 0, 0.6f));
        c.Fill(arrow, Color.White);
        return new Sprite(c.ToTexture("CallPocketButton"), MarkerPixelsPerUnit);
    }

    /// <summary>The marker of the called pocket: a bright green target ring with a tick (160×160 = 1 unit), named "CalledMarker".</summary>
    public static Sprite CalledMarker()
    {
        var c = new RasterCanvas(160, 160);
        var green = Colors.Hex("#39D96A");
        c.Shadow(Shape.Ring(80, 80, 54, 10), 0, 0, 12, green.WithAlpha(0.9f));
        c.Fill(Shape.Circle(80, 80, 50), new Color(0, 0, 0, 0.35f));
        c.Fill(Shape.Ring(80, 80, 54, 8), Paint.Vertical(26, 134, Gradient.Of(green.Lighten(0.4f), green)));
        var tick = Shape.Polyline([new(56, 82), new(74, 100), new(106, 64)], 12);
        c.Shadow(tick, 0, 2, 3, new Color(0, 0, 0, 0.6f));
        c.Fill(tick, Color.White);
        return new Sprite(c.ToTexture("CalledMarker"), MarkerPixelsPerUnit);
    }

    /// <summary>The group message: a panel with a ball of the group and its name (600×150), "SolidsMessage" or "StripesMessage".</summary>
    public static Texture GroupMessage(bool solids)
    {
        const int w = 600, h = 150;
        var name = solids ? "SolidsMessage" : "StripesMessage";
        var c = new RasterCanvas(w, h);
        var panel = Shape.RoundRect(10, 12, w - 20, h - 24, 40);
        c.Shadow(panel, 0, 6, 10, new Color(0, 0, 0, 0.55f));
        c.Fill(panel, Paint.Vertical(12, h - 12, new Gradient((0, Colors.Hex("#28323F")), (1, PanelDark))));
        c.Fill(panel.Outline(4).Intersect(panel.Offset(1)), Paint.Vertical(12, h - 12, Gradient.Of(GoldLight, GoldDark)));
        var ball = new BallSurface(solids ? 3 : 11);
        SpherePainter.Paint(c, 82, h / 2f, 48, ball.At, Quaternion.CreateFromYawPitchRoll(0.25f, -0.25f, 0.1f));
        var text = Glyphs.Text(solids ? "SOLIDS" : "STRIPES", 345, h / 2f, 56, 0.17f);
        c.Shadow(text, 0, 4, 4, new Color(0, 0, 0, 0.7f));
        c.Fill(text, Paint.Vertical(h / 2f - 28, h / 2f + 28, Gradient.Of(Color.White, Colors.Hex("#FFE7A8"))));
        return c.ToTexture(name);
    }

    /// <summary>The result banner: a ribbon with "YOU WIN" in gold or "YOU LOSE" in slate (960×300), "WinBanner" or "LoseBanner".</summary>
    public static Texture ResultBanner(bool win)
    {
        const int w = 960, h = 300;
        var c = new RasterCanvas(w, h);
        var main = win ? Gold : Colors.Hex("#6B7583");
        var light = win ? GoldLight : Colors.Hex("#B9C2CD");
        var dark = win ? GoldDark : Colors.Hex("#2E3640");
        var back = win ? Colors.Hex("#B3261E") : Colors.Hex("#3A2A2E");

        // Tails behind the band, folded under at its ends.
        Shape Tail(float dir)
        {
            var x0 = w / 2f + dir * 330;
            var x1 = w / 2f + dir * 460;
            return Shape.Polygon([new(x0, 120), new(x1, 120), new(x1 - dir * 40, 180), new(x1, 240), new(x0, 240)]);
        }
        var tails = Tail(-1).Union(Tail(1));
        c.Shadow(tails, 0, 8, 10, new Color(0, 0, 0, 0.5f));
        c.Fill(tails, Paint.Vertical(120, 240, Gradient.Of(back.Lighten(0.15f), back.Darken(0.35f))));
        Shape Fold(float dir) => Shape.Polygon([new(w / 2f + dir * 330, 200), new(w / 2f + dir * 380, 240), new(w / 2f + dir * 330, 240)]);
        c.Fill(Fold(-1).Union(Fold(1)), back.Darken(0.6f));

        var band = Shape.RoundRect(w / 2f - 380, 60, 760, 140, 24);
        c.Shadow(band, 0, 10, 14, new Color(0, 0, 0, 0.55f));
        c.Fill(band, Paint.Vertical(60, 200, new Gradient((0, light), (0.45f, main), (1, dark))));
        c.Fill(band.Outline(5).Intersect(band.Offset(1)), light.WithAlpha(0.8f));
        c.Fill(Shape.RoundRect(w / 2f - 360, 72, 720, 30, 14), new Color(1, 1, 1, 0.18f));

        var text = Glyphs.Text(win ? "YOU WIN" : "YOU LOSE", w / 2f, 130, 82, 0.18f, 0.12f);
        c.Shadow(text, 0, 5, 5, new Color(0, 0, 0, 0.65f));
        c.Fill(text.Offset(4), dark.Darken(0.4f));
        c.Fill(text, Paint.Vertical(90, 170, Gradient.Of(Color.White, win ? Colors.Hex("#FFF2C9") : Colors.Hex("#E3E8EE"))));

        if (win)
        {
            foreach (var (x, y, r) in new[] { (w / 2f - 300, 40f, 20f), (w / 2f, 28f, 26f), (w / 2f + 300, 40f, 20f) })
            {
                var star = Star(x, y, r, r * 0.45f);
                c.Shadow(star, 0, 3, 4, new Color(0, 0, 0, 0.5f));
                c.Fill(star, Paint.Vertical(y - r, y + r, Gradient.Of(GoldLight, Gold)));
            }
        }
        return c.ToTexture(win ? "WinBanner" : "LoseBanner");
    }

    /// <summary>The default player picture: a silhouette on a blue-grey gradient disc (256×256), named "DefaultAvatar".</summary>
    public static Texture DefaultAvatar() =>
        Portrait("DefaultAvatar", Paint.Radial(100, 80, 200, new Gradient((0, Colors.Hex("#7C93AE")), (1, Colors.Hex("#2C3A4C")))), (c, disc) =>
        {
            var head = Shape.Circle(128, 104, 44);
            var body = Shape.Ellipse(128, 236, 88, 74);
            var figure = head.Union(body).Intersect(disc);
            c.Shadow(figure, 0, 4, 8, new Color(0, 0, 0, 0.35f));
            c.Fill(figure, Paint.Vertical(56, 256, Gradient.Of(Colors.Hex("#EEF2F6"), Colors.Hex("#B9C5D2"))));
        });

    /// <summary>
    /// A player picture (256×256): the disc of radius 124 filled with <paramref name="background"/>, then
    /// <paramref name="figure"/> drawn on the canvas (it is given the disc to keep within), then the disc's white rim.
    /// </summary>
    public static Texture Portrait(string name, Func<float, float, Color> background, Action<RasterCanvas, Shape> figure)
    {
        const int s = 256;
        var c = new RasterCanvas(s, s);
        var disc = Shape.Circle(128, 128, 124);
        c.Fill(disc, background);
        figure(c, disc);
        c.Fill(disc.Outline(6).Intersect(disc), new Color(1, 1, 1, 0.85f));
        return c.ToTexture(name);
    }

    /// <summary>A gold coin with an embossed rim and star (128×128), named "Coin".</summary>
    public static Texture Coin()
    {
        const int s = 128;
        var c = new RasterCanvas(s, s);
        var coin = Shape.Circle(64, 64, 58);
        c.Shadow(coin, 0, 4, 5, new Color(0, 0, 0, 0.5f));
        c.Fill(coin, Paint.Linear(20, 10, 108, 118, new Gradient((0, GoldLight), (0.45f, Gold), (1, GoldDark))));
        var face = Shape.Circle(64, 64, 45);
        c.Fill(face.Outline(3), GoldDark.WithAlpha(0.8f));
        c.Fill(face, Paint.Linear(108, 118, 20, 10, new Gradient((0, Colors.Hex("#F7D36A")), (0.55f, Gold), (1, Colors.Hex("#B07A1C")))));
        // Beads around the rim, lit on their upper left.
        for (var k = 0; k < 24; k++)
        {
            var a = k * MathF.PI * 2 / 24;
            var (x, y) = (64 + 51.5f * MathF.Cos(a), 64 + 51.5f * MathF.Sin(a));
            c.Fill(Shape.Circle(x, y, 2.4f), GoldLight.WithAlpha(0.85f));
        }
        var star = Star(64, 66, 27, 11);
        c.Fill(star.Translate(1.5f, 2), GoldDark.WithAlpha(0.85f));
        c.Fill(star.Translate(-1, -1), GoldLight);
        c.Fill(star, Paint.Linear(40, 40, 88, 92, Gradient.Of(Colors.Hex("#FFE28A"), Colors.Hex("#D9A22C"))));
        c.Fill(Shape.Ellipse(46, 36, 22, 9), new Color(1, 1, 1, 0.25f));
        return c.ToTexture("Coin");
    }

    /// <summary>The turn clock's ring (256×256, white with soft shading; tint it), revealed by a radial fill, named "ClockRing".</summary>
    public static Texture ClockRing()
    {
        var c = new RasterCanvas(256, 256);
        c.Fill(Shape.Ring(128, 128, 116, 16), Paint.Radial(128, 128, 124, new Gradient((0.86f, new Color(0.82f, 0.82f, 0.82f)), (0.935f, Color.White), (1f, new Color(0.8f, 0.8f, 0.8f)))));
        return c.ToTexture("ClockRing");
    }

    /// <summary>The dim track under the clock ring (256×256), named "ClockTrack".</summary>
    public static Texture ClockTrack()
    {
        var c = new RasterCanvas(256, 256);
        c.Fill(Shape.Ring(128, 128, 116, 20), new Color(0, 0, 0, 0.45f));
        return c.ToTexture("ClockTrack");
    }

    /// <summary>The HUD's speech bubble: rounded, with a tail at the lower left (640×150; tint it), named "MessageBubble".</summary>
    public static Texture MessageBubble()
    {
        const int w = 640, h = 150;
        var c = new RasterCanvas(w, h);
        var body = Shape.RoundRect(8, 8, w - 16, 108, 40)
            .Union(Shape.Polygon([new(60, 100), new(120, 100), new(48, 142)]));
        c.Shadow(body, 0, 5, 8, new Color(0, 0, 0, 0.4f));
        c.Fill(body, Paint.Vertical(8, 142, Gradient.Of(Color.White, Colors.Hex("#E4E8EE"))));
        return c.ToTexture("MessageBubble");
    }

    /// <summary>Pixels per world unit of the buttons on the table's panels.</summary>
    public const float ButtonPixelsPerUnit = 150f;

    /// <summary>
    /// A button of the table's panels in the looks of the menus' buttons (<see cref="Ui.Button"/>): gold for the
    /// main action, raised slate with a gold outline for the others, red for leaving. Drawn for its size in
    /// world units, so that its rounded corners keep their shape; named "Button" and the style.
    /// </summary>
    public static Texture FlatButton(ButtonStyle style, Vector2 worldSize)
    {
        var w = (int)MathF.Round(worldSize.X * ButtonPixelsPerUnit);
        var h = (int)MathF.Round(worldSize.Y * ButtonPixelsPerUnit);
        const float margin = 4, drop = 4;
        var c = new RasterCanvas(w, h);
        var bodyHeight = h - 2 * margin - drop;
        // The menus' buttons are 88 units tall with 18-unit corners.
        var body = Shape.RoundRect(margin, margin, w - 2 * margin, bodyHeight, bodyHeight * Theme.CornerRadius / Theme.ButtonSize.Y);
        c.Shadow(body, 0, drop, 5, new Color(0, 0, 0, 0.45f));
        var fill = style switch
        {
            ButtonStyle.Secondary => Theme.SurfaceRaised,
            ButtonStyle.Danger => Theme.Danger,
            _ => Theme.Gold,
        };
        c.Fill(body, fill);
        if (style == ButtonStyle.Secondary)
            c.Fill(body.Outline(Theme.OutlineWidth * bodyHeight / Theme.ButtonSize.Y).Intersect(body), Theme.Gold);
        return c.ToTexture("Button" + style);
    }

    /// <summary>The label colour on a <see cref="FlatButton"/> of the style.</summary>
    public static Color ButtonTextColor(ButtonStyle style) => style == ButtonStyle.Primary ? Theme.TextOnGold : Theme.TextPrimary;

    /// <summary>A dark rounded panel with a thin gold edge (520×360), named "Panel".</summary>
    public static Texture Panel()
    {
        const int w = 520, h = 360;
        var c = new RasterCanvas(w, h);
        var body = Shape.RoundRect(10, 10, w - 20, h - 20, 28);
        c.Shadow(body, 0, 8, 12, new Color(0, 0, 0, 0.6f));
        c.Fill(body, Paint.Vertical(10, h - 10, Gradient.Of(Colors.Hex("#27313D"), PanelDark)));
        c.Fill(body.Outline(3).Intersect(body), Gold.WithAlpha(0.8f));
        return c.ToTexture("Panel");
    }

    /// <summary>The background of one row of the potted-balls tray: room for seven 64 px balls (500×80), named "TrayRow".</summary>
    public static Texture TrayRow()
    {
        const int w = 500, h = 80;
        var c = new RasterCanvas(w, h);
        var slot = Shape.RoundRect(2, 2, w - 4, h - 4, 38);
        c.Fill(slot, Paint.Vertical(2, h - 2, new Gradient((0, new Color(0, 0, 0, 0.7f)), (1, new Color(0.12f, 0.14f, 0.17f, 0.55f)))));
        c.Fill(slot.Outline(2).Intersect(slot), new Color(1, 1, 1, 0.18f));
        return c.ToTexture("TrayRow");
    }

    /// <summary>A player's plate in the HUD: a dark rounded bar with a thin gold edge (736×160), named "HudPlate".</summary>
    public static Texture HudPlate()
    {
        const int w = 736, h = 160;
        var c = new RasterCanvas(w, h);
        var body = Shape.RoundRect(8, 6, w - 16, h - 18, 34);
        c.Shadow(body, 0, 5, 7, new Color(0, 0, 0, 0.55f));
        c.Fill(body, Paint.Vertical(6, h - 12, Gradient.Of(Colors.Hex("#2C3944"), PanelDark)));
        c.Fill(Shape.RoundRect(22, 12, w - 44, 26, 13), new Color(1, 1, 1, 0.06f));
        c.Fill(body.Outline(2.5f).Intersect(body), Gold.WithAlpha(0.6f));
        return c.ToTexture("HudPlate");
    }

    /// <summary>The in-game menu button: a dark disc with a gold edge and three light bars (112×112), named "MenuButton".</summary>
    public static Texture MenuButton()
    {
        const int s = 112;
        var c = new RasterCanvas(s, s);
        var disc = Shape.Circle(56, 56, 50);
        c.Shadow(disc, 0, 4, 5, new Color(0, 0, 0, 0.55f));
        c.Fill(disc, Paint.Vertical(6, 106, Gradient.Of(Colors.Hex("#34434F"), PanelDark)));
        c.Fill(disc.Outline(3).Intersect(disc), Gold.WithAlpha(0.75f));
        foreach (var y in (ReadOnlySpan<float>)[40f, 56f, 72f])
            c.Fill(Shape.Line(36, y, 76, y, 7), Colors.Hex("#F5F0E4"));
        return c.ToTexture("MenuButton");
    }

    /// <summary>A plain white square (8×8) for tinted backdrops and bars, named "White".</summary>
    public static Texture White()
    {
        var c = new RasterCanvas(8, 8);
        c.Clear(Color.White);
        return c.ToTexture("White");
    }

    private static Texture CueBallPicture(string name, int size, float radius, float crosshair)
    {
        var c = new RasterCanvas(size, size);
        var mid = size / 2f;
        c.Shadow(Shape.Circle(mid, mid + radius * 0.04f, radius * 0.98f), 0, radius * 0.03f, radius * 0.06f, new Color(0, 0, 0, 0.5f));
        SpherePainter.Paint(c, mid, mid, radius, (_, _) => BallPalette.CueBall, Quaternion.Identity, 0.8f, ambient: 0.62f);
        if (crosshair > 0)
        {
            var ink = new Color(0.1f, 0.12f, 0.15f, 0.45f * crosshair);
            var w = MathF.Max(1.2f, radius * 0.012f);
            var cross = Shape.Line(mid - radius * 0.92f, mid, mid + radius * 0.92f, mid, w)
                .Union(Shape.Line(mid, mid - radius * 0.92f, mid, mid + radius * 0.92f, w));
            if (crosshair >= 1) cross = cross.Union(Shape.Ring(mid, mid, radius * 0.5f, w));
            c.Fill(cross, ink);
        }
        return c.ToTexture(name);
    }

    private static Texture Marker(string name, int size, float radius)
    {
        var c = new RasterCanvas(size, size);
        var mid = size / 2f;
        var dot = Shape.Circle(mid, mid, radius);
        c.Shadow(dot, 0, radius * 0.1f, radius * 0.35f, new Color(0, 0, 0, 0.55f));
        c.Fill(dot.Offset(MathF.Max(1.5f, radius * 0.15f)), Color.White);
        c.Fill(dot, Paint.Radial(mid - radius * 0.35f, mid - radius * 0.35f, radius * 1.5f, Gradient.Of(MarkerRed.Lighten(0.35f), MarkerRed.Darken(0.25f))));
        return c.ToTexture(name);
    }

    /// <summary>An open right hand, palm towards the viewer, about 80 px tall at scale 1, centred on (cx, cy).</summary>
    private static Shape HandShape(float cx, float cy, float k)
    {
        Shape Finger(float x, float top, float width) => Shape.Line(cx + x * k, cy + top * k, cx + x * k, cy + 4 * k, width * k);
        var palm = Shape.RoundRect(cx - 23 * k, cy - 6 * k, 46 * k, 40 * k, 16 * k);
        var fingers = Finger(-16.5f, -34, 11).Union(Finger(-5.5f, -42, 11.5f)).Union(Finger(5.5f, -40, 11.5f)).Union(Finger(16.5f, -31, 10.5f));
        var thumb = Shape.Line(cx - 20 * k, cy + 20 * k, cx - 36 * k, cy - 2 * k, 12 * k);
        return palm.Union(fingers).Union(thumb);
    }

    private static Shape Star(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Shape.Polygon(pts);
    }
}

/*
 * Paints the match scene's textures pixel by pixel and wraps them, apart from the ball surfaces,
 * in sprites. The first read of Instance runs the private constructor, which calls the Make
 * methods in turn and stores their results in get-only properties; later reads share the same set.
 * Each Make method starts a fresh texture, lays later shapes over earlier ones and calls Apply
 * before returning it, so the order of the drawing calls is part of the picture. The lists are
 * looked up by position, so their fill order matters too.
 */
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Table;

namespace Quorrel.Game.Scenes;

/// <summary>The game scene's pictures, drawn by code once per process.</summary>
internal sealed class GameSceneArt
{
    /// <summary>
    /// The lambda runs only when Instance is first read, after the static initialisers. Creating
    /// the object directly here would run the constructor before the colour arrays below are
    /// assigned, and it would find them null.
    /// </summary>
    private static readonly Lazy<GameSceneArt> Shared = new(() => new GameSceneArt());
    public static GameSceneArt Instance => Shared.Value;

    /// <summary>
    /// Cloth and rails are painted at this scale and their sprites are given the same number, so a
    /// length in table units comes out at that length in the scene, give or take the pixel lost to
    /// rounding down.
    /// </summary>
    public const float TablePixelsPerUnit = 80f;

    /// <summary>The ball colours by number (1..8; stripes 9..15 repeat 1..7).</summary>
    public static readonly Color[] BallColors =
    [
        Color.White,
        Color.FromHex("#F2C318"), Color.FromHex("#1F4FC9"), Color.FromHex("#D3272B"), Color.FromHex("#5B2A86"),
        Color.FromHex("#F07A1A"), Color.FromHex("#1E8A46"), Color.FromHex("#7E2A1E"), Color.FromHex("#141414"),
    ];

    /// <summary>Cloth colours by table number.</summary>
    private static readonly Color[] ClothColors =
    [
        Color.FromHex("#1E7A46"), Color.FromHex("#1D5FA8"), Color.FromHex("#8E2430"), Color.FromHex("#5A3C8C"),
        Color.FromHex("#2A7F86"), Color.FromHex("#9A6A1C"), Color.FromHex("#3B3F46"), Color.FromHex("#1B1B28"),
    ];

    /// <summary>
    /// The array's length sets how many cue sprites exist, and the position also picks the number
    /// of inlay rings. The first colour is used for the slider cue as well.
    /// </summary>
    private static readonly Color[] CueButtColors =
    [
        Color.FromHex("#5A3418"), Color.FromHex("#1C1C1C"), Color.FromHex("#7A1E24"), Color.FromHex("#1F3E7A"),
        Color.FromHex("#2E6B3A"), Color.FromHex("#C79A2A"), Color.FromHex("#4B2A6E"), Color.FromHex("#B8B8C0"),
    ];

    private GameSceneArt()
    {
        // Balls are added from 0 upwards, so the list position is the ball number, with the cue
        // ball at 0.
        for (var n = 0; n <= 15; n++) BallTextures.Add(MakeBallTexture(n));
        // The black has no tray picture, which shifts the later positions: ball n is at n - 1 up
        // to 7 and at n - 2 from 9, so ball 9 is at 7 and ball 15 at 13.
        for (var n = 1; n <= 15; n++)
            if (n != 8) TrayBalls.Add(new Sprite(MakeTrayBall(n), 100));
        for (var i = 0; i < ClothColors.Length; i++) Cloths.Add(new Sprite(MakeCloth(ClothColors[i], i), TablePixelsPerUnit));
        // The cue picture is 460 pixels at 100 per unit, so 4.6 units long. The pivot lies 0.06
        // units beyond the tip, at about 1.013 of the width, so the cue turns around a point just
        // ahead of its tip. The 4.6 must follow if MakeCue's width changes.
        for (var i = 0; i < CueButtColors.Length; i++) Cues.Add(new Sprite(MakeCue(CueButtColors[i], i), 100, pivotX: 1f + 0.06f / 4.6f, pivotY: 0.5f));
        Rails = new Sprite(MakeRails(), TablePixelsPerUnit);
        SliderCue = new Sprite(MakeSliderCue(), 100, 0.5f, 0.02f);
        Shadow = new Sprite(MakeShadow(), 100);
        Hand = new Sprite(MakeHand(), 100);
        WrongBall = new Sprite(MakeWrongBall(), 100);
        Avatar = new Sprite(MakeAvatar(), 100);
        // This panel is pivoted on an edge instead of its centre, so a change of height extends it
        // in one direction only.
        Panel = new Sprite(MakePanel(Color.FromHex("#1A2230F0"), Color.FromHex("#3C4C66")), 100, 0.5f, 1f);
        Bubble = new Sprite(MakePanel(Color.FromHex("#FFFFFFF2"), Color.FromHex("#C9D3E0")), 100);
        Button = new Sprite(MakePanel(Color.FromHex("#2F7DDB"), Color.FromHex("#5FA2F0")), 100);
        ButtonRed = new Sprite(MakePanel(Color.FromHex("#C8393B"), Color.FromHex("#F06A6A")), 100);
        WinBanner = new Sprite(MakeBanner(Color.FromHex("#F4B92D"), Color.FromHex("#FFE9A3")), 100);
        LossBanner = new Sprite(MakeBanner(Color.FromHex("#8E2430"), Color.FromHex("#E36A6A")), 100);
        GroupStripes = new Sprite(MakeGroupBadge(stripes: true), 100);
        GroupSolids = new Sprite(MakeGroupBadge(stripes: false), 100);
        Track = new Sprite(MakePanel(Color.FromHex("#10151FE0"), Color.FromHex("#3C4C66")), 100);
        // Four pixels at four per unit give a square of exactly one unit, so an object's scale is
        // directly its size in units.
        White = new Sprite(Paint.New(4, 4, "white", Color.White), 4);
        MenuIcon = new Sprite(MakeMenuIcon(), 100);
        PocketRing = new Sprite(MakePocketRing(), 100);
    }

    /// <summary>
    /// Holds 16 entries, 0 to 15. The element type permits null, but the constructor fills each
    /// one.
    /// </summary>
    public List<Texture?> BallTextures { get; } = new();
    /// <summary>Tray pictures: balls 1..7 then 9..15.</summary>
    public List<Sprite> TrayBalls { get; } = new();
    /// <summary>
    /// One entry per cloth colour, in that order; an index past the last colour throws.
    /// </summary>
    public List<Sprite> Cloths { get; } = new();
    public List<Sprite> Cues { get; } = new();
    public Sprite Rails { get; }
    public Sprite SliderCue { get; }
    public Sprite Shadow { get; }
    public Sprite Hand { get; }
    public Sprite WrongBall { get; }
    public Sprite Avatar { get; }
    public Sprite Panel { get; }
    public Sprite Bubble { get; }
    public Sprite Button { get; }
    public Sprite ButtonRed { get; }
    public Sprite WinBanner { get; }
    public Sprite LossBanner { get; }
    public Sprite GroupStripes { get; }
    public Sprite GroupSolids { get; }
    public Sprite Track { get; }
    public Sprite White { get; }
    public Sprite MenuIcon { get; }
    public Sprite PocketRing { get; }

    /// <summary>
    /// Stripes borrow the solid eight below them: 9 gives colour 1 and 15 gives 7, while 8 keeps
    /// its own. The cue ball gets ivory here, not the white in slot 0 of BallColors.
    /// </summary>
    private static Color ColorOf(int n) => n == 0 ? Color.FromHex("#F4F1E6") : BallColors[n <= 8 ? n : n - 8];

    /// <summary>A ball's wrapped surface: u around the equator, v from pole to pole.</summary>
    private static Texture MakeBallTexture(int n)
    {
        const int w = 256, h = 128;
        var ivory = Color.FromHex("#F4F1E6");
        // A stripe starts all ivory and gets its coloured band next; the other balls start in
        // their full colour.
        var t = Paint.New(w, h, "ball" + n, n > 8 ? ivory : ColorOf(n));
        if (n > 8)
        {
            var band = ColorOf(n);
            // With a height of 128 the band covers rows 35 to 92, leaving ivory towards both
            // poles.
            for (var y = (int)(h * 0.28f); y < h * 0.72f; y++)
            for (var x = 0; x < w; x++) t.SetPixel(x, y, band);
        }
        if (n == 0)
        {
            // A quarter and three quarters of the way round are opposite points on the equator, so
            // one mark tends to face the viewer as the ball rolls. The numbers below use the same
            // two places.
            Paint.Disc(t, w * 0.25f, h * 0.5f, 5, Color.FromHex("#D3272B"));
            Paint.Disc(t, w * 0.75f, h * 0.5f, 5, Color.FromHex("#D3272B"));
        }
        else
        {
            foreach (var u in new[] { 0.25f, 0.75f })
            {
                // The number patch is drawn twice as wide as high: the wrap squeezes it near the equator.
                for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    // Halving the horizontal distance turns the circle of radius 17 into an
                    // ellipse 34 pixels to each side and 17 up and down.
                    var dx = (x + 0.5f - w * u) / 2f;
                    var dy = y + 0.5f - h * 0.5f;
                    // Negative inside the patch, positive outside. The next step turns it into
                    // coverage over one pixel: -0.5 gives 1, 0 gives 0.5 and 0.5 gives 0, which
                    // softens the edge.
                    var d = MathF.Sqrt(dx * dx + dy * dy) - 17;
                    var a = Math.Clamp(0.5f - d, 0, 1);
                    if (a > 0) t.BlendPixel(x, y, ivory.WithAlpha(a));
                }
                // The digits go into a buffer of their own and are copied one to one around the
                // patch's centre; at u = 0.25 they land on columns 40 to 87 and rows 52 to 75.
                // Only the patch is widened, not the digits.
                var digits = new Texture(48, 24);
                Paint.Number(digits, n, 24, 12, 3.2f, Color.FromHex("#151515"));
                for (var y = 0; y < 24; y++)
                for (var x = 0; x < 48; x++)
                {
                    var c = digits.GetPixel(x, y);
                    if (c.A > 0) t.BlendPixel((int)(w * u) - 24 + x, (int)(h * 0.5f) - 12 + y, c);
                }
            }
        }
        // Applied after patch and digits, so the grain lies over them too.
        Paint.Grain(t, 0.015f, n);
        t.Repeat = true;
        t.Apply();
        return t;
    }

    private static Texture MakeTrayBall(int n)
    {
        var t = Paint.New(40, 40, "tray" + n);
        var c = ColorOf(n);
        // The shadow is one pixel lower and half a pixel larger than the ball drawn over it, so
        // only a thin rim shows.
        Paint.Disc(t, 20, 21, 18.5f, new Color(0, 0, 0, 0.35f));
        if (n > 8)
        {
            Paint.Disc(t, 20, 20, 18, Color.FromHex("#F4F1E6"));
            // The stripe is cut from a full disc, rows 11 to 29, so its ends take the disc's
            // rounded edge and don't stick out of the ball.
            var band = Paint.New(40, 40, "band");
            Paint.Disc(band, 20, 20, 18, c);
            for (var y = 0; y < 40; y++)
            for (var x = 0; x < 40; x++)
                if (y >= 11 && y <= 29 && band.GetPixel(x, y).A > 0) t.BlendPixel(x, y, band.GetPixel(x, y));
        }
        else Paint.Disc(t, 20, 20, 18, c);
        Paint.Disc(t, 20, 20, 8, Color.FromHex("#F4F1E6"));
        // Two digits are drawn smaller to stay within the patch of radius 8.
        Paint.Number(t, n, 20, 20, n >= 10 ? 1.3f : 1.8f, Color.FromHex("#151515"));
        Paint.Disc(t, 14, 13, 4, new Color(1, 1, 1, 0.35f));
        t.Apply();
        return t;
    }

    /// <summary>
    /// The seed is the cloth's position in the list; adding 100 keeps its grain numbers apart from
    /// those of the balls (0 to 15) and the rails (7).
    /// </summary>
    private static Texture MakeCloth(Color cloth, int seed)
    {
        var w = (int)(TableGeometry.Length * TablePixelsPerUnit);
        var h = (int)(TableGeometry.Width * TablePixelsPerUnit);
        var t = Paint.New(w, h, "cloth");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // A soft light in the middle of the table, darker towards the cushions.
            var u = (x + 0.5f) / w - 0.5f;
            var v = (y + 0.5f) / h - 0.5f;
            // u and v run from -0.5 to 0.5. The factor is 1.12 at the centre, about 0.87 at the
            // middle of the long sides, 0.985 at the middle of the short ones and about 0.74 in
            // the corners.
            var light = 1.12f - 0.45f * (u * u * 1.2f + v * v * 2.2f);
            t.SetPixel(x, y, new Color(cloth.R * light, cloth.G * light, cloth.B * light));
        }
        Paint.Grain(t, 0.02f, 100 + seed);
        // Head string and foot spot, faintly.
        var headX = (TableGeometry.Length * 0.25f) * TablePixelsPerUnit;
        Paint.Line(t, headX, 0, headX, h, 1.5f, new Color(1, 1, 1, 0.12f));
        Paint.Disc(t, TableGeometry.Length * 0.75f * TablePixelsPerUnit, h / 2f, 3, new Color(1, 1, 1, 0.3f));
        t.Apply();
        return t;
    }

    /// <summary>The wooden frame with its cushions, diamonds and pocket mouths, around the cloth.</summary>
    private static Texture MakeRails()
    {
        // The picture is one rail width larger than the cloth on every side, so the two line up
        // when centred on the same point.
        var ppu = TablePixelsPerUnit;
        var rail = TableGeometry.RailWidth;
        var w = (int)((TableGeometry.Length + 2 * rail) * ppu);
        var h = (int)((TableGeometry.Width + 2 * rail) * ppu);
        var t = Paint.New(w, h, "rails");
        Paint.RoundedRect(t, 0, 0, w, h, 0.32f * ppu, Color.FromHex("#5B3216"));
        Paint.RoundedRect(t, 0.06f * ppu, 0.06f * ppu, w - 0.06f * ppu, h - 0.06f * ppu, 0.28f * ppu, Color.FromHex("#7A4521"));
        // The grain comes before cushions, diamonds and pockets, so only the wood gets it.
        Paint.Grain(t, 0.035f, 7);
        var inset = rail * ppu;
        // The cushions: a darker strip of cloth just inside the rails.
        Paint.RoundedRect(t, inset - 0.14f * ppu, inset - 0.14f * ppu, w - inset + 0.14f * ppu, h - inset + 0.14f * ppu, 0.05f * ppu, Color.FromHex("#0F4A2A"));
        Paint.RoundedRect(t, inset, inset, w - inset, h - inset, 0, Color.Clear);
        // SetPixel replaces the cushion colour with full transparency, so the cloth can show
        // through the middle. What remains of the cushion is a strip 0.14 units, or 11.2 pixels,
        // wide around the opening.
        for (var y = (int)inset; y < h - inset; y++)
        for (var x = (int)inset; x < w - inset; x++) t.SetPixel(x, y, Color.Clear);
        // Diamonds on the rails.
        var diamond = Color.FromHex("#F1E3C0");
        // Marks the eighths of both long rails, leaving out the fourth, where the middle pockets
        // lie: six diamonds per rail.
        for (var i = 1; i < 8; i++)
        {
            if (i == 4) continue;
            var x = inset + TableGeometry.Length * ppu * i / 8f;
            Paint.Disc(t, x, rail * ppu * 0.45f, 0.045f * ppu, diamond);
            Paint.Disc(t, x, h - rail * ppu * 0.45f, 0.045f * ppu, diamond);
        }
        // The short rails have no middle pocket, so all three quarter points get a diamond.
        for (var i = 1; i < 4; i++)
        {
            var y = inset + TableGeometry.Width * ppu * i / 4f;
            Paint.Disc(t, rail * ppu * 0.45f, y, 0.045f * ppu, diamond);
            Paint.Disc(t, w - rail * ppu * 0.45f, y, 0.045f * ppu, diamond);
        }
        // Pocket mouths.
        for (var p = 1; p <= 6; p++)
        {
            // Pockets are read from index 1 to 6; entry 0 is not used here.
            var pocket = TableGeometry.Pockets[p];
            var px = (pocket.X - TableGeometry.CushionLeft + rail) * ppu;
            // World Y grows upwards and rows grow downwards, hence the subtraction: a pocket at
            // CushionTop lands one rail width below the picture's top edge, and lower pockets get
            // larger rows.
            var py = (TableGeometry.CushionTop + rail - pocket.Y) * ppu;
            // Drawn last so the mouths cut across rail and cushion. The smaller black disc leaves
            // a grey rim of 0.06 units, about 5 pixels.
            Paint.Disc(t, px, py, 0.42f * ppu, Color.FromHex("#2A2A2A"));
            Paint.Disc(t, px, py, 0.36f * ppu, Color.FromHex("#050505"));
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The index gives the cue one to four inlay rings, index % 4 + 1, spaced 14 pixels apart. Cues
    /// 0 and 4 therefore have one ring each and differ by their butt colour.
    /// </summary>
    private static Texture MakeCue(Color butt, int index)
    {
        const int w = 460, h = 16;
        var t = Paint.New(w, h, "cue" + index);
        for (var x = 0; x < w; x++)
        {
            // The cue tapers from the butt (left) to the tip (right).
            var f = x / (float)w;
            // Half the thickness in pixels, from 7.5 at the butt down to about 3 at the tip, which
            // fits the height of 16.
            var half = 7.5f - 4.5f * f;
            // The first matching arm wins, so the limits must run from high to low. Columns 454 to
            // 459 are the blue tip and 444 to 453 the ivory piece behind it.
            Color c = f switch
            {
                > 0.985f => Color.FromHex("#3C7FC4"),
                > 0.965f => Color.FromHex("#F4F1E6"),
                > 0.55f => Color.FromHex("#E7CC97"),
                > 0.5f => Color.FromHex("#2A1A10"),
                _ => butt,
            };
            // The first 55 or so columns are darkened by a third, which sets off the end of the
            // butt.
            if (f < 0.12f) c = Color.Lerp(c, Color.Black, 0.35f);
            for (var y = 0; y < h; y++)
            {
                var dy = MathF.Abs(y + 0.5f - h / 2f);
                // Coverage falls from 1 to 0 across one pixel at the edge. Pixels outside the
                // taper are skipped and keep the background.
                var a = Math.Clamp(half - dy + 0.5f, 0, 1);
                if (a <= 0) continue;
                // Brightness falls from 1.15 on the axis to 0.65 at the edge, which makes the flat
                // strip look round.
                var shade = 1.15f - 0.5f * (dy / half);
                t.SetPixel(x, y, new Color(c.R * shade, c.G * shade, c.B * shade, a));
            }
        }
        // A ring inlay per cue, so each cue looks its own.
        for (var i = 0; i <= index % 4; i++) Paint.Line(t, 120 + i * 14, 1, 120 + i * 14, h - 1, 3, Color.FromHex("#F1E3C0"));
        t.Apply();
        return t;
    }

    private static Texture MakeSliderCue()
    {
        // Paints the first cue again and turns it by swapping the axes. Each of the 300 rows steps
        // 0.92 columns back from the tip, so row 0 reads column 459 and row 299 column 184: only
        // the front 60 percent of the cue appears.
        var cue = MakeCue(CueButtColors[0], 0);
        var t = Paint.New(cue.Height, 300, "sliderCue");
        // Upright, the tip at the bottom: the player pulls it down.
        for (var y = 0; y < 300; y++)
        for (var x = 0; x < cue.Height; x++)
            t.SetPixel(x, y, cue.GetPixel(cue.Width - 1 - (int)(y * (cue.Width / 300f) * 0.6f), x));
        t.Apply();
        return t;
    }

    private static Texture MakeShadow()
    {
        var t = Paint.New(48, 48, "shadow");
        Paint.SoftDisc(t, 24, 24, 24, new Color(0, 0, 0, 0.55f));
        t.Apply();
        return t;
    }

    private static Texture MakeHand()
    {
        var t = Paint.New(80, 80, "hand");
        Paint.Ring(t, 40, 40, 30, 4, new Color(1, 1, 1, 0.9f));
        // Each direction gets an arrowhead outside the ring, its barbs found by swapping dx and
        // dy. For (1, 0) the tip is at (79, 40) and the barbs end at (71, 46) and (71, 34).
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            var tipX = 40 + dx * 39f;
            var tipY = 40 + dy * 39f;
            Paint.Line(t, tipX, tipY, tipX - dx * 8 + dy * 6, tipY - dy * 8 + dx * 6, 3, Color.White);
            Paint.Line(t, tipX, tipY, tipX - dx * 8 - dy * 6, tipY - dy * 8 - dx * 6, 3, Color.White);
        }
        t.Apply();
        return t;
    }

    private static Texture MakeWrongBall()
    {
        var t = Paint.New(40, 40, "wrongBall");
        Paint.Ring(t, 20, 20, 16, 3.5f, Color.FromHex("#FF3B3B"));
        // The slash ends about 15.6 pixels from the centre on either side, so it meets the ring of
        // radius 16 without crossing it.
        Paint.Line(t, 9, 9, 31, 31, 3.5f, Color.FromHex("#FF3B3B"));
        t.Apply();
        return t;
    }

    private static Texture MakeAvatar()
    {
        var t = Paint.New(84, 84, "avatar");
        Paint.Disc(t, 42, 42, 40, Color.FromHex("#3A4A63"));
        Paint.Disc(t, 42, 32, 14, Color.FromHex("#C9D3E0"));
        // Row 48 is the top of the shoulder ellipse, centred at (42, 72) with half axes 26 and 24.
        // The second test clips it to the background disc of radius 40, which it would otherwise
        // overrun at the bottom.
        for (var y = 48; y < 84; y++)
        for (var x = 0; x < 84; x++)
        {
            var inBody = (x - 42) * (x - 42) / 26f / 26f + (y - 72) * (y - 72) / 24f / 24f < 1;
            var inFrame = (x - 42) * (x - 42) + (y - 42) * (y - 42) < 40 * 40;
            if (inBody && inFrame) t.BlendPixel(x, y, Color.FromHex("#C9D3E0"));
        }
        t.Apply();
        return t;
    }

    private static Texture MakePanel(Color fill, Color edge)
    {
        var t = Paint.New(120, 60, "panel");
        // The edge colour fills the whole shape and the fill goes on top, two pixels in. Its
        // corner radius is smaller by the same two, which keeps the border even round the corners.
        Paint.RoundedRect(t, 0, 0, 120, 60, 14, edge);
        Paint.RoundedRect(t, 2, 2, 118, 58, 12, fill);
        t.Apply();
        return t;
    }

    private static Texture MakeBanner(Color fill, Color light)
    {
        var t = Paint.New(520, 150, "banner");
        // Three nested shapes, each six pixels further in with a radius six smaller: a translucent
        // rim, the light border and the fill. The five dots run from 60 to 460, centred on the
        // width of 520.
        Paint.RoundedRect(t, 0, 0, 520, 150, 40, Color.FromHex("#00000080"));
        Paint.RoundedRect(t, 6, 6, 514, 144, 34, light);
        Paint.RoundedRect(t, 12, 12, 508, 138, 28, fill);
        for (var i = 0; i < 5; i++) Paint.Disc(t, 60 + i * 100, 28, 4, light);
        t.Apply();
        return t;
    }

    private static Texture MakeGroupBadge(bool stripes)
    {
        var t = Paint.New(300, 60, "group");
        Paint.RoundedRect(t, 0, 0, 300, 60, 28, Color.FromHex("#10151FD8"));
        var c = BallColors[stripes ? 2 : 3];
        if (stripes)
        {
            Paint.Disc(t, 32, 30, 20, Color.FromHex("#F4F1E6"));
            // The band spans the middle 20 rows, and the test against 400, the radius of 20
            // squared, keeps it inside the ivory disc.
            for (var y = 20; y < 40; y++)
            for (var x = 12; x < 52; x++)
                if ((x - 32) * (x - 32) + (y - 30) * (y - 30) < 400) t.SetPixel(x, y, c);
        }
        else Paint.Disc(t, 32, 30, 20, c);
        t.Apply();
        return t;
    }

    private static Texture MakeMenuIcon()
    {
        var t = Paint.New(60, 60, "menu");
        Paint.Disc(t, 30, 30, 28, Color.FromHex("#2F3B50"));
        // Three bars of equal length at rows 21, 30 and 39, centred on the disc.
        for (var i = -1; i <= 1; i++) Paint.Line(t, 18, 30 + i * 9, 42, 30 + i * 9, 4, Color.White);
        t.Apply();
        return t;
    }

    private static Texture MakePocketRing()
    {
        var t = Paint.New(80, 80, "pocketRing");
        // The space between ring and dot stays unpainted, so what lies beneath the marker remains
        // visible.
        Paint.Ring(t, 40, 40, 34, 5, Color.FromHex("#FFD54A"));
        Paint.Disc(t, 40, 40, 8, Color.FromHex("#FFD54A"));
        t.Apply();
        return t;
    }
}

/*
 * Turns a table layout into top-down RGBA pictures in two stages, so that the costly one runs once
 * per painter. The constructor builds signed-distance shapes for rails, bed, cushions and throats,
 * then ShadeGeometry measures each pixel against them and stores either a cloth brightness or a
 * full material mix. Paint only reads those arrays and turns them into one style's bytes, so
 * several styles can be painted at the same time from one instance. Distances are in world units,
 * negative inside a shape, and Cover turns them into pixel coverage.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Quorrel.Engine;
using M = Quorrel.Game.Content.MaterialMix;

namespace Quorrel.Game.Content;

/// <summary>
/// Paints the table seen from above for a layout: the cloth bed with its light pool and weave, the
/// cushions cut at the pocket jaws, the pocket throats, holes and rims, the polished wooden rails with
/// mother-of-pearl sights and an optional metal trim line. The geometry is shaded once into material
/// mixes (<see cref="MaterialMix"/>); each table style then only resolves its colours.
/// </summary>
internal sealed class TablePainter
{
    private static readonly Vector2 LightDir = Vector2.Normalize(new(-0.55f, 0.85f));
    private static readonly Color HoleDeep = Colors.Hex("#020202");
    private static readonly Color HoleEdge = Colors.Hex("#1A130E");
    private static readonly Color PearlWhite = Colors.Hex("#EAE6DF");
    private static readonly Color PearlPink = Colors.Hex("#F2CFE0");
    private static readonly Color PearlBlue = Colors.Hex("#C9DEF2");
    private static readonly Color PearlGreen = Colors.Hex("#D3EEDC");

    /// <summary>
    /// Bed distance below which a pixel counts as open cloth. At 0.45 units from a nose the wider
    /// shadow term in CushionShadow is down to 0.12 * exp(-0.45 / 0.16), about 0.007, so the step
    /// from edge pixels to open cloth is hardly visible.
    /// </summary>
    private const float DeepBed = -0.45f;
    private const float RimWidth = 0.11f;

    private readonly TableArtLayout _layout;
    private readonly PocketPlacement[] _pockets;
    private readonly float _ppu;
    private readonly Box _rect;
    private readonly Shape _outer;
    private readonly Shape _railInner;
    private readonly Shape _bed;
    private readonly Shape[] _cushions;
    private readonly Shape[] _throats;
    private readonly Vector2[] _diamonds;

    // Open cloth away from the edges is only a cloth weight; every other pixel keeps its full mix.
    private readonly float[] _openCloth;
    /// <summary>
    /// Index into _edges, or -1 where the pixel is open cloth and _openCloth holds its brightness.
    /// Paint picks its branch by that sign alone.
    /// </summary>
    private readonly int[] _edgeIndex;
    private readonly EdgeTexel[] _edges;

    /// <summary>
    /// Trim is the coverage of the metal line, kept apart from Mix because only Paint knows whether
    /// the style has a trim at all.
    /// </summary>
    private readonly record struct EdgeTexel(M Mix, float Alpha, float Trim, float TrimSheen);

    public TablePainter(TableArtLayout layout)
    {
        _layout = layout;
        // BuildCushions reads this array by position (0 a corner, 1 the top middle, 4 the bottom
        // middle), so the order documented on the layout's Pockets has to hold.
        _pockets = layout.Pockets.ToArray();
        _ppu = layout.PixelsPerUnit;
        var wanted = layout.WorldRect;
        (Width, Height, _rect) = Area(layout);
        OuterRect = wanted;

        var l = layout.NoseLeft;
        var r = layout.NoseRight;
        var b = layout.NoseBottom;
        var t = layout.NoseTop;
        var c = layout.CushionWidth;
        _outer = Shape.RoundRect(wanted.MinX, wanted.MinY, wanted.Width, wanted.Height, layout.OuterCornerRadius);
        _railInner = Shape.Rect(l - c, b - c, r - l + 2 * c, t - b + 2 * c);
        _bed = Shape.Rect(l, b, r - l, t - b);
        (_cushions, _throats) = BuildCushions();
        _diamonds = BuildDiamonds();

        // ShadeGeometry fills these two arrays as well as returning the edge records, so they, the
        // shapes, the sights and the picture size must all be set before it is called.
        _openCloth = new float[Width * Height];
        _edgeIndex = new int[Width * Height];
        _edges = ShadeGeometry();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// The size of a layout's pictures and the world rectangle of their pixels, known without shading the
    /// geometry: whole pixels, so the picture may reach a fraction of a pixel beyond the rails (transparent there).
    /// </summary>
    public static (int Width, int Height, Box Rect) Area(TableArtLayout layout)
    {
        // The constructor takes its size from here too, so a texture sized with Area matches the
        // byte count Paint returns. The standard layout is 12.328 × 6.863 units, which at 128
        // pixels per unit is 1577.98 × 878.46 and rounds up to 1578 × 879. MinX and MinY stay put,
        // so the spare fraction lies at the right and the top.
        var ppu = layout.PixelsPerUnit;
        var wanted = layout.WorldRect;
        var width = (int)MathF.Ceiling(wanted.Width * ppu);
        var height = (int)MathF.Ceiling(wanted.Height * ppu);
        return (width, height, new Box(wanted.MinX, wanted.MinY, wanted.MinX + width / ppu, wanted.MinY + height / ppu));
    }

    /// <summary>World rectangle of the picture's pixels.</summary>
    public Box PictureRect => _rect;

    /// <summary>The rails' outer outline in world units.</summary>
    public Box OuterRect { get; }

    /// <summary>The table in a style's colours, written straight to texture bytes (RGBA8, dithered).</summary>
    public byte[] Paint(TableStyle style)
    {
        var bytes = new byte[Width * Height * 4];
        var colours = ResolvedStyle.Of(style);
        var trim = style.Trim;
        var cloth = style.Cloth;
        // Rows can run in parallel because each one writes only its own Width * 4 bytes and the
        // shared arrays are only read.
        Parallel.For(0, Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (j) =>
        {
            for (var i = 0; i < Width; i++)
            {
                var p = j * Width + i;
                var e = _edgeIndex[p];
                Color col;
                var alpha = 1f;
                if (e < 0) col = cloth.Scale(_openCloth[p]);
                else
                {
                    var texel = _edges[e];
                    col = texel.Mix.Resolve(colours);
                    if (trim is { } metal && texel.Trim > 0) col = col.Mix(metal.Scale(texel.TrimSheen), texel.Trim);
                    alpha = texel.Alpha;
                }
                // One offset serves all three colour channels, so the dither shifts brightness
                // rather than hue. Alpha gets none, which keeps opaque pixels at exactly 255.
                var dither = Noise.Hash(i, j, 7) - 0.5f;
                bytes[p * 4] = ToByte(col.R, dither);
                bytes[p * 4 + 1] = ToByte(col.G, dither);
                bytes[p * 4 + 2] = ToByte(col.B, dither);
                bytes[p * 4 + 3] = ToByte(alpha, 0);
            }
        });
        return bytes;
    }

    /// <summary>
    /// With no dither this rounds to the nearest step, and the dither moves the rounding point: 0.5
    /// is 127.5 steps, which gives 128 at dither 0 and 127 at -0.5. The clamp matters because lit
    /// colours can exceed 1, for instance cloth scaled by up to 1.12 in the light pool.
    /// </summary>
    private static byte ToByte(float v, float dither) => (byte)Math.Clamp((int)MathF.Floor(v * 255f + 0.5f + dither), 0, 255);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private EdgeTexel[] ShadeGeometry()
    {
        var cloth = new Noise(11);
        var wood = new Noise(23);
        var pearl = new Noise(37);
        // First count the edge pixels of each row so every row knows where its records go.
        var rowCounts = new int[Height];
        // This test must stay the exact opposite of the open-cloth test in the second pass. If the
        // two disagreed, a row would write into the next row's records or past the end of the
        // array.
        Parallel.For(0, Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (j) =>
        {
            var count = 0;
            for (var i = 0; i < Width; i++)
            {
                var (x, y) = World(i, j);
                if (_bed.Distance(x, y) >= DeepBed) count++;
            }
            rowCounts[j] = count;
        });
        var rowStart = new int[Height];
        var total = 0;
        // Running sum of the counts: rows with 3, 1 and 2 edge pixels start at 0, 3 and 4, and the
        // total is 6. Each row then fills its own range without locking.
        for (var j = 0; j < Height; j++) { rowStart[j] = total; total += rowCounts[j]; }
        var edges = new EdgeTexel[total];

        Parallel.For(0, Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (j) =>
        {
            var next = rowStart[j];
            for (var i = 0; i < Width; i++)
            {
                var p = j * Width + i;
                var (x, y) = World(i, j);
                var clothNoise = ClothNoise(cloth, i, j, x, y);
                var bed = _bed.Distance(x, y);
                if (bed < DeepBed)
                {
                    _edgeIndex[p] = -1;
                    _openCloth[p] = LightPool(x, y) * (1 + clothNoise);
                    continue;
                }
                _edgeIndex[p] = next;
                // Just outside the rails the colour is kept too (at no opacity), so smooth scaling shows no dark fringe.
                var outer = _outer.Distance(x, y);
                var alpha = Cover(outer);
                // Along the straight sides the picture reaches less than one pixel past the rails,
                // so only the rounded corners get here: with radius 0.3 the picture's corner is
                // about 0.124 units, or 16 pixels, outside. The empty record is still written
                // because the first pass counted this pixel.
                if (outer * _ppu > 3)
                {
                    edges[next++] = new EdgeTexel(default, 0, 0, 0);
                    continue;
                }
                var mix = Shade(x, y, bed, clothNoise, wood, pearl, out var trimCover, out var sheen);
                edges[next++] = new EdgeTexel(mix, alpha, trimCover, sheen);
            }
        });
        return edges;
    }

    /// <summary>
    /// Samples at the pixel's centre. Row 0 is the top of the picture while world y points up,
    /// hence the subtraction from MaxY.
    /// </summary>
    private (float X, float Y) World(int i, int j) => (_rect.MinX + (i + 0.5f) / _ppu, _rect.MaxY - (j + 0.5f) / _ppu);

    private float Cover(float worldDistance) => Math.Clamp(0.5f - worldDistance * _ppu, 0f, 1f);

    /// <summary>Cloth: fine fibres (per pixel), a faint weave and soft blotches of the nap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float ClothNoise(Noise n, int i, int j, float x, float y)
    {
        // Fibre and weave follow pixel indices while the blotches follow world position. At a
        // lower resolution, such as the thumbnail painter's, the threads therefore cover more of
        // the table and the blotches stay where they are. The result is a small signed fraction
        // that callers add to 1.
        var fibre = Noise.Hash(i, j, 3) - 0.5f;
        var weave = MathF.Sin((i + j) * 1.9f) * MathF.Sin((i - j) * 1.9f);
        var blotch = n.Fractal(x * 1.3f, y * 1.3f, 3);
        return fibre * 0.035f + weave * 0.008f + blotch * 0.03f;
    }

    /// <summary>
    /// Layers the materials from bottom to top: wood, pocket rims, throat cloth, bed cloth, holes,
    /// cushions. The order carries the picture: cloth hides the part of each rim on the table side,
    /// holes cut into throat and bed, and cushions come last so that their jaws overlap the holes.
    /// trimCover and sheen pass through from Wood for Paint to use.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private M Shade(float x, float y, float bed, float clothNoise, Noise wood, Noise pearl, out float trimCover, out float sheen)
    {
        var inner = _railInner.Distance(x, y);
        var col = Wood(x, y, inner, wood, pearl, out trimCover, out sheen);

        // The rims lie in the rail around the holes; everything cloth lies inside the rail's inner edge.
        if (inner < 0.6f)
        {
            // The limit of 0.6 spares the rest of the picture this loop. A standard side pocket's
            // rim reaches 0.22 + 0.30 + 0.11 - 0.24 = 0.39 beyond the rail's inner edge; a rim or
            // hole reaching past 0.6 would be cut off there.
            foreach (var pocket in _pockets)
            {
                var d = Vector2.Distance(new(x, y), pocket.Center);
                if (d < pocket.HoleRadius + RimWidth + 0.02f) col = Rim(col, pocket, x, y, d);
            }
        }
        if (inner >= 0.02f) return inner < 0.6f ? Holes(col, x, y) : col;

        var cloth = M.Of(TableMaterial.Cloth, LightPool(x, y) * (1 + clothNoise));
        foreach (var throat in _throats)
        {
            // Cheap rejection before the polygon distance. The 0.02 margin must stay wider than
            // Cover's half pixel or the soft edge is clipped, which holds above 25 pixels per
            // unit.
            if (!throat.Bounds.Grow(0.02f).Contains(x, y)) continue;
            var ct = Cover(throat.Distance(x, y));
            if (ct > 0) col = col.Mix(cloth.Scale(ThroatShade(x, y)), ct);
        }
        if (bed < 0.01f) col = col.Mix(cloth.Scale(CushionShadow(x, y, bed)), Cover(bed));
        col = Holes(col, x, y);
        foreach (var cushion in _cushions)
        {
            if (!cushion.Bounds.Grow(0.02f).Contains(x, y)) continue;
            var dc = cushion.Distance(x, y);
            var cc = Cover(dc);
            if (cc > 0) col = col.Mix(cloth.Scale(CushionShade(bed, -dc)), cc);
        }
        return col;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private M Holes(M col, float x, float y)
    {
        // Colour stays at HoleDeep out to 60% of the radius, then moves up to 80% of the way to
        // HoleEdge at the border. It is a fixed colour, not a material, so it does not change with
        // the table style.
        foreach (var pocket in _pockets)
        {
            var d = Vector2.Distance(new(x, y), pocket.Center);
            var ch = Cover(d - pocket.HoleRadius);
            if (ch <= 0) continue;
            var r = d / pocket.HoleRadius;
            col = col.Mix(M.Fixed(HoleDeep.Mix(HoleEdge, SmoothStep(0.6f, 1f, r) * 0.8f)), ch);
        }
        return col;
    }

    /// <summary>
    /// Brightness factor for cloth, from 1.12 near the middle down to 0.78 outside an ellipse whose
    /// centre sits 0.25 units above the bed's. At the middle of the standard bottom nose r is about
    /// 0.73, which gives roughly 0.89.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float LightPool(float x, float y)
    {
        var cx = (_layout.NoseLeft + _layout.NoseRight) / 2;
        var cy = (_layout.NoseBottom + _layout.NoseTop) / 2 + 0.25f;
        var nx = (x - cx) / ((_layout.NoseRight - _layout.NoseLeft) * 0.62f);
        var ny = (y - cy) / ((_layout.NoseTop - _layout.NoseBottom) * 0.75f);
        var r = MathF.Sqrt(nx * nx + ny * ny);
        return 1.12f - 0.34f * SmoothStep(0.15f, 1.1f, r);
    }

    /// <summary>The cushions' contact shadow and soft occlusion on the bed next to the noses.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float CushionShadow(float x, float y, float bed)
    {
        // Away from the pockets the nearest cushion is simply the nearest nose; near a mouth ask the cushions.
        var d = -bed;
        // The nose rectangle runs straight across the pocket mouths, where there is no cushion to
        // cast a shadow. Within 1.1 units of a pocket the distance is therefore taken from the
        // real cushion shapes, and MaxValue is left when none is within 0.45. One nearby pocket is
        // enough to decide this, hence the break.
        foreach (var pocket in _pockets)
        {
            if (Vector2.DistanceSquared(new(x, y), pocket.Center) > 1.1f * 1.1f) continue;
            d = float.MaxValue;
            foreach (var cushion in _cushions)
                if (cushion.Bounds.DistanceTo(x, y) < 0.45f) d = MathF.Min(d, cushion.Distance(x, y));
            break;
        }
        if (d == float.MaxValue) return 1f;
        // Pixels on the edge or under a cushion give a negative distance, which would push the
        // exponentials above 1. At 0 the result is 1 - 0.32 - 0.12 = 0.56, the darkest value.
        d = MathF.Max(d, 0);
        return 1 - 0.32f * MathF.Exp(-d / 0.03f) - 0.12f * MathF.Exp(-d / 0.16f);
    }

    /// <summary>Cushion top: a bright nose line, the slope darkening towards the rail, dark jaw faces.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float CushionShade(float bed, float inside)
    {
        // t runs from 0 at the nose to 1 at the rail, and inside is the depth within the cushion's
        // outline.
        var fromNose = MathF.Max(bed, 0);
        var t = Math.Clamp(fromNose / _layout.CushionWidth, 0f, 1f);
        var shade = 1.0f - 0.16f * t + 0.18f * MathF.Exp(-MathF.Pow(t / 0.1f, 2));
        var faceDark = 1 - 0.42f * (1 - SmoothStep(0f, 0.045f, inside));
        var groove = 1 - 0.35f * SmoothStep(0.86f, 1f, t);
        // The nose is itself an edge of the outline, so the face darkening would dull its
        // highlight; the 0.95 floor prevents that for the first 0.03 units. The nose line comes
        // out at 1.18 * 0.95 = 1.12, the back edge at 0.84 * 0.58 * 0.65 = 0.32.
        return shade * (fromNose < 0.03f ? MathF.Max(faceDark, 0.95f) : faceDark) * groove;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float ThroatShade(float x, float y)
    {
        // Cloth darkens towards the nearest hole, from 0.98 at half a unit away to 0.55 at its
        // edge. Inside a hole the distance is negative and clamps to 0.55.
        var nearest = float.MaxValue;
        foreach (var pocket in _pockets)
            nearest = MathF.Min(nearest, Vector2.Distance(new(x, y), pocket.Center) - pocket.HoleRadius);
        return 0.55f + 0.43f * SmoothStep(0f, 0.5f, nearest);
    }

    /// <summary>The pocket's rim (leather, or brass on gilded tables) around the hole, lit from the upper left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private M Rim(M under, PocketPlacement pocket, float x, float y, float d)
    {
        // Two coverages multiplied make a ring. It starts 0.02 inside the hole's edge so that
        // Holes, painted later, blends over rim and no wood shows between them.
        var inRim = Cover(d - pocket.HoleRadius - RimWidth) * Cover(pocket.HoleRadius - 0.02f - d);
        if (inRim <= 0) return under;
        var across = Math.Clamp((d - pocket.HoleRadius) / RimWidth, 0f, 1f);
        var dir = d > 1e-4f ? new Vector2(x - pocket.Center.X, y - pocket.Center.Y) / d : Vector2.Zero;
        var facing = Vector2.Dot(dir, LightDir);
        // Treats the ring as a half-round tube, 0 at both edges and 1 at the crest. The crest's
        // light is 1.0 on the side facing the lamp and 0.67 on the opposite side.
        var tube = MathF.Sin(MathF.PI * across);
        var light = 0.45f + 0.55f * tube * (0.7f + 0.3f * facing);
        var specular = MathF.Pow(MathF.Max(tube * (0.5f + 0.5f * facing), 0), 8) * 0.45f;
        return under.Mix(M.Of(TableMaterial.Rim, light).Lighten(specular), inRim);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private M Wood(float x, float y, float inner, Noise noise, Noise pearlNoise, out float trimCover, out float sheen)
    {
        var g = Grain(noise, x, y);
        // Three-stop ramp from WoodDark through Wood to WoodLight. Both branches give pure Wood at
        // 0.5, so there is no visible jump between them.
        var col = g < 0.5f
            ? M.Of(TableMaterial.WoodDark).Mix(M.Of(TableMaterial.Wood), g * 2)
            : M.Of(TableMaterial.Wood).Mix(M.Of(TableMaterial.WoodLight), (g - 0.5f) * 2);

        // Across the rail: a dark seam at the cushion, a broad polished highlight, a rounded outer edge.
        var t = Math.Clamp(inner / _layout.RailWidth, 0f, 1f);
        var toOuter = -_outer.Distance(x, y);
        var roll = SmoothStep(0.0f, 0.09f, toOuter);
        // The highlight peaks at 1.18 about a third of the way across the rail. The seam starts at
        // 0.45 against the cushion and is gone after 3% of the rail's width.
        var polish = 0.86f + 0.32f * MathF.Exp(-MathF.Pow((t - 0.34f) / 0.2f, 2));
        var seam = 1 - 0.55f * (1 - SmoothStep(0f, 0.03f, t));
        var edgeCatch = 0.22f * MathF.Exp(-MathF.Pow((toOuter - 0.03f) / 0.015f, 2));
        // The rail sides facing the light are a touch brighter.
        var side = y > _layout.NoseTop ? 1.04f : y < _layout.NoseBottom ? 0.95f : x < _layout.NoseLeft ? 1.0f : 0.97f;
        col = col.Scale(polish * seam * (0.55f + 0.45f * roll) * side).Lighten(edgeCatch * 0.6f);

        trimCover = Cover(MathF.Abs(toOuter - 0.085f) - 0.012f);
        sheen = 0.8f + 0.35f * MathF.Sin(x * 1.7f + y * 2.3f) * MathF.Sin(x * 0.7f);

        foreach (var c in _diamonds)
        {
            // The box must contain the whole sight with its inlay line. The long tip reaches 0.075
            // * (1 + 0.01 / 0.0353), about 0.096, plus the soft edge.
            if (MathF.Abs(x - c.X) > 0.12f || MathF.Abs(y - c.Y) > 0.12f) continue;
            col = Diamond(col, x, y, c, pearlNoise);
        }
        return col;
    }

    /// <summary>A mother-of-pearl sight set in a thin inlay line; long along the rail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private M Diamond(M under, float x, float y, Vector2 c, Noise noise)
    {
        var alongX = c.Y > _layout.NoseTop || c.Y < _layout.NoseBottom;
        var u = alongX ? x - c.X : y - c.Y;
        var v = alongX ? y - c.Y : x - c.X;
        const float a = 0.075f, b = 0.04f;
        // The bracket is 0 on the rhombus outline but is not a length. The factor, 0.003 / 0.085 =
        // 0.0353, turns it into the perpendicular distance to a side, which Cover needs.
        var d = (MathF.Abs(u) / a + MathF.Abs(v) / b - 1) * (a * b / MathF.Sqrt(a * a + b * b));
        var setting = Cover(d - 0.01f);
        if (setting <= 0) return under;
        // The sign of n chooses between pink and blue, so the two tints do not mix in one pixel; m
        // adds green independently of them.
        var n = noise.Fractal(x * 28, y * 28, 2);
        var m = noise.At(x * 61 + 7, y * 61);
        var pearl = PearlWhite
            .Mix(PearlPink, Math.Clamp(n * 1.8f, 0f, 1f) * 0.6f)
            .Mix(PearlBlue, Math.Clamp(-n * 1.8f, 0f, 1f) * 0.6f)
            .Mix(PearlGreen, Math.Clamp(m * 1.5f, 0f, 1f) * 0.35f);
        var shine = 0.78f + 0.3f * (0.5f - u / a * 0.3f + v / b * 0.3f);
        var col = under.Mix(M.Of(TableMaterial.Inlay), setting);
        return col.Mix(M.Fixed(pearl.Scale(shine)), Cover(d));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Grain(Noise n, float x, float y)
    {
        var beyondX = MathF.Max(_layout.NoseLeft - x, x - _layout.NoseRight);
        var beyondY = MathF.Max(_layout.NoseBottom - y, y - _layout.NoseTop);
        // Mitred corners: each rail owns its side of the corner's diagonal.
        var horizontal = beyondY >= beyondX;
        var along = horizontal ? x : y;
        var across = horizontal ? y : x;
        // The seeds shift the noise so that the four rails do not repeat one another. Choosing
        // them by the sign of y and x relies on the world origin lying between the noses.
        var seed = horizontal ? (y > 0 ? 0f : 50f) : (x > 0 ? 100f : 150f);
        var warp = n.Fractal(along * 0.22f + seed, across * 2.2f, 3) * 3.2f;
        var rings = 0.5f + 0.5f * MathF.Sin(across * 26f + warp);
        // Squaring narrows the peaks, so the dark rings become thin lines on lighter wood. With
        // fibres and figure at their midpoints the result runs from 0.62 between rings to 0.20 on
        // one.
        rings *= rings;
        // Noise coordinates change far faster across the rail than along it, which stretches the
        // fibres into streaks that follow the rail.
        var fibres = n.At(along * 1.2f + seed, across * 85f) * 0.5f + 0.5f;
        var figure = n.Fractal(along * 0.6f + seed, across * 6f, 2) * 0.5f + 0.5f;
        return Math.Clamp(0.62f - 0.42f * rings + 0.18f * (fibres - 0.5f) + 0.25f * (figure - 0.5f), 0f, 1f);
    }

    /// <summary>
    /// Cuts the cushions to the pocket mouths and builds throats that meet them at the same corner
    /// points, so changes to a lean or a half width must reach both. A lean is the sideways shift
    /// of the jaw over the cushion's depth: tan(52°) * 0.24 = 0.307 at corners, tan(14°) * 0.24 =
    /// 0.060 at the sides.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (Shape[] Cushions, Shape[] Throats) BuildCushions()
    {
        var l = _layout.NoseLeft;
        var r = _layout.NoseRight;
        var b = _layout.NoseBottom;
        var t = _layout.NoseTop;
        var c = _layout.CushionWidth;
        var cornerLean = MathF.Tan(_layout.CornerJawLean * MathF.PI / 180f) * c;
        var sideLean = MathF.Tan(_layout.SideJawLean * MathF.PI / 180f) * c;
        var p = _pockets;
        // Corner mouths are measured diagonally. Stopping both noses 0.76 / √2 = 0.537 short of
        // the nose corner leaves a gap of 0.76 between their ends. The first pocket's width serves
        // the four corners, and the second's both side pockets.
        var cornerHalf = p[0].MouthWidth / MathF.Sqrt(2);
        var sideHalf = p[1].MouthWidth / 2;
        var midTop = p[1].Center.X;
        var midBottom = p[4].Center.X;

        // Each cushion is a quad: nose edge between the mouths, back edge at the rail, both jaws leaning
        // towards their pockets (lean0 at the low end, lean1 at the high end).
        Shape Horizontal(float x0, float x1, float lean0, float lean1, float noseY, float dir) => Shape.Polygon(
        [
            new(x0, noseY), new(x1, noseY), new(x1 + lean1, noseY + dir * c), new(x0 - lean0, noseY + dir * c),
        ]);
        // Both ends of a short cushion meet corner pockets, so one lean serves for both.
        Shape Vertical(float y0, float y1, float noseX, float dir) => Shape.Polygon(
        [
            new(noseX, y0), new(noseX, y1), new(noseX + dir * c, y1 + cornerLean), new(noseX + dir * c, y0 - cornerLean),
        ]);

        var cushions = new[]
        {
            Horizontal(l + cornerHalf, midTop - sideHalf, cornerLean, sideLean, t, 1),
            Horizontal(midTop + sideHalf, r - cornerHalf, sideLean, cornerLean, t, 1),
            Horizontal(l + cornerHalf, midBottom - sideHalf, cornerLean, sideLean, b, -1),
            Horizontal(midBottom + sideHalf, r - cornerHalf, sideLean, cornerLean, b, -1),
            Vertical(b + cornerHalf, t - cornerHalf, l, -1),
            Vertical(b + cornerHalf, t - cornerHalf, r, 1),
        };

        // Throats: cloth from the mouth between the two jaws back to the hole.
        var throats = new List<Shape>();
        foreach (var pocket in p)
        {
            // sx and sy point outwards from the table, which lets one set of points describe all
            // four corners by mirroring.
            var sy = pocket.Center.Y > (b + t) / 2 ? 1 : -1;
            var noseY = sy > 0 ? t : b;
            if (pocket.IsCorner)
            {
                var sx = pocket.Center.X < _layout.MiddleX ? -1 : 1;
                var cornerX = sx < 0 ? l : r;
                // The points must follow the outline in order: nose end and jaw back of the long
                // cushion, two points 0.2 beyond the pocket's centre, then jaw back and nose end
                // of the short cushion. Those two points lie under the standard hole of radius
                // 0.31.
                throats.Add(Shape.Polygon(
                [
                    new(cornerX - sx * cornerHalf, noseY),
                    new(cornerX - sx * (cornerHalf - cornerLean), noseY + sy * c),
                    pocket.Center + new Vector2(0, sy * 0.2f),
                    pocket.Center + new Vector2(sx * 0.2f, 0),
                    new(cornerX + sx * c, noseY - sy * (cornerHalf - cornerLean)),
                    new(cornerX, noseY - sy * cornerHalf),
                ]));
            }
            else
            {
                var mx = pocket.Center.X;
                throats.Add(Shape.Polygon(
                [
                    new(mx - sideHalf, noseY), new(mx - sideHalf + sideLean, noseY + sy * c),
                    new(mx - sideHalf + sideLean, pocket.Center.Y + sy * 0.1f),
                    new(mx + sideHalf - sideLean, pocket.Center.Y + sy * 0.1f),
                    new(mx + sideHalf - sideLean, noseY + sy * c), new(mx + sideHalf, noseY),
                ]));
            }
        }
        return (cushions, throats.ToArray());
    }

    /// <summary>Sights on the rail's centre line: three between each pair of pockets along the long rails, three on each short rail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector2[] BuildDiamonds()
    {
        var l = _layout.NoseLeft;
        var r = _layout.NoseRight;
        var b = _layout.NoseBottom;
        var t = _layout.NoseTop;
        var off = _layout.CushionWidth + _layout.RailWidth * 0.5f;
        var list = new List<Vector2>();
        for (var k = 1; k <= 7; k++)
        {
            // The fourth eighth is the middle of the long rails, where the standard side pockets
            // sit. The six remaining positions on two rails and three on each short rail make 18
            // sights.
            if (k == 4) continue;
            var x = l + (r - l) * k / 8f;
            list.Add(new(x, t + off));
            list.Add(new(x, b - off));
        }
        for (var k = 1; k <= 3; k++)
        {
            var y = b + (t - b) * k / 4f;
            list.Add(new(l - off, y));
            list.Add(new(r + off, y));
        }
        return list.ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SmoothStep(float e0, float e1, float x)
    {
        // Needs e0 < e1, since equal edges would divide by zero. Values outside the range clamp to
        // 0 or 1, and the slope is 0 at both ends, so shading starts and stops without a crease.
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

using System.Numerics;
using Quorrel.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// The window pixels each draw command may touch, from the same geometry its drawer uses (the quads of
/// <see cref="FlatShapes"/>, <see cref="ImageDrawer"/>, <see cref="SphereDrawer"/> and
/// <see cref="RoundedRectDrawer"/>, the glyph boxes of <see cref="TextDrawer"/>). A box may be larger than
/// what is drawn but never smaller: the retained picture redraws only the boxes that changed, so a pixel a
/// command reaches outside its box would go stale.
/// </summary>
internal static class CommandBounds
{
    /// <summary>Beyond the exact geometry: rasterisation rounds to whole pixels and edges fade over one.</summary>
    private const int Margin = 2;

    public static PixelBox Of(DrawCommand command, in ViewMapping map, FontSet fonts) => command switch
    {
        WorldSpriteCommand c => Sprite(c, map),
        WorldLineCommand c => Line(c, map),
        WorldSphereCommand c => Sphere(c, map),
        WorldCircleCommand c => Circle(c, map),
        WorldTextCommand c => WorldText(c, map, fonts),
        UiRectCommand c => UiRect(c, map),
        UiImageCommand c => UiImage(c, map),
        UiTextCommand c => UiText(c, map, fonts),
        // Clips draw nothing themselves; they narrow what follows.
        UiClipBeginCommand or UiClipEndCommand => PixelBox.Empty,
        // A command no drawer knows draws nothing (the renderer skips it too).
        _ => PixelBox.Empty,
    };

    private static PixelBox Sprite(WorldSpriteCommand c, in ViewMapping map)
    {
        var box = new Accumulator();
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(0, 0), (1, 0), (0, 1), (1, 1)])
            box.Add(map.WorldToPixel(Vector3.Transform(new Vector3(x, y, 0), c.Transform)));
        return box.ToBox(0);
    }

    private static PixelBox Line(WorldLineCommand c, in ViewMapping map)
    {
        if (c.Points.Length < 2) return PixelBox.Empty;
        var box = new Accumulator();
        foreach (var p in c.Points) box.Add(map.WorldToPixel(p));
        // The drawer's core plus its fading fringe, at least half a pixel each side.
        var half = Math.Max(c.Width * map.PixelsPerWorldUnit, 1f) / 2f + 1f;
        return box.ToBox(half);
    }

    private static PixelBox Sphere(WorldSphereCommand c, in ViewMapping map)
    {
        if (c.Radius <= 0 || c.Tint.A <= 0) return PixelBox.Empty;
        var centre = map.WorldToPixel(c.Center);
        var extent = c.Radius * map.PixelsPerWorldUnit + 1f;
        return Around(centre, extent, extent);
    }

    private static PixelBox Circle(WorldCircleCommand c, in ViewMapping map)
    {
        var r = c.Radius * map.PixelsPerWorldUnit;
        if (r <= 0.1f) return PixelBox.Empty;
        var outer = c.Thickness <= 0 ? r : r + Math.Max(c.Thickness * map.PixelsPerWorldUnit, 1f) / 2;
        return Around(map.WorldToPixel(c.Center), outer, outer);
    }

    private static PixelBox WorldText(WorldTextCommand c, in ViewMapping map, FontSet fonts)
    {
        if (c.Text.Length == 0 || c.Size <= 0 || c.Color.A <= 0) return PixelBox.Empty;
        var size = c.Size * map.PixelsPerWorldUnit;
        var at = map.WorldToPixel(c.Position);
        var measured = Rl.MeasureTextEx(fonts.Regular, c.Text, size, 0);
        var x = c.Align switch
        {
            TextAlign.Left => at.X,
            TextAlign.Right => at.X - measured.X,
            _ => at.X - measured.X / 2,
        };
        return Glyphs(x, at.Y - size / 2, measured, size);
    }

    private static PixelBox UiRect(UiRectCommand c, in ViewMapping map)
    {
        var px = map.CanvasToPixel(c.Rect);
        if (px.Width <= 0 || px.Height <= 0) return PixelBox.Empty;
        var k = map.CanvasScale;
        var hasShadow = c.ShadowSize > 0 && c.ShadowColor.A > 0;
        // The drawer's quad: the rectangle, two pixels of edge, and the shadow with its offset.
        var margin = 2f + (hasShadow ? c.ShadowSize * k + Math.Max(MathF.Abs(c.ShadowOffset.X), MathF.Abs(c.ShadowOffset.Y)) * k : 0f);
        return Around(new Vector2(px.X + px.Width / 2, px.Y + px.Height / 2), px.Width / 2 + margin, px.Height / 2 + margin);
    }

    private static PixelBox UiImage(UiImageCommand c, in ViewMapping map)
    {
        var px = map.CanvasToPixel(c.Rect);
        if (px.Width <= 0 || px.Height <= 0) return PixelBox.Empty;
        var half = new Vector2(px.Width / 2, px.Height / 2);
        var centre = new Vector2(px.X, px.Y) + half;
        if (c.RotationDegrees == 0) return Around(centre, half.X, half.Y);
        var (sin, cos) = MathF.SinCos(c.RotationDegrees * MathF.PI / 180f);
        var ex = MathF.Abs(half.X * cos) + MathF.Abs(half.Y * sin);
        var ey = MathF.Abs(half.X * sin) + MathF.Abs(half.Y * cos);
        return Around(centre, ex, ey);
    }

    private static PixelBox UiText(UiTextCommand c, in ViewMapping map, FontSet fonts)
    {
        if (c.Lines.Count == 0 || c.FontSize <= 0 || c.Color.A <= 0) return PixelBox.Empty;
        var font = fonts.Get(c.Bold);
        var k = map.CanvasScale;
        var size = c.FontSize * k;
        var lineHeight = (c.LineHeight > 0 ? c.LineHeight : c.FontSize * TextDrawer.DefaultLineSpacing) * k;
        var area = map.CanvasToPixel(c.Rect);
        var block = lineHeight * c.Lines.Count;
        var top = c.VerticalAlign switch
        {
            TextVerticalAlign.Top => area.Y,
            TextVerticalAlign.Bottom => area.Y + area.Height - block,
            _ => area.Y + (area.Height - block) / 2,
        };
        var box = PixelBox.Empty;
        for (var i = 0; i < c.Lines.Count; i++)
        {
            var line = c.Lines[i];
            if (line.Length == 0) continue;
            var measured = Rl.MeasureTextEx(font, line, size, 0);
            var x = c.Align switch
            {
                TextAlign.Left => area.X,
                TextAlign.Right => area.X + area.Width - measured.X,
                _ => area.X + (area.Width - measured.X) / 2,
            };
            box = box.Union(Glyphs(MathF.Round(x), MathF.Round(top + i * lineHeight + (lineHeight - size) / 2), measured, size));
        }
        return box;
    }

    /// <summary>
    /// A line of glyphs from its top-left corner: glyph quads carry the font's padding and may lean past
    /// the advance width (a j's tail, an italic f), so a quarter of the size is added all round.
    /// </summary>
    private static PixelBox Glyphs(float x, float y, Vector2 measured, float size)
    {
        var pad = size * 0.25f + Margin;
        return PixelBox.Covering(x - pad, y - pad, x + measured.X + pad, y + Math.Max(measured.Y, size) + pad);
    }

    private static PixelBox Around(Vector2 centre, float halfWidth, float halfHeight) =>
        PixelBox.Covering(centre.X - halfWidth, centre.Y - halfHeight, centre.X + halfWidth, centre.Y + halfHeight).Grow(Margin);

    /// <summary>The smallest box of fractional pixels around the points given.</summary>
    private struct Accumulator()
    {
        private float _x0 = float.PositiveInfinity, _y0 = float.PositiveInfinity, _x1 = float.NegativeInfinity, _y1 = float.NegativeInfinity;

        public void Add(Vector2 p)
        {
            _x0 = MathF.Min(_x0, p.X); _y0 = MathF.Min(_y0, p.Y);
            _x1 = MathF.Max(_x1, p.X); _y1 = MathF.Max(_y1, p.Y);
        }

        public readonly PixelBox ToBox(float grow) =>
            float.IsFinite(_x0) && float.IsFinite(_y0) && float.IsFinite(_x1) && float.IsFinite(_y1)
                ? PixelBox.Covering(_x0 - grow, _y0 - grow, _x1 + grow, _y1 + grow).Grow(Margin)
                : PixelBox.Empty;
    }
}

using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Content;

/// <summary>
/// The table pictures per table number: the table seen from above (cloth, cushions, pockets, rails with
/// sights), the "downside" picture that lies under it (the table body's edge and its shadow on the floor),
/// a menu thumbnail and the ball-return channel. World sprites carry their pixels per unit and a pivot at
/// the world origin, so an object at (0, 0) shows them exactly where the layout says.
/// </summary>
public sealed class TableArt
{
    /// <summary>One picture per table number: offline practice (0) and the catalogue's tables 1 to 8.</summary>
    public const int TableCount = 9;
    public const int ThumbnailWidth = 384;
    public const float DownsidePixelsPerUnit = 32f;
    public const float DownsideMargin = 0.45f;
    public const float ChannelLength = 7.2f;
    public const float ChannelWidth = 0.56f;

    private readonly Lazy<TablePainter> _painter;
    private readonly Lazy<Sprite>[] _tables;
    private readonly Lazy<RasterCanvas> _downsideShadow;

    public TableArt(TableArtLayout layout)
    {
        Layout = layout;
        _painter = new(() => new TablePainter(layout));
        _tables = Enumerable.Range(0, TableCount)
            .Select(n => new Lazy<Sprite>(() => AtOrigin(_painter.Value.Paint(TableStyle.Of(n), $"Table{n}"), PixelsPerUnit, TableWorldRect)))
            .ToArray();
        _downsideShadow = new(DownsideShadow);
    }

    public TableArtLayout Layout { get; }

    public float PixelsPerUnit => Layout.PixelsPerUnit;

    /// <summary>World rectangle covered by a table picture (the rails' outer edge, rounded up to whole pixels).</summary>
    public Box TableWorldRect => _painter.Value.PictureRect;

    /// <summary>World rectangle covered by a downside picture.</summary>
    public Box DownsideWorldRect => DownsideRect();

    /// <summary>The table seen from above, named "Table{n}"; numbers beyond the last table use the last.</summary>
    public Sprite Table(int tableNumber)
    {
        return _tables[Clamp(tableNumber)].Value;
    }

    /// <summary>The table body's edge and its soft floor shadow, drawn under the table, named "TableDownside{n}".</summary>
    public Sprite Downside(int tableNumber)
    {
        var n = Clamp(tableNumber);
        var style = TableStyle.Of(n);
        var rect = DownsideRect();
        var canvas = _downsideShadow.Value.Copy();
        var body = DownsideBody(rect);
        canvas.Fill(body, Paint.Vertical(body.Bounds.MinY, body.Bounds.MaxY, new Gradient(
            (0f, style.WoodDark.Lighten(0.08f)), (0.5f, style.WoodDark), (1f, style.WoodDark.Darken(0.45f)))));
        canvas.Fill(body.Outline(1.5f).Intersect(body), style.Wood.Lighten(0.1f).WithAlpha(0.5f));
        return AtOrigin(canvas.ToTexture($"TableDownside{n}"), DownsidePixelsPerUnit, rect);
    }

    /// <summary>A small picture of the whole table for menus, named "TableThumb{n}" (384 px wide).</summary>
    public Texture Thumbnail(int tableNumber)
    {
        var n = Clamp(tableNumber);
        var source = RasterCanvas.FromTexture(Table(n).Texture);
        var height = (int)MathF.Round(ThumbnailWidth * (float)source.Height / source.Width);
        return source.Downsample(ThumbnailWidth, height).ToTexture($"TableThumb{n}");
    }

    /// <summary>
    /// The wooden ball-return channel (7.2 × 0.56 units, groove 0.42 wide, lengthwise along x, closed end at
    /// the left), named "ReturnChannel{n}"; pivot at its centre.
    /// </summary>
    public Sprite ReturnChannel(int tableNumber)
    {
        var n = Clamp(tableNumber);
        var style = TableStyle.Of(n);
        var ppu = PixelsPerUnit;
        var w = (int)MathF.Round(ChannelLength * ppu);
        var h = (int)MathF.Round(ChannelWidth * ppu);
        var canvas = new RasterCanvas(w, h);
        var frame = Shape.RoundRect(0.5f, 0.5f, w - 1, h - 1, h * 0.5f);
        var grain = new Noise(59);
        canvas.Fill(frame, (x, y) =>
        {
            var g = 0.5f + 0.5f * MathF.Sin(y * 0.9f + grain.Fractal(x * 0.01f, y * 0.08f, 3) * 4f);
            var across = (y / h - 0.5f) * 2;
            var polish = 1.05f - 0.35f * across * across;
            return style.WoodDark.Mix(style.Wood, 0.35f + 0.5f * g).Scale(polish);
        });
        var groove = Shape.RoundRect(h * 0.12f, h * 0.125f, w - h * 0.24f, h * 0.75f, h * 0.375f);
        canvas.Fill(groove, Paint.Vertical(groove.Bounds.MinY, groove.Bounds.MaxY, new Gradient(
            (0f, Colors.Hex("#050404")), (0.45f, Colors.Hex("#1B1612")), (0.7f, Colors.Hex("#221C17")), (1f, Colors.Hex("#0A0807")))));
        canvas.Fill(groove.Outline(1.6f), style.WoodDark.Darken(0.5f).WithAlpha(0.8f));
        return new Sprite(canvas.ToTexture($"ReturnChannel{n}"), ppu);
    }

    /// <summary>The floor shadow is the same for every table; it is blurred once.</summary>
    private RasterCanvas DownsideShadow()
    {
        var rect = DownsideRect();
        var canvas = new RasterCanvas((int)MathF.Round(rect.Width * DownsidePixelsPerUnit), (int)MathF.Round(rect.Height * DownsidePixelsPerUnit));
        var body = DownsideBody(rect);
        const float ppu = DownsidePixelsPerUnit;
        canvas.Shadow(body, 0.1f * ppu, 0.16f * ppu, 0.22f * ppu, new Color(0, 0, 0, 0.6f));
        canvas.Shadow(body, 0.02f * ppu, 0.04f * ppu, 0.06f * ppu, new Color(0, 0, 0, 0.5f));
        return canvas;
    }

    /// <summary>The table body's outline in downside pixels: a little larger than the rails.</summary>
    private Shape DownsideBody(Box rect)
    {
        const float ppu = DownsidePixelsPerUnit;
        var world = _painter.Value.OuterRect.Grow(0.08f);
        return Shape.RoundRect((world.MinX - rect.MinX) * ppu, (rect.MaxY - world.MaxY) * ppu, world.Width * ppu, world.Height * ppu,
            (Layout.OuterCornerRadius + 0.08f) * ppu);
    }

    private Box DownsideRect() => _painter.Value.OuterRect.Grow(DownsideMargin);

    private static int Clamp(int tableNumber) => Math.Clamp(tableNumber, 0, TableCount - 1);

    private static Sprite AtOrigin(Texture texture, float ppu, Box world) =>
        new(texture, ppu, -world.MinX / (texture.Width / ppu), -world.MinY / (texture.Height / ppu));
}

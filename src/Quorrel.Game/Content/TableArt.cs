using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Content;

/// <summary>
/// The table pictures per table number: the table seen from above (cloth, cushions, pockets, rails with
/// sights), the "downside" picture that lies under it (the table body's edge and its shadow on the floor),
/// a menu thumbnail and the ball-return channel. World sprites carry their pixels per unit and a pivot at
/// the world origin, so an object at (0, 0) shows them exactly where the layout says. Every picture is a
/// painted texture of a size known in advance: it is painted when first read (the window's upload), not
/// when the scene that holds it is built. The table painter's shaded geometry (tens of megabytes) lives
/// only while some table is being painted.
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

    /// <summary>Thumbnails are painted at this many times their size and scaled down (smooth cloth, crisp rails).</summary>
    private const int ThumbnailOversampling = 2;

    private readonly Lazy<Sprite>[] _tables;
    private readonly Box _pictureRect;
    private readonly int _pictureWidth, _pictureHeight;
    private readonly SharedPainter _tablePainter;
    private readonly SharedPainter _thumbnailPainter;

    public TableArt(TableArtLayout layout)
    {
        Layout = layout;
        (_pictureWidth, _pictureHeight, _pictureRect) = TablePainter.Area(layout);
        _tablePainter = new SharedPainter(layout);
        // Its own small painter: the full-size table need not be painted (or kept) for a thumbnail.
        _thumbnailPainter = new SharedPainter(layout with { PixelsPerUnit = ThumbnailOversampling * ThumbnailWidth / (_pictureWidth / layout.PixelsPerUnit) });
        _tables = Enumerable.Range(0, TableCount)
            .Select(n => new Lazy<Sprite>(() => AtOrigin(
                new Texture(_pictureWidth, _pictureHeight, () => _tablePainter.Paint(TableStyle.Of(n)), $"Table{n}"), PixelsPerUnit, TableWorldRect)))
            .ToArray();
    }

    public TableArtLayout Layout { get; }

    public float PixelsPerUnit => Layout.PixelsPerUnit;

    /// <summary>World rectangle covered by a table picture (the rails' outer edge, rounded up to whole pixels).</summary>
    public Box TableWorldRect => _pictureRect;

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
        var rect = DownsideRect();
        var (w, h) = DownsideSize(rect);
        return AtOrigin(new Texture(w, h, () => PaintDownside(n, rect), $"TableDownside{n}"), DownsidePixelsPerUnit, rect);
    }

    /// <summary>A small picture of the whole table for menus, named "TableThumb{n}" (384 px wide).</summary>
    public Texture Thumbnail(int tableNumber)
    {
        var n = Clamp(tableNumber);
        var height = (int)MathF.Round(ThumbnailWidth * (float)_pictureHeight / _pictureWidth);
        return new Texture(ThumbnailWidth, height, () =>
        {
            var (w, h, _) = TablePainter.Area(_thumbnailPainter.Layout);
            var large = RasterCanvas.FromPixels(w, h, _thumbnailPainter.Paint(TableStyle.Of(n)));
            return large.Downsample(ThumbnailWidth, height).ToPixels();
        }, $"TableThumb{n}");
    }

    /// <summary>
    /// The wooden ball-return channel (7.2 × 0.56 units, groove 0.42 wide, lengthwise along x, closed end at
    /// the left), named "ReturnChannel{n}"; pivot at its centre.
    /// </summary>
    public Sprite ReturnChannel(int tableNumber)
    {
        var n = Clamp(tableNumber);
        var w = (int)MathF.Round(ChannelLength * PixelsPerUnit);
        var h = (int)MathF.Round(ChannelWidth * PixelsPerUnit);
        return new Sprite(new Texture(w, h, () => PaintReturnChannel(n, w, h), $"ReturnChannel{n}"), PixelsPerUnit);
    }

    private byte[] PaintDownside(int n, Box rect)
    {
        var style = TableStyle.Of(n);
        var canvas = DownsideShadow(rect);
        var body = DownsideBody(rect);
        canvas.Fill(body, Paint.Vertical(body.Bounds.MinY, body.Bounds.MaxY, new Gradient(
            (0f, style.WoodDark.Lighten(0.08f)), (0.5f, style.WoodDark), (1f, style.WoodDark.Darken(0.45f)))));
        canvas.Fill(body.Outline(1.5f).Intersect(body), style.Wood.Lighten(0.1f).WithAlpha(0.5f));
        return canvas.ToPixels();
    }

    private byte[] PaintReturnChannel(int n, int w, int h)
    {
        var style = TableStyle.Of(n);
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
        return canvas.ToPixels();
    }

    /// <summary>The floor shadow, the same for every table.</summary>
    private RasterCanvas DownsideShadow(Box rect)
    {
        var (w, h) = DownsideSize(rect);
        var canvas = new RasterCanvas(w, h);
        var body = DownsideBody(rect);
        const float ppu = DownsidePixelsPerUnit;
        canvas.Shadow(body, 0.1f * ppu, 0.16f * ppu, 0.22f * ppu, new Color(0, 0, 0, 0.6f));
        canvas.Shadow(body, 0.02f * ppu, 0.04f * ppu, 0.06f * ppu, new Color(0, 0, 0, 0.5f));
        return canvas;
    }

    private static (int Width, int Height) DownsideSize(Box rect) =>
        ((int)MathF.Round(rect.Width * DownsidePixelsPerUnit), (int)MathF.Round(rect.Height * DownsidePixelsPerUnit));

    /// <summary>The table body's outline in downside pixels: a little larger than the rails.</summary>
    private Shape DownsideBody(Box rect)
    {
        const float ppu = DownsidePixelsPerUnit;
        var world = Layout.WorldRect.Grow(0.08f);
        return Shape.RoundRect((world.MinX - rect.MinX) * ppu, (rect.MaxY - world.MaxY) * ppu, world.Width * ppu, world.Height * ppu,
            (Layout.OuterCornerRadius + 0.08f) * ppu);
    }

    private Box DownsideRect() => Layout.WorldRect.Grow(DownsideMargin);

    private static int Clamp(int tableNumber) => Math.Clamp(tableNumber, 0, TableCount - 1);

    private static Sprite AtOrigin(Texture texture, float ppu, Box world) =>
        new(texture, ppu, -world.MinX / (texture.Width / ppu), -world.MinY / (texture.Height / ppu));

    /// <summary>
    /// A table painter made for the first of the paints under way and let go when the last ends, so that
    /// its shaded geometry is not kept once the tables needed are painted.
    /// </summary>
    private sealed class SharedPainter(TableArtLayout layout)
    {
        private readonly Lock _gate = new();
        private TablePainter? _painter;
        private int _underway;

        public TableArtLayout Layout => layout;

        public byte[] Paint(TableStyle style)
        {
            TablePainter painter;
            lock (_gate)
            {
                painter = _painter ??= new TablePainter(layout);
                _underway++;
            }
            try
            {
                return painter.Paint(style);
            }
            finally
            {
                lock (_gate)
                {
                    if (--_underway == 0) _painter = null;
                }
            }
        }
    }
}

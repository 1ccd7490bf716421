/*
 * Paints the computer's avatar in code and hands it out either as a texture or as a sprite made to
 * stand in for another picture. The first read of Texture runs Draw, which gives UiArt a radial
 * background and Robot as the painter of the figure; later reads share that one texture.
 */
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Content;

namespace Quorrel.Game.Opponent;

/// <summary>The computer's plate picture, drawn by code: a friendly robot head on a dark teal disc (256×256).</summary>
public static class ComputerPortrait
{
    /// <summary>
    /// Lazy runs Draw on first use only; if Draw throws, the same exception comes back on each
    /// later read.
    /// </summary>
    private static readonly Lazy<Texture> Picture = new(Draw);

    public static Texture Texture => Picture.Value;

    /// <summary>The portrait as a sprite of the same size and pivot as <paramref name="like"/> (the plate's default picture).</summary>
    public static Sprite Sprite(Sprite? like)
    {
        var t = Texture;
        if (like is null) return new Sprite(t);
        // Scaling the pixels per unit by the width ratio keeps the width in world units: against a
        // picture 128 wide at 100 per unit, 256 pixels give scale 2 and 200 per unit, so both are
        // 1.28 wide.
        var scale = (float)t.Width / like.Texture.Width;
        return new Sprite(t, like.PixelsPerUnit * scale, like.PivotX, like.PivotY);
    }

    private static Texture Draw() =>
        UiArt.Portrait("ComputerPortrait", Paint.Radial(100, 80, 200, new Gradient((0, Colors.Hex("#3E8A8C")), (1, Colors.Hex("#163A40")))), Robot);

    private static void Robot(RasterCanvas c, Shape disc)
    {
        var antenna = Shape.Line(128, 70, 128, 40, 8).Union(Shape.Circle(128, 36, 12));
        var head = Shape.RoundRect(58, 66, 140, 120, 30);
        var ears = Shape.RoundRect(42, 104, 20, 44, 8).Union(Shape.RoundRect(194, 104, 20, 44, 8));
        var neck = Shape.RoundRect(100, 184, 56, 22, 6);
        var body = Shape.Ellipse(128, 250, 92, 50);
        // One merged shape gets a single shadow and an unbroken gradient; the intersection cuts
        // the body off at the disc's edge.
        var figure = antenna.Union(head).Union(ears).Union(neck).Union(body).Intersect(disc);
        c.Shadow(figure, 0, 4, 8, new Color(0, 0, 0, 0.4f));
        c.Fill(figure, Paint.Vertical(30, 256, Gradient.Of(Colors.Hex("#EEF3F6"), Colors.Hex("#A9B8C4"))));
        c.Fill(Shape.Circle(128, 36, 7), Colors.Hex("#FF6B5A"));

        var visor = Shape.RoundRect(74, 90, 108, 50, 22);
        c.Fill(visor, Paint.Vertical(90, 140, Gradient.Of(Colors.Hex("#1D2B36"), Colors.Hex("#0E161D"))));
        foreach (var x in new[] { 104f, 152f })
        {
            c.Shadow(Shape.Circle(x, 115, 12), 0, 0, 6, new Color(0.3f, 0.95f, 1f, 0.8f));
            c.Fill(Shape.Circle(x, 115, 11), Colors.Hex("#7DF4FF"));
            c.Fill(Shape.Circle(x - 3, 111, 4), new Color(1, 1, 1, 0.9f));
        }
        for (var i = 0; i < 5; i++) c.Fill(Shape.RoundRect(92 + i * 15, 156, 10, 16, 3), Colors.Hex("#5B6B78"));
    }
}

using System.Numerics;
using Quorrel.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>Text of the UI and of the world in the window's fonts.</summary>
internal sealed class TextDrawer(FontSet fonts)
{
    /// <summary>Line spacing as a share of the font size when a command gives none.</summary>
    public const float DefaultLineSpacing = 1.2f;

    /// <summary>
    /// Lines already broken to fit, stacked <see cref="UiTextCommand.LineHeight"/> canvas units apart and
    /// aligned inside the command's rectangle.
    /// </summary>
    public void Draw(UiTextCommand text, in ViewMapping map)
    {
        if (text.Lines.Count == 0 || text.FontSize <= 0 || text.Color.A <= 0) return;
        var font = fonts.Get(text.Bold);
        var k = map.CanvasScale;
        var size = text.FontSize * k;
        var lineHeight = (text.LineHeight > 0 ? text.LineHeight : text.FontSize * DefaultLineSpacing) * k;
        var area = map.CanvasToPixel(text.Rect);
        var block = lineHeight * text.Lines.Count;
        var top = text.VerticalAlign switch
        {
            TextVerticalAlign.Top => area.Y,
            TextVerticalAlign.Bottom => area.Y + area.Height - block,
            _ => area.Y + (area.Height - block) / 2,
        };
        var colour = text.Color.ToRaylib();
        for (var i = 0; i < text.Lines.Count; i++)
        {
            var line = text.Lines[i];
            if (line.Length == 0) continue;
            var width = Rl.MeasureTextEx(font, line, size, 0).X;
            var x = text.Align switch
            {
                TextAlign.Left => area.X,
                TextAlign.Right => area.X + area.Width - width,
                _ => area.X + (area.Width - width) / 2,
            };
            var y = top + i * lineHeight + (lineHeight - size) / 2;
            Rl.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, colour);
        }
    }

    /// <summary>One line in the world, centred vertically on its position; aligned left, centre or right of it.</summary>
    public void Draw(WorldTextCommand text, in ViewMapping map)
    {
        if (text.Text.Length == 0 || text.Size <= 0 || text.Color.A <= 0) return;
        var font = fonts.Regular;
        var size = text.Size * map.PixelsPerWorldUnit;
        var at = map.WorldToPixel(text.Position);
        var width = Rl.MeasureTextEx(font, text.Text, size, 0).X;
        var x = text.Align switch
        {
            TextAlign.Left => at.X,
            TextAlign.Right => at.X - width,
            _ => at.X - width / 2,
        };
        Rl.DrawTextEx(font, text.Text, new Vector2(MathF.Round(x), MathF.Round(at.Y - size / 2)), size, 0, text.Color.ToRaylib());
    }
}

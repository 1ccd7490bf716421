namespace Quorrel.Engine.Rendering;

/// <summary>Measures text in the font the window draws with, so layout is the same headless and on screen.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the text at the font size, in the same units as the size.</summary>
    float Measure(string text, float fontSize, bool bold = false);
}

/// <summary>A measurer for headless runs: an average glyph width of the bundled proportional fonts.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Measure(string text, float fontSize, bool bold = false)
    {
        float units = 0;
        foreach (var ch in text)
            units += ch switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '|' or '!' => 0.28f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.68f,
                >= '0' and <= '9' => 0.6f,
                _ => 0.56f,
            };
        return units * fontSize * (bold ? 1.06f : 1f);
    }
}

/// <summary>Breaks text into lines that fit a width, on spaces where possible.</summary>
public static class TextLayout
{
    public static List<string> Wrap(string text, float maxWidth, float fontSize, ITextMeasurer measurer, bool bold = false)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || measurer.Measure(paragraph, fontSize, bold) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (measurer.Measure(candidate, fontSize, bold) <= maxWidth) { current = candidate; continue; }
                if (current.Length > 0) lines.Add(current);
                current = word;
                // A single word longer than the line is broken by characters.
                while (current.Length > 1 && measurer.Measure(current, fontSize, bold) > maxWidth)
                {
                    var cut = current.Length - 1;
                    while (cut > 1 && measurer.Measure(current[..cut], fontSize, bold) > maxWidth) cut--;
                    lines.Add(current[..cut]);
                    current = current[cut..];
                }
            }
            lines.Add(current);
        }
        return lines;
    }
}

using Quorrel.Engine.Platform;
using Quorrel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// The regular and bold fonts the window draws with: a system sans-serif found through fontconfig, loaded
/// large with Latin and common symbol glyphs so scaled text stays crisp; Raylib's built-in font otherwise.
/// It is also the engine's text measurer, so layout matches what is drawn.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = 64;

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    private FontSet(Font regular, bool ownsRegular, Font bold, bool ownsBold, string description)
    {
        Regular = regular;
        Bold = bold;
        _ownsRegular = ownsRegular;
        _ownsBold = ownsBold;
        Description = description;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>Which files were loaded, for the log.</summary>
    public string Description { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Loads the system fonts; needs an open window (glyphs go to a GPU texture).</summary>
    public static FontSet Load(DiagnosticLog? log = null)
    {
        var regularPath = FontDiscovery.Find("sans-serif");
        var boldPath = FontDiscovery.Find("sans-serif:bold");
        var regular = TryLoad(regularPath);
        var bold = TryLoad(boldPath);
        if (regular is null && bold is null)
        {
            log?.Warn("No system font found through fontconfig; using the built-in font.");
            var builtIn = Rl.GetFontDefault();
            return new FontSet(builtIn, false, builtIn, false, "built-in");
        }
        var r = regular ?? bold!.Value;
        var b = bold ?? r;
        var description = $"regular {(regular is null ? boldPath : regularPath)}, bold {(bold is null ? "(regular)" : boldPath)}";
        log?.Info($"Fonts: {description}");
        return new FontSet(r, true, b, bold is not null, description);
    }

    private static Font? TryLoad(string? path)
    {
        if (path is null) return null;
        var codepoints = Glyphs.Codepoints;
        var font = Rl.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Rl.IsFontValid(font) || font.Texture.Id == 0 || font.GlyphCount < 95) return null;
        var texture = font.Texture;
        Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        font.Texture = texture;
        return font;
    }

    public float Measure(string text, float fontSize, bool bold = false)
    {
        if (text.Length == 0) return 0f;
        return Rl.MeasureTextEx(Get(bold), text, fontSize, 0f).X;
    }

    public void Dispose()
    {
        if (_ownsRegular) Rl.UnloadFont(Regular);
        if (_ownsBold) Rl.UnloadFont(Bold);
    }

    /// <summary>The characters the fonts carry: ASCII, Latin-1, Latin Extended-A and the symbols the game shows.</summary>
    private static class Glyphs
    {
        public static readonly int[] Codepoints = Build();

        private static int[] Build()
        {
            var list = new List<int>();
            for (var c = 32; c <= 126; c++) list.Add(c);
            for (var c = 160; c <= 383; c++) list.Add(c);
            const string symbols = "–—‘’‚“”„†•…‰‹›€™←↑→↓↺↻∞√≈≠≤≥−×÷■□▪▲▶▼◀○●◆★☆♠♣♥♦✓✔✕✖✗✘⚑";
            foreach (var rune in symbols.EnumerateRunes()) list.Add(rune.Value);
            return list.Distinct().ToArray();
        }
    }
}

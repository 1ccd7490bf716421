using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Content;

/// <summary>
/// Cue pictures per cue number. The table cue lies along its local +x axis with the tip at the right
/// end; its pivot is the cue-ball centre, <see cref="TipGap"/> beyond the tip, so the cue sits behind the
/// ball and turning the cue object about z turns the cue around the ball. At rotation 0 the cue points
/// (and shoots) towards +x. The power slider's cue stands upright with the tip at the top.
/// </summary>
public static class CueArt
{
    public const int CueCount = 10;

    /// <summary>Table cue picture size: 1024 × 32 pixels at 128 pixels per unit, so 8 × 0.25 world units.</summary>
    public const int Length = 1024;
    public const int Height = 32;
    public const float PixelsPerUnit = 128f;

    /// <summary>Distance from the cue-ball centre to the tip at rest: a ball radius plus a small gap.</summary>
    public const float TipGap = 0.19f + 0.06f;

    /// <summary>Power slider cue: 40 × 960 canvas pixels, tip at the top.</summary>
    public const int PowerCueWidth = 40;
    public const int PowerCueLength = 960;

    /// <summary>The table cue of cue number n, named "Cue{n}"; numbers beyond the last cue use the last.</summary>
    public static Sprite TableCue(int cueNumber)
    {
        var n = Clamp(cueNumber);
        var texture = new Texture(Length, Height, () => CuePainter.Paint(CueStyle.Of(n), Length, Height).ToPixels(), $"Cue{n}");
        var pivotX = (Length + TipGap * PixelsPerUnit) / Length;
        return new Sprite(texture, PixelsPerUnit, pivotX, 0.5f);
    }

    /// <summary>The soft shadow the table cue casts on the cloth, same size and pivot as the cue, named "CueShadow".</summary>
    public static Sprite Shadow()
    {
        var canvas = new RasterCanvas(Length, Height);
        var body = Shape.Polygon([new(6, Height * 0.5f - 10), new(Length - 4, Height * 0.5f - 4), new(Length - 4, Height * 0.5f + 4), new(6, Height * 0.5f + 10)]);
        canvas.Shadow(body, 0, 0, 5, new Color(0, 0, 0, 0.45f));
        return new Sprite(canvas.ToTexture("CueShadow"), PixelsPerUnit, (Length + TipGap * PixelsPerUnit) / Length, 0.5f);
    }

    /// <summary>The power slider's handle: cue number n standing upright, tip at the top, named "PowerCue{n}".</summary>
    public static Texture PowerCue(int cueNumber)
    {
        var n = Clamp(cueNumber);
        return new Texture(PowerCueWidth, PowerCueLength, () => PaintPowerCue(n), $"PowerCue{n}");
    }

    private static byte[] PaintPowerCue(int n)
    {
        var lying = CuePainter.Paint(CueStyle.Of(n), PowerCueLength, PowerCueWidth);
        var standing = new RasterCanvas(PowerCueWidth, PowerCueLength);
        // Turn a quarter to the left: the tip (right end) goes to the top.
        for (var y = 0; y < PowerCueLength; y++)
            for (var x = 0; x < PowerCueWidth; x++)
            {
                var s = (x * PowerCueLength + (PowerCueLength - 1 - y)) * 4;
                var d = (y * PowerCueWidth + x) * 4;
                Array.Copy(lying.Data, s, standing.Data, d, 4);
            }
        return standing.ToPixels();
    }

    private static int Clamp(int cueNumber) => Math.Clamp(cueNumber, 0, CueCount - 1);
}

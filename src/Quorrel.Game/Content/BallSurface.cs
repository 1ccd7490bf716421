using System.Numerics;
using System.Runtime.CompilerServices;
using Quorrel.Engine;
using Quorrel.Table;

namespace Quorrel.Game.Content;

/// <summary>
/// The painted surface of one ball as a colour per direction in the ball's local frame, so the same pattern
/// gives the wrapped texture and flat pictures, and number circles stay round on the sphere.
/// Local frame: +y and −y are the poles, the number circles face −z (front) and +z (back) on the equator,
/// a stripe is the band around the equator.
/// </summary>
public sealed class BallSurface
{
    /// <summary>Angular radius of the white number circle.</summary>
    public const float NumberCircle = 0.6f;

    /// <summary>Half height of a stripe: the band covers latitudes up to this angle (radians).</summary>
    public const float StripeHalfAngle = 0.56f;

    private const float CueDotRadius = 0.075f;

    private readonly int _number;
    private readonly Color _colour;
    private readonly Shape? _numeral;

    public BallSurface(int number)
    {
        _number = number;
        _colour = BallPalette.Of(number);
        if (number == 0) return;
        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Glyph units here are sphere radii on the circle's tangent plane; two digits are set a little smaller.
        // Large and open enough to read on a ball about 30 pixels wide: two digits keep a clear gap.
        var cap = text.Length == 1 ? 0.6f : 0.54f;
        var weight = text.Length == 1 ? 0.17f : 0.15f;
        var tracking = 0.06f;
        var width = Glyphs.Measure(text, cap, weight, tracking);
        if (width > 0.84f) cap *= 0.84f / width;
        _numeral = Glyphs.Text(text, 0, 0, cap, weight, tracking);
    }

    public int Number => _number;

    /// <summary>Colour at the local unit direction <paramref name="d"/>; <paramref name="aa"/> is the edge width in radians.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color At(Vector3 d, float aa)
    {
        if (_number == 0) return CueBallAt(d, aa);

        var baseColour = _colour;
        if (BallNumbers.IsStripe(_number))
        {
            var latitude = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
            var band = Ramp((StripeHalfAngle - MathF.Abs(latitude)) / aa);
            baseColour = BallPalette.White.Mix(_colour, band);
        }

        // Front circle faces −z, back circle +z; each is read the right way round by a viewer facing it.
        var front = d.Z < 0;
        var alpha = MathF.Acos(Math.Clamp(front ? -d.Z : d.Z, -1f, 1f));
        if (alpha > NumberCircle + aa) return baseColour;
        var inCircle = Ramp((NumberCircle - alpha) / aa);
        var gx = front ? d.X : -d.X;
        var gy = -d.Y;
        var ink = Ramp(-_numeral!.Distance(gx, gy) / aa);
        var circle = BallPalette.White.Mix(BallPalette.Ink, ink);
        return baseColour.Mix(circle, inCircle);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color CueBallAt(Vector3 d, float aa)
    {
        // Six small red dots on the axes make the cue ball's spin visible.
        var nearest = MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z)));
        var angle = MathF.Acos(Math.Clamp(nearest, -1f, 1f));
        return BallPalette.CueBall.Mix(BallPalette.CueDot, Ramp((CueDotRadius - angle) / aa));
    }

    private static float Ramp(float v) => Math.Clamp(v + 0.5f, 0f, 1f);
}

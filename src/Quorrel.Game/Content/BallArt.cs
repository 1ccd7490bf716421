using System.Numerics;
using System.Runtime.CompilerServices;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Content;

/// <summary>
/// The balls: wrapped surface textures for the 3D balls, flat tray pictures and the soft shadow.
///
/// Surface texture convention (equirectangular, 512×256, <see cref="Texture.Repeat"/> on):
/// the ball's local axes are the world's when its rotation is identity (x right, y up, z away from the
/// viewer, so the camera looks along +z at the −z side). For a texel at (u, v), u = 0..1 left to right and
/// v = 0..1 top (row 0) to bottom:
/// <code>
///   θ = π·v            (angle from the local +y pole)
///   φ = 2π·(u − 0.5)   (longitude around the y axis, 0 at the front)
///   direction = (sin θ·sin φ, cos θ, −sin θ·cos φ)
/// </code>
/// So v = 0 is the +y pole, v = 1 the −y pole; the texture centre (0.5, 0.5) is the point facing the viewer
/// (local −z), u = 0.75 is local +x, u = 0.25 local −x and the seam u = 0/1 is the back (local +z).
/// Moving right in the texture moves right on the ball's front, so the front number reads correctly.
/// The ball number sits in a white circle at the front and again at the back; a stripe is the band
/// around the equator (|latitude| below 0.56 rad) with white caps at the poles.
/// A renderer that builds its own UV sphere should compute (u, v) from the local normal with
/// <see cref="TextureCoordinates"/> (or use the same formulas) so the layout matches.
/// </summary>
public static class BallArt
{
    public const int TextureWidth = 512;
    public const int TextureHeight = 256;
    public const int TraySize = 64;
    public const int ShadowWidth = 128;
    public const int ShadowHeight = 112;

    /// <summary>Pixels per world unit of the shadow picture: it spans 0.8 × 0.7 units around a ball of radius 0.19.</summary>
    public const float ShadowPixelsPerUnit = 160f;

    /// <summary>The local unit direction shown at texture coordinates (u, v).</summary>
    public static Vector3 SurfaceDirection(float u, float v)
    {
        var theta = MathF.PI * v;
        var phi = 2 * MathF.PI * (u - 0.5f);
        var s = MathF.Sin(theta);
        return new(s * MathF.Sin(phi), MathF.Cos(theta), -s * MathF.Cos(phi));
    }

    /// <summary>Texture coordinates (u in 0..1, v in 0..1) of a local direction: the inverse of <see cref="SurfaceDirection"/>.</summary>
    public static Vector2 TextureCoordinates(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var v = MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI;
        var u = MathF.Atan2(d.X, -d.Z) / (2 * MathF.PI) + 0.5f;
        return new(u, v);
    }

    /// <summary>The wrapped surface texture of ball 0..15, named "Ball{n}".</summary>
    public static Texture Surface(int number)
    {
        var surface = new BallSurface(number);
        var canvas = new RasterCanvas(TextureWidth, TextureHeight);
        const float texel = MathF.PI / TextureHeight;
        // The direction formula separates into a row part (θ) and a column part (φ).
        var sinPhi = new float[TextureWidth];
        var cosPhi = new float[TextureWidth];
        for (var x = 0; x < TextureWidth; x++)
        {
            var phi = 2 * MathF.PI * ((x + 0.5f) / TextureWidth - 0.5f);
            sinPhi[x] = MathF.Sin(phi);
            cosPhi[x] = MathF.Cos(phi);
        }
        Parallel.For(0, TextureHeight, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            var theta = MathF.PI * (y + 0.5f) / TextureHeight;
            var (sinTheta, cosTheta) = MathF.SinCos(theta);
            for (var x = 0; x < TextureWidth; x++)
                canvas.Blend(x, y, surface.At(new Vector3(sinTheta * sinPhi[x], cosTheta, -sinTheta * cosPhi[x]), texel));
        });
        var texture = canvas.ToTexture($"Ball{number}");
        texture.Repeat = true;
        return texture;
    }

    /// <summary>A flat shaded picture of ball 0..15 for the potted-balls tray (64×64, ball radius 30 px), named "TrayBall{n}".</summary>
    public static Texture TrayBall(int number)
    {
        var canvas = new RasterCanvas(TraySize, TraySize);
        const float c = TraySize / 2f;
        canvas.Shadow(Shape.Circle(c, c, 27), 0.8f, 1.6f, 2.2f, new Color(0, 0, 0, 0.45f));
        var surface = new BallSurface(number);
        // Turned a little so the number leans towards the light like a ball resting on the cloth.
        var tilt = Quaternion.CreateFromYawPitchRoll(0.28f, -0.32f, 0.12f);
        SpherePainter.Paint(canvas, c, c - 0.5f, 29.5f, surface.At, tilt);
        return canvas.ToTexture($"TrayBall{number}");
    }

    /// <summary>The soft shadow of a ball on the cloth, named "BallShadow"; centre it under the ball (slightly offset away from the light looks best).</summary>
    public static Texture Shadow()
    {
        var canvas = new RasterCanvas(ShadowWidth, ShadowHeight);
        const float cx = ShadowWidth / 2f;
        const float cy = ShadowHeight / 2f;
        var r = 0.19f * ShadowPixelsPerUnit;
        canvas.Shadow(Shape.Ellipse(cx, cy, r * 1.05f, r * 0.95f), 0, 0, 13f, new Color(0, 0, 0, 0.55f));
        canvas.Shadow(Shape.Ellipse(cx, cy, r * 0.7f, r * 0.62f), 0, 0, 6f, new Color(0, 0, 0, 0.35f));
        return canvas.ToTexture("BallShadow");
    }
}

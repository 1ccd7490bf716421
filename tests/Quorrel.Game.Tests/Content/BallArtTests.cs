/*
 * Samples the generated ball textures and checks their colours, the place of the number circles
 * and the mapping between texture coordinates and directions on the sphere. The colour tests
 * measure shares of pixels over bands of rows with ShareNear, which leaves room for numbers and
 * soft edges. Texel reads single points by u and v, where u runs round the ball and v from the top
 * pole to the bottom one.
 */
using System.Numerics;
using Quorrel.Game.Content;
using static Quorrel.Game.Tests.Content.PixelProbe;

namespace Quorrel.Game.Tests.Content;

public class BallArtTests
{
    /// <summary>
    /// The black 8 belongs here, as its surface is one colour like the other solids.
    /// </summary>
    public static TheoryData<int> Solids => new(1, 2, 3, 4, 5, 6, 7, 8);
    public static TheoryData<int> Stripes => new(9, 10, 11, 12, 13, 14, 15);

    [Theory]
    [MemberData(nameof(Solids))]
    public void A_solid_is_mostly_its_colour(int number)
    {
        var t = BallArt.Surface(number);
        // The remaining 15 percent leaves room for the number circles.
        Assert.True(ShareNear(t, BallPalette.Of(number), 0, t.Height) > 0.85f);
    }

    [Theory]
    [MemberData(nameof(Stripes))]
    public void A_stripe_has_its_colour_round_the_equator_and_white_caps(int number)
    {
        var t = BallArt.Surface(number);
        var h = t.Height;
        // The equator band (number circles included) is mostly the colour; the polar caps are white.
        Assert.True(ShareNear(t, BallPalette.Of(number), h * 45 / 100, h * 55 / 100) > 0.55f);
        // The first and last fifth of the rows are the caps round the two poles.
        Assert.True(ShareNear(t, BallPalette.White, 0, h / 5) > 0.98f);
        Assert.True(ShareNear(t, BallPalette.White, h * 4 / 5, h) > 0.98f);
    }

    [Fact]
    public void The_cue_ball_is_ivory()
    {
        var t = BallArt.Surface(0);
        Assert.True(ShareNear(t, BallPalette.CueBall, 0, t.Height) > 0.9f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(12)]
    public void The_number_circle_faces_the_viewer_and_repeats_at_the_back(int number)
    {
        var t = BallArt.Surface(number);
        var colour = BallPalette.Of(number);
        // Just off the centre of each circle: white or ink, never the ball's colour; well outside it: the colour.
        foreach (var u in new[] { 0.5f, 0f })
        {
            // A step of 0.06 from the centre stays inside the circle, while 0.225 lies well
            // outside it. For the front circle that means u = 0.56 and u = 0.725.
            var inside = Texel(t, u + 0.06f, 0.5f);
            Assert.True(Distance(inside, BallPalette.White) < 0.15f || Distance(inside, BallPalette.Ink) < 0.15f, $"u={u}: {inside}");
            Assert.True(Distance(Texel(t, u + 0.25f * 0.9f, 0.5f), colour) < 0.12f);
        }
    }

    [Fact]
    public void Texture_coordinates_and_directions_are_inverse_with_the_front_at_the_centre()
    {
        Assert.Equal(new Vector3(0, 0, -1), Round(BallArt.SurfaceDirection(0.5f, 0.5f)));
        Assert.Equal(new Vector3(1, 0, 0), Round(BallArt.SurfaceDirection(0.75f, 0.5f)));
        // At v = 0 each u meets in the top pole, so 0.3 still gives straight up. The round trip
        // below keeps off the poles, where u could not be recovered.
        Assert.Equal(new Vector3(0, 1, 0), Round(BallArt.SurfaceDirection(0.3f, 0f)));
        foreach (var (u, v) in new[] { (0.1f, 0.3f), (0.5f, 0.5f), (0.8f, 0.9f), (0.62f, 0.2f) })
        {
            var back = BallArt.TextureCoordinates(BallArt.SurfaceDirection(u, v));
            Assert.Equal(u, back.X, 3);
            Assert.Equal(v, back.Y, 3);
        }
    }

    /// <summary>
    /// Wraps u into [0, 1), so 1.1 reads at 0.1 and -0.1 at 0.9. v is not wrapped and has to stay
    /// below 1, or the row would lie past the last one.
    /// </summary>
    private static Quorrel.Engine.Color Texel(Quorrel.Engine.Rendering.Texture t, float u, float v) =>
        t.GetPixel((int)(((u % 1) + 1) % 1 * t.Width), (int)(v * t.Height));

    /// <summary>
    /// Rounding hides the small errors of the trigonometry, and adding 0f turns a negative zero
    /// into a plain one.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);
}

/*
 * Checks the table screen in two ways: through the draw list and object positions of a running
 * scene, and by sampling a ball's surface directly to measure its printed number. The scene tests
 * run some frames before they look, so that objects shown by the test have been updated.
 */
using Quorrel.Engine.Rendering;
using Quorrel.Game.Content;
using Quorrel.Table;

namespace Quorrel.Game.Tests;

/// <summary>What covers what on the table screen.</summary>
public class ScreenLayeringTests
{
    [Fact]
    public void The_result_banner_is_drawn_over_every_ball()
    {
        var f = new GameSceneFixture();
        f.Host.Frames(3);
        f.Host.Require("YouWinMessage").SetActive(true);
        f.Host.Frames(30);
        var list = new DrawList();
        f.World.BuildDrawList(list);
        var banner = f.Host.Require("YouWinMessage").GetComponent<SpriteRenderer>()!.Sprite!;
        // A later command is painted over an earlier one, so the banner must come after the last
        // ball. A missing banner gives -1 and fails the comparison too.
        var bannerAt = list.World.FindIndex(c => c is WorldSpriteCommand s && s.Sprite == banner);
        var lastBall = list.World.FindLastIndex(c => c is WorldSphereCommand);
        Assert.True(bannerAt > lastBall, $"banner at {bannerAt}, last ball at {lastBall}");
    }

    [Fact]
    public void The_group_banner_keeps_clear_of_the_cloth_and_goes_when_the_player_acts()
    {
        var f = new GameSceneFixture();
        f.Host.Frames(3);
        var message = f.Host.Require("BallsTypeMessage");
        message.SetActive(true);
        f.Host.Frames(30);
        Assert.True(message.Transform.Position.Y > TableGeometry.CushionTop - 0.1f);
        f.Host.PointerDown();
        f.Host.Frames(2);
        // No frame runs between the release and the check, so the message has to disappear on the
        // press.
        f.Host.PointerUp();
        Assert.False(message.ActiveSelf);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(14)]
    public void Ball_numbers_are_large_enough_to_read_and_two_digits_stay_apart(int number)
    {
        // The number as seen head-on, on the front tangent plane in ball radii.
        var surface = new BallSurface(number);
        // One flag per sampled column: i from 0 to 80 maps to x from -0.5 to 0.5. The extremes
        // below start reversed, so a ball without ink measures -2 and fails the height check.
        var inkColumns = new bool[81];
        float top = 1, bottom = -1;
        for (var i = 0; i <= 80; i++)
            for (var j = -40; j <= 40; j++)
            {
                var (x, y) = ((i - 40) / 80f, j / 80f);
                var d = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(x, y, -1));
                // Inside the white circle, ink is what is dark.
                if (!InNumberCircle(d) || surface.At(d, 0.01f).R >= 0.5f) continue;
                inkColumns[i] = true;
                top = MathF.Min(top, y);
                bottom = MathF.Max(bottom, y);
            }
        // At least about 7 pixels tall on a ball 30 pixels across.
        Assert.True(bottom - top >= 0.45f, $"number {number} is {bottom - top:0.00} radii tall");
        // Counts unbroken groups of inked columns. The two digits of 11 must give at least two; if
        // they touched, they would merge into one and fail.
        var runs = 0;
        for (var i = 0; i <= 80; i++) if (inkColumns[i] && (i == 0 || !inkColumns[i - 1])) runs++;
        Assert.True(runs >= number.ToString().Length, $"number {number} reads as {runs} shape(s)");
    }

    /// <summary>
    /// The viewer looks along z, so -d.Z is the cosine of the angle from the ball's front point.
    /// The margin keeps samples off the circle's rim, where dark ball colour could pass for ink.
    /// </summary>
    private static bool InNumberCircle(System.Numerics.Vector3 d) => MathF.Acos(-d.Z) < BallSurface.NumberCircle - 0.05f;
}

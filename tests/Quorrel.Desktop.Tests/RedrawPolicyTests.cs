using Quorrel.Engine.Raylib;
using Quorrel.Engine.Rendering;

namespace Quorrel.Desktop.Tests;

public class RedrawPolicyTests
{
    private static readonly DrawListFingerprint Still = new(1, 1);
    private static readonly DrawListFingerprint Moved = new(2, 1);
    private static readonly DrawListFingerprint ClockDrained = new(1, 2);

    private static RedrawPolicy DrawnAtZero()
    {
        var policy = new RedrawPolicy();
        Assert.True(policy.ShouldDraw(Still, 0, focused: true)); // nothing drawn yet
        policy.Drawn(Still, 0);
        return policy;
    }

    [Theory]
    // (what the next frame shows, seconds since the last drawn frame, focused, drawn?)
    [InlineData("still", 1 / 60.0, true, false)]
    [InlineData("still", 0.49, true, false)]
    [InlineData("still", 0.5, true, true)]          // the periodic refresh
    [InlineData("moved", 1 / 60.0, true, true)]     // any change at once
    [InlineData("clock", 1 / 60.0, true, false)]    // a draining clock at 15 frames a second
    [InlineData("clock", 0.05, true, false)]
    [InlineData("clock", 1 / 15.0, true, true)]
    [InlineData("moved", 1 / 60.0, false, false)]   // unfocused: at most 10 frames a second
    [InlineData("moved", 0.1, false, true)]
    [InlineData("still", 0.2, false, false)]
    public void Frames_are_drawn_when_they_show_something_new_at_the_rate_it_deserves(string next, double since, bool focused, bool drawn)
    {
        var fingerprint = next switch { "moved" => Moved, "clock" => ClockDrained, _ => Still };
        Assert.Equal(drawn, DrawnAtZero().ShouldDraw(fingerprint, since, focused));
    }

    [Fact]
    public void An_invalidated_window_draws_its_next_frame_whatever_it_shows()
    {
        var policy = DrawnAtZero();
        policy.Invalidate();
        Assert.True(policy.ShouldDraw(Still, 0.01, focused: true));
    }
}

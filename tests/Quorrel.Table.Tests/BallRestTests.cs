/*
 * Pins down when BallRest calls a ball settling or stopped, with cases close to the limits.
 */
using System.Numerics;

namespace Quorrel.Table.Tests;

public class BallRestTests
{
    /// <summary>
    /// Spin of 0.2 on two axes has size √0.08, about 0.28, which is more than the 0.26 already
    /// refused on one axis.
    /// </summary>
    [Theory]
    [InlineData(0.07f, 0f, 0.2f, true, false)]
    [InlineData(0.072f, 0f, 0f, false, false)]
    [InlineData(0f, 0f, 0.26f, false, false)]
    [InlineData(0f, 0.2f, 0.2f, false, false)] // spin is judged by its size, not per axis
    [InlineData(0.05f, 0.05f, 0f, true, false)]
    [InlineData(9e-6f, 0f, 9e-6f, true, true)]
    [InlineData(0f, 0f, 2e-5f, true, false)]
    public void SettlingAndStoppedAreJudgedBySpeedAndSpinSize(float vx, float wy, float wz, bool settling, bool stopped)
    {
        var velocity = new Vector3(vx, 0, 0);
        var spin = new Vector3(0, wy, wz);
        Assert.Equal(settling, BallRest.IsSettling(velocity, spin));
        Assert.Equal(stopped, BallRest.HasStopped(velocity, spin));
    }
}

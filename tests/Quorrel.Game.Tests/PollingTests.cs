using System.Collections;
using Quorrel.Engine;
using Quorrel.Engine.Headless;
using Quorrel.Game.Accounts;

namespace Quorrel.Game.Tests;

/// <summary>The accounts' poll: the condition is tested first, then the limit, then a tenth of a second passes.</summary>
public sealed class PollingTests
{
    private sealed class Poller : Behaviour;

    [Theory]
    [InlineData(1, 0f, 1, 0.0)] // ready at once: no wait, even with no time allowed
    [InlineData(3, 0.5f, 3, 0.2)] // ready on the third test, two waits in
    [InlineData(6, 0.5f, 6, 0.5)] // ready on the test made when the limit is reached: the test comes first
    [InlineData(int.MaxValue, 0.5f, 6, 0.5)] // never ready: five waits, a sixth test, and the limit ends it
    [InlineData(int.MaxValue, 0f, 1, 0.0)] // never ready and no time allowed: one test, no wait
    public void Tests_then_gives_up_at_the_limit_then_waits(int readyOnTest, float limitSeconds, int testsMade, double endsAtSeconds)
    {
        var host = new HeadlessHost();
        var poller = host.World.CreateObject("Poller").AddComponent<Poller>();
        var tests = 0;
        double? endedAt = null;
        IEnumerator Body()
        {
            yield return Polling.PollUntil(() => ++tests >= readyOnTest, limitSeconds);
            endedAt = host.World.Time.UnscaledTimeAsDouble;
        }
        var startedAt = host.World.Time.UnscaledTimeAsDouble;
        poller.StartRoutine(Body());
        host.Run(1);

        Assert.Equal(testsMade, tests);
        Assert.NotNull(endedAt);
        // Each wait ends on the first frame at or after its tenth of a second.
        Assert.InRange(endedAt.Value - startedAt, endsAtSeconds - 0.001, endsAtSeconds + 0.05);
    }
}

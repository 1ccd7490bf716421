using System.Collections;
using Quorrel.Engine;

namespace Quorrel.Game.Accounts;

/// <summary>The waits of the accounts for something the server brings (its address, a room's match record).</summary>
internal static class Polling
{
    public const float IntervalSeconds = 0.1f;

    /// <summary>
    /// A nested routine: tests <paramref name="ready"/>, then gives up once <paramref name="limitSeconds"/> have
    /// passed, then waits a tenth of a second of real time, and again. It ends either way: the caller tests the
    /// condition again to learn which.
    /// </summary>
    public static IEnumerator PollUntil(Func<bool> ready, float limitSeconds)
    {
        for (var waited = 0f; !ready(); waited += IntervalSeconds)
        {
            if (waited >= limitSeconds) yield break;
            yield return new WaitForSecondsRealtime(IntervalSeconds);
        }
    }
}

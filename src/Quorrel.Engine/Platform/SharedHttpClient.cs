namespace Quorrel.Engine.Platform;

/// <summary>
/// One HttpClient for the platform services (reused connections, no socket exhaustion). Its own time-out is
/// off: each caller limits its request with a cancellation on its injected clock.
/// </summary>
internal static class SharedHttpClient
{
    public static HttpClient Instance { get; } = new() { Timeout = Timeout.InfiniteTimeSpan };
}

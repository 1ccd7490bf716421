using System.Diagnostics;

namespace Quorrel.Realtime.Bench;

/// <summary>Latencies in whole microseconds up to one second, counted lock-free from any thread.</summary>
public sealed class LatencyHistogram
{
    private readonly long[] _counts = new long[1_000_001];
    private long _total;

    public long Count => Interlocked.Read(ref _total);

    public void Record(long startTimestamp)
    {
        var micros = (long)Stopwatch.GetElapsedTime(startTimestamp).TotalMicroseconds;
        Interlocked.Increment(ref _counts[Math.Clamp(micros, 0, _counts.Length - 1)]);
        Interlocked.Increment(ref _total);
    }

    /// <summary>The latency below which the fraction <paramref name="quantile"/> of the samples lie, in microseconds.</summary>
    public long Percentile(double quantile)
    {
        var target = (long)Math.Ceiling(Count * quantile);
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= target && target > 0) return i;
        }
        return _counts.Length - 1;
    }
}

/*
 * Drives an HTTP server with a fixed number of clients, each sending its next request as soon as
 * the last is answered. RunAsync starts the loops, lets them warm up, opens the measuring window,
 * closes it, then stops them and merges their figures. Post builds the JSON requests that callers
 * hand to it.
 */
using System.Diagnostics;
using System.Net.Http.Headers;

namespace Quorrel.Server.Bench;

/// <summary>Runs concurrent request loops for a fixed time and reports throughput and latency.</summary>
internal static class LoadRun
{
    public sealed record Result(string Name, long Requests, long Failures, TimeSpan Elapsed, double P50Ms, double P99Ms)
    {
        public double PerSecond => Requests / Elapsed.TotalSeconds;

        public override string ToString() =>
            $"{Name,-16} {PerSecond,10:N0} req/s   p50 {P50Ms,6:N2} ms   p99 {P99Ms,6:N2} ms   ({Requests:N0} ok, {Failures:N0} failed)";
    }

    /// <summary>
    /// Each client repeatedly sends the request <paramref name="makeRequest"/> builds for it (by
    /// client number and iteration); only answers with HTTP 200 count as done.
    /// </summary>
    public static async Task<Result> RunAsync(string name, HttpClient http, int clients, TimeSpan warmup, TimeSpan duration,
        Func<int, long, HttpRequestMessage> makeRequest)
    {
        var measuring = false;
        var stop = false;
        // Each client writes only its own slot and its own latency list, so the loops need no
        // locks.
        var counts = new long[clients];
        var failures = new long[clients];
        var latencies = new List<double>[clients];

        async Task Client(int client)
        {
            var mine = latencies[client] = new List<double>(1 << 16);
            for (long iteration = 0; !Volatile.Read(ref stop); iteration++)
            {
                var started = Stopwatch.GetTimestamp();
                using var request = makeRequest(client, iteration);
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead);
                // The window is checked on completion: a request begun in warm-up but answered
                // inside the window counts, with its full latency.
                if (!Volatile.Read(ref measuring)) continue;
                if (response.IsSuccessStatusCode)
                {
                    counts[client]++;
                    // Caps the stored samples at 200,000 per client to bound memory; the request
                    // count goes on beyond that.
                    if (mine.Count < 200_000) mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
                else failures[client]++;
            }
        }

        var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(() => Client(c))).ToArray();
        await Task.Delay(warmup);
        Volatile.Write(ref measuring, true);
        var watch = Stopwatch.StartNew();
        await Task.Delay(duration);
        Volatile.Write(ref measuring, false);
        // Read before the stop, so the time spent on the last requests doesn't lower the rate.
        var elapsed = watch.Elapsed;
        Volatile.Write(ref stop, true);
        // The lists and counters may be read only after all loops have ended. An exception from a
        // request also surfaces here.
        await Task.WhenAll(tasks);

        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Picks a sample by rank: with 5 samples, 0.5 gives index 2, the median. The minimum keeps
        // the index in range for p = 1, and no samples give 0.
        double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))];
        return new Result(name, counts.Sum(), failures.Sum(), elapsed, Percentile(0.5), Percentile(0.99));
    }

    public static HttpRequestMessage Post(string path, byte[] body, string? ticket = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (ticket is not null) request.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        return request;
    }
}

/*
 * Measures throughput by running a number of concurrent clients, each sending its next request
 * when the last answer has been read in full. `RunAsync` starts the clients, lets them warm up,
 * then opens a measuring window by setting a flag that they check after each answer. Each client
 * writes to its own slot in the shared arrays, so the counters need no lock, and the totals are
 * read once all clients have ended. `Post` builds JSON requests for callers.
 */
using System.Diagnostics;
using System.Net.Http.Headers;

namespace Quorrel.Server.Bench;

/// <summary>Runs concurrent request loops for a fixed time and reports throughput, latency and this process's CPU per request.</summary>
internal static class LoadRun
{
    public sealed record Result(string Name, long Requests, long Failures, long ClientsOutOfWork, TimeSpan Elapsed,
        double P50Ms, double P99Ms, double CpuMicrosecondsPerRequest)
    {
        /// <summary>
        /// Accepted answers over the whole window. Clients that ran out of work early lower this
        /// rate, since the window still lasts its full time.
        /// </summary>
        public double PerSecond => Requests / Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Each client repeatedly sends the request <paramref name="makeRequest"/> builds for it (by client
    /// number and iteration) until the time is up or it answers null (the client has no work left).
    /// Only answers that <paramref name="succeeded"/> accepts count as done; the others are failures.
    /// </summary>
    public static async Task<Result> RunAsync(string name, HttpClient http, int clients, TimeSpan warmup, TimeSpan duration,
        Func<int, long, HttpRequestMessage?> makeRequest, Func<HttpResponseMessage, byte[], bool>? succeeded = null)
    {
        succeeded ??= (response, _) => response.IsSuccessStatusCode;
        var measuring = false;
        var stop = false;
        var counts = new long[clients];
        var failures = new long[clients];
        var outOfWork = new bool[clients];
        var latencies = new List<double>[clients];

        async Task Client(int client)
        {
            var mine = latencies[client] = new List<double>(1 << 16);
            for (long iteration = 0; !Volatile.Read(ref stop); iteration++)
            {
                // The clock starts before the request is built, so latency includes the time
                // `makeRequest` takes.
                var started = Stopwatch.GetTimestamp();
                using var request = makeRequest(client, iteration);
                if (request is null)
                {
                    outOfWork[client] = true;
                    return;
                }
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead);
                var body = await response.Content.ReadAsByteArrayAsync();
                // Checked after the answer: a request sent during warm-up but answered inside the
                // window counts, and one answered after the window does not.
                if (!Volatile.Read(ref measuring)) continue;
                if (succeeded(response, body))
                {
                    counts[client]++;
                    // The cap bounds memory. Past it requests are still counted, but the
                    // percentiles describe the client's first 200,000.
                    if (mine.Count < 200_000) mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
                else failures[client]++;
            }
        }

        var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(() => Client(c))).ToArray();
        await Task.Delay(warmup);
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        Volatile.Write(ref measuring, true);
        var watch = Stopwatch.StartNew();
        await Task.Delay(duration);
        Volatile.Write(ref measuring, false);
        var elapsed = watch.Elapsed;
        // `Process` caches its figures, so without a refresh the difference could come out as
        // zero.
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpuBefore;
        Volatile.Write(ref stop, true);
        await Task.WhenAll(tasks);

        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Picks by rank without interpolation: with 10 samples, p = 0.5 gives index 5, the sixth
        // smallest.
        double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))];
        var done = counts.Sum();
        // CPU is that of the whole process, load clients included, spread over accepted and failed
        // requests.
        return new Result(name, done, failures.Sum(), outOfWork.Count(o => o), elapsed, Percentile(0.5), Percentile(0.99),
            done == 0 ? 0 : cpu.TotalMicroseconds / (done + failures.Sum()));
    }

    public static HttpRequestMessage Post(string path, byte[] body, string? ticket = null, string? entityToken = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (ticket is not null) request.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        if (entityToken is not null) request.Headers.TryAddWithoutValidation("X-EntityToken", entityToken);
        return request;
    }
}

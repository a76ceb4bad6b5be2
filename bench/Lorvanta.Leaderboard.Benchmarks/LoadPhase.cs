/*
 * Measures one benchmark phase and condenses it into a printable result. Workers draw request
 * numbers from one shared counter, and each writes only to its own latency list and failure table,
 * so the hot loop needs no locks. Once all workers have ended, their lists are merged and sorted
 * for the percentiles.
 */
using System.Diagnostics;
using System.Net;

namespace Lorvanta.Leaderboard.Benchmarks;

/// <summary>Closed-loop load: a fixed number of workers, each sending its next request as soon as the last is answered,
/// until the time or the request count runs out. Latency is taken per request, from send to the whole answer. With
/// several instances each gets its own client and as many workers as the connections, all running at once.</summary>
internal static class LoadPhase
{
    public static Task<PhaseResult> RunAsync(string name, HttpClient client, BenchOptions options, Func<long, HttpRequestMessage> nextRequest, double? seconds = null) =>
        RunAsync(name, [client], options, nextRequest, seconds);

    public static async Task<PhaseResult> RunAsync(string name, IReadOnlyList<HttpClient> clients, BenchOptions options, Func<long, HttpRequestMessage> nextRequest, double? seconds = null)
    {
        // The deadline is in Stopwatch ticks and only stops new requests; one already sent is
        // awaited, so the elapsed time can run past it.
        var deadline = Stopwatch.GetTimestamp() + (long)((seconds ?? options.Seconds) * Stopwatch.Frequency);
        long issued = 0;
        var workerCount = options.Connections * clients.Count;
        var latencies = new List<long>[workerCount];
        var failures = new Dictionary<HttpStatusCode, int>[workerCount];
        var started = Stopwatch.GetTimestamp();
        var workers = Enumerable.Range(0, workerCount).Select(worker => Task.Run(async () =>
        {
            // Round robin: with 2 clients and 16 connections, 32 workers start and each client
            // gets 16.
            var client = clients[worker % clients.Count];
            var mine = latencies[worker] = new List<long>(1 << 16);
            var failed = failures[worker] = [];
            long number;
            // Numbers start at 1 and go out once each. The limit covers the workers together, not
            // each one.
            while ((number = Interlocked.Increment(ref issued)) <= options.MaxRequests && Stopwatch.GetTimestamp() < deadline)
            {
                using var request = nextRequest(number);
                var sent = Stopwatch.GetTimestamp();
                using var answer = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead);
                // Failed answers are timed too, so they count in the percentiles and in the
                // request total.
                mine.Add(Stopwatch.GetTimestamp() - sent);
                if (!answer.IsSuccessStatusCode)
                    failed[answer.StatusCode] = failed.GetValueOrDefault(answer.StatusCode) + 1;
            }
        })).ToArray();
        await Task.WhenAll(workers);
        var elapsed = Stopwatch.GetElapsedTime(started);

        var all = latencies.SelectMany(list => list).ToArray();
        Array.Sort(all);
        var failuresByStatus = failures.SelectMany(f => f).GroupBy(f => f.Key).ToDictionary(g => g.Key, g => g.Sum(f => f.Value));
        return new PhaseResult(name, all.Length, failuresByStatus, elapsed, Percentile(all, 0.50), Percentile(all, 0.99), Percentile(all, 1.0));
    }

    /// <summary>
    /// Nearest rank, from ticks to milliseconds: of 5 samples, 0.50 gives ceil(2.5) - 1 = index 2,
    /// and 1.0 gives index 4, the longest. Needs ascending input; an empty one gives 0.
    /// </summary>
    private static double Percentile(long[] sorted, double fraction) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(fraction * sorted.Length) - 1)] * 1000.0 / Stopwatch.Frequency;
}

internal sealed record PhaseResult(string Name, int Requests, Dictionary<HttpStatusCode, int> Failures, TimeSpan Elapsed, double P50Ms, double P99Ms, double MaxMs)
{
    public double PerSecond => Requests / Elapsed.TotalSeconds;

    public override string ToString() =>
        $"{Name,-22} {Requests,10:N0} req in {Elapsed.TotalSeconds,5:F1} s = {PerSecond,9:N0}/s   p50 {P50Ms,6:F2} ms   p99 {P99Ms,6:F2} ms   max {MaxMs,7:F1} ms" +
        (Failures.Count == 0 ? "   all 2xx" : "   non-2xx: " + string.Join(", ", Failures.Select(f => $"{(int)f.Key}x{f.Value}")));
}

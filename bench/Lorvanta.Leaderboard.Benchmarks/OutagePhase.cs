/*
 * Records how calls fare while a service is stopped and started again. Six loops share one client
 * and one clock and add a sample per call to the queue of their kind, while the main path waits,
 * runs the stop command, waits, runs the start command and waits once more. The loops are then
 * cancelled and awaited before the queues are reported, so no sample arrives during a report.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;

namespace Lorvanta.Leaderboard.Benchmarks;

/// <summary>A service taken away under a light load and brought back: the operator's own commands stop and start it
/// (<c>--outage-stop</c>, <c>--outage-start</c>, run by <c>sh -c</c>, <c>--outage-seconds</c> apart). Reads, writes and
/// readiness probes (each with a 2 s limit) run all along; the report says from when to when each failed, and which were
/// answered only after more than a second, measured from the stop command (by when each call was sent).</summary>
internal static class OutagePhase
{
    private static readonly TimeSpan Before = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan After = TimeSpan.FromSeconds(20);

    public static async Task RunAsync(Uri server, AuthenticationHeaderValue[] tickets, string stop, string start, double downSeconds, Func<long, HttpRequestMessage> read, Func<long, HttpRequestMessage> write)
    {
        // Sixteen connections are more than the six loops can use at once, so no call waits for a
        // free one. The timeout also bounds the slow calls: an answered one took at most about 2
        // s.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 16, UseProxy = false }) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        var reads = new ConcurrentQueue<(TimeSpan At, bool Ok, TimeSpan Took)>();
        var writes = new ConcurrentQueue<(TimeSpan At, bool Ok, TimeSpan Took)>();
        var ready = new ConcurrentQueue<(TimeSpan At, bool Ok, TimeSpan Took)>();
        using var ending = new CancellationTokenSource();
        var load = new List<Task>();
        for (var worker = 0; worker < 4; worker++)
            load.Add(LoopAsync(client, read, reads, clock, ending.Token, pause: TimeSpan.FromMilliseconds(5)));
        load.Add(LoopAsync(client, write, writes, clock, ending.Token, pause: TimeSpan.FromMilliseconds(20)));
        load.Add(LoopAsync(client, _ => new HttpRequestMessage(HttpMethod.Get, "/health/ready"), ready, clock, ending.Token, pause: TimeSpan.FromMilliseconds(50)));

        await Task.Delay(Before);
        // Read before the command runs, so the time the stop command takes belongs to the outage:
        // if it takes 2 s and downSeconds is 6, the start command runs at about +8 s.
        var stoppedAt = clock.Elapsed;
        Run(stop);
        await Task.Delay(TimeSpan.FromSeconds(downSeconds));
        var startedAt = clock.Elapsed;
        Run(start);
        var startDone = clock.Elapsed;
        await Task.Delay(After);
        await ending.CancelAsync();
        await Task.WhenAll(load);

        Console.WriteLine($"outage: stopped at +0.0 s, start command run at +{(startedAt - stoppedAt).TotalSeconds:F1} s (it took {(startDone - startedAt).TotalSeconds:F1} s)");
        Report("reads", reads, stoppedAt, startedAt);
        Report("writes", writes, stoppedAt, startedAt);
        Report("/health/ready", ready, stoppedAt, startedAt);
    }

    private static void Report(string what, IEnumerable<(TimeSpan At, bool Ok, TimeSpan Took)> samples, TimeSpan stoppedAt, TimeSpan startedAt)
    {
        // Samples are queued as calls end, which differs from the order they were sent in when
        // loops overlap; the first and last picks below need send order.
        var all = samples.OrderBy(sample => sample.At).ToArray();
        var slow = all.Where(sample => sample.Ok && sample.Took > TimeSpan.FromSeconds(1)).ToArray();
        if (slow.Length > 0)
            Console.WriteLine($"{what,-14} {slow.Length:N0} calls answered but after more than 1 s, sent from +{(slow[0].At - stoppedAt).TotalSeconds:F2} s to +{(slow[^1].At - stoppedAt).TotalSeconds:F2} s");
        // Failures sent before the stop are left out here, though the printed call total still
        // includes them.
        var failed = all.Where(sample => !sample.Ok && sample.At >= stoppedAt).ToArray();
        if (failed.Length == 0)
        {
            Console.WriteLine($"{what,-14} {all.Length,7:N0} calls, none failed after the stop");
            return;
        }

        var first = failed[0].At - stoppedAt;
        var last = failed[^1].At - stoppedAt;
        // With the stop at 3 s on the clock, the start at 9 s and the last failure sent at 10.5 s,
        // this prints +7.50 s and 1.50 s after the start command. The second figure is negative
        // when the last failure was sent before the start command.
        Console.WriteLine($"{what,-14} {all.Length,7:N0} calls, {failed.Length:N0} failed: the first at +{first.TotalSeconds:F2} s, the last at +{last.TotalSeconds:F2} s " +
            $"({(failed[^1].At - startedAt).TotalSeconds:F2} s after the start command); answered in between: {all.Count(sample => sample.Ok && sample.At > failed[0].At && sample.At < failed[^1].At):N0}");
    }

    private static async Task LoopAsync(HttpClient client, Func<long, HttpRequestMessage> next, ConcurrentQueue<(TimeSpan, bool, TimeSpan)> samples, Stopwatch clock, CancellationToken ending, TimeSpan pause)
    {
        // A random start makes it unlikely that the parallel loops send the same numbers; a long
        // keeps the count from overflowing past the int range.
        long number = Random.Shared.Next();
        while (!ending.IsCancellationRequested)
        {
            var sentAt = clock.Elapsed;
            bool ok;
            try
            {
                using var request = next(number++);
                // The ending token is not passed, so a call in flight at the end still finishes
                // and is recorded. A TaskCanceledException here therefore means the client's
                // timeout.
                using var answer = await client.SendAsync(request, CancellationToken.None);
                ok = answer.IsSuccessStatusCode;
            }
            catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
            {
                // A refused connection, a timeout and a non-success status all count as the same
                // failure. Another kind of exception would end this loop and surface when the
                // loops are awaited.
                ok = false;
            }

            samples.Enqueue((sentAt, ok, clock.Elapsed - sentAt));
            try
            {
                // Cancelling cuts the pause short, so a resting loop ends at once.
                await Task.Delay(pause, ending);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Blocks until the command exits, while the loops keep running on the thread pool. A non-zero
    /// exit code is only printed, and the measurement goes on.
    /// </summary>
    private static void Run(string command)
    {
        using var shell = Process.Start(new ProcessStartInfo("sh", ["-c", command]) { UseShellExecute = false }) ?? throw new InvalidOperationException("sh did not start.");
        shell.WaitForExit();
        if (shell.ExitCode != 0)
            Console.WriteLine($"outage: '{command}' exited with {shell.ExitCode}");
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;

namespace Lorvanta.Leaderboard.Benchmarks;

/// <summary>The same three phases as the own generator, sent by wrk (Debian's): each wrk thread takes its own share of
/// the load clients' tickets, and a write raises the best of a player only that thread writes for. With several
/// instances one wrk runs against each at the same time, and their rates are added up.</summary>
internal static partial class WrkPhase
{
    public static async Task<int> RunAllAsync(IReadOnlyList<Uri> servers, AuthenticationHeaderValue[] tickets, BenchOptions options, int firstValue)
    {
        var folder = Directory.CreateTempSubdirectory("lorvanta-wrk-").FullName;
        try
        {
            var ticketFile = Path.Combine(folder, "tickets");
            await File.WriteAllLinesAsync(ticketFile, tickets.Select(ticket => ticket.Parameter!));
            var threads = Math.Min(4, options.Connections);
            var failed = 0;
            foreach (var (name, method, path, body) in new[]
            {
                ("top-10 read", "GET", $"/api/leaderboard?statistic={BulkSeed.Statistic}&start=0&max=10", ""),
                ("around-player read", "GET", $"/api/leaderboard/around?statistic={BulkSeed.Statistic}&max=10", ""),
                ("score write", "POST", "/api/statistics", $$"""{"statistics":[{"name":"{{BulkSeed.Statistic}}","value":%d}]}"""),
            }.Where(phase => options.Runs(phase.Item1)))
            {
                Console.WriteLine($"wrk, {name}, {options.Connections} connections on {threads} threads per instance, {servers.Count} instance(s), {options.Seconds} s:");
                var runs = new List<Task<(int Failed, double PerSecond)>>();
                for (var instance = 0; instance < servers.Count; instance++)
                {
                    var script = Path.Combine(folder, $"{name.Replace(' ', '-')}-{instance}.lua");
                    await File.WriteAllTextAsync(script, Script(ticketFile, threads, instance * threads, servers.Count * threads, method, path, body, firstValue));
                    runs.Add(RunAsync(servers[instance], script, threads, options));
                }

                var done = await Task.WhenAll(runs);
                failed += done.Sum(run => run.Failed);
                if (servers.Count > 1)
                    Console.WriteLine($"wrk, {name}, all {servers.Count} instances: {done.Sum(run => run.PerSecond):N0} requests/s");
            }

            return failed;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<(int Failed, double PerSecond)> RunAsync(Uri server, string script, int threads, BenchOptions options)
    {
        using var wrk = Process.Start(new ProcessStartInfo("wrk",
        [
            "-t", threads.ToString(CultureInfo.InvariantCulture), "-c", options.Connections.ToString(CultureInfo.InvariantCulture),
            "-d", options.Seconds.ToString(CultureInfo.InvariantCulture) + "s", "--latency", "-s", script, server.ToString(),
        ]) { RedirectStandardOutput = true }) ?? throw new InvalidOperationException("wrk did not start.");
        var output = await wrk.StandardOutput.ReadToEndAsync();
        await wrk.WaitForExitAsync();
        Console.Write(output);
        var rate = RateLine().Match(output);
        return (wrk.ExitCode == 0 && !output.Contains("Non-2xx", StringComparison.Ordinal) ? 0 : 1,
            rate.Success ? double.Parse(rate.Groups[1].Value, CultureInfo.InvariantCulture) : 0);
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial System.Text.RegularExpressions.Regex RateLine();

    // Thread k of the n threads of all the wrk processes together (this process's first is firstThread) sends with tickets
    // k, k + n, k + 2n, ...; its values rise by n each time from firstValue + k, so every write beats the best of its player.
    private static string Script(string ticketFile, int threads, int firstThread, int allThreads, string method, string path, string body, int firstValue) =>
        $$"""
        local tickets, mine, sent, value = {}, {}, 0, 0
        for line in io.lines("{{ticketFile}}") do tickets[#tickets + 1] = line end
        local next_thread = 0
        function setup(thread)
          thread:set("id", {{firstThread}} + next_thread)
          next_thread = next_thread + 1
        end
        function init(args)
          for i = id + 1, #tickets, {{allThreads}} do mine[#mine + 1] = "Bearer " .. tickets[i] end
          value = {{firstValue}} + id
        end
        function request()
          sent = sent + 1
          value = value + {{allThreads}}
          local headers = { ["Authorization"] = mine[(sent % #mine) + 1], ["Content-Type"] = "application/json" }
          local body = nil
          if [[{{body}}]] ~= "" then body = string.format([[{{body}}]], value) end
          return wrk.format("{{method}}", "{{path}}", headers, body)
        end
        """;
}

/*
 * Drives four players past their rate limit on an in-process server and checks that the counters
 * scraped from /metrics rise by exactly the number of answers the client saw. Counters are
 * compared as the difference between a scrape before the logins and one after the last write,
 * since the process may have counted other writes earlier. PrometheusText.Parse reads both
 * scrapes, and Rise and Value pick the wanted series out of them.
 */
using System.Net;

namespace Lorvanta.Server.Tests.Operations;

/// <summary>The board's meters are process-wide, so these cases run while no other case writes.</summary>
[CollectionDefinition(nameof(MetricsTests), DisableParallelization = true)]
public sealed class MetricsCollection;

[Collection(nameof(MetricsTests))]
public sealed class MetricsTests
{
    [Fact]
    public async Task MetricsParseAsPrometheusTextAndCountEveryAcceptedWriteExactlyOnce()
    {
        using var server = new ServerHost(new Dictionary<string, string?> { ["Leaderboard:RateLimit:PlayerPerSecond"] = "5" });
        var client = server.CreateClient();
        var before = PrometheusText.Parse(await client.GetStringAsync("/metrics"));
        var players = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => server.LoginAsync($"metered-{i}")));

        // Raises, a lower value kept lower, and calls the limit refuses: only the stored ones count as accepted.
        var answers = new List<HttpStatusCode>();
        foreach (var player in players)
        {
            // Scores run 10, 20, 30, 40, then 1, then 60, so every fifth call sends a value below
            // an earlier one. Thirty calls in a row outrun 5 per second, which brings the
            // refusals.
            for (var value = 1; value <= 30; value++)
                answers.Add((await player.SendScoreAsync(value % 5 == 0 ? 1 : value * 10)).StatusCode);
        }

        var accepted = answers.Count(status => status == HttpStatusCode.OK);
        var refused = answers.Count(status => status == HttpStatusCode.TooManyRequests);
        // Both kinds of answer must occur, or the equalities below could hold at zero; the sum
        // rules out any third status.
        Assert.True(accepted > 0 && refused > 0 && accepted + refused == answers.Count, string.Join(",", answers));
        var after = PrometheusText.Parse(await client.GetStringAsync("/metrics"));

        Assert.Equal(accepted, Rise(before, after, "lorvanta_board_writes_total", ("outcome", "accepted")));
        Assert.Equal(refused, Rise(before, after, "lorvanta_http_refusals_total", ("status", "429"), ("reason", "player")));
        Assert.Equal(players.Length, Rise(before, after, "lorvanta_players_created_total"));
        Assert.Equal(4, Value(after, "lorvanta_board_players"));
        Assert.Contains(after, sample => sample.Name == "http_server_request_duration_seconds_count" && sample.Labels.GetValueOrDefault("http_route") == "/api/statistics");
        Assert.Contains(after, sample => sample.Name == "lorvanta_index_rebuilds_total" && sample.Labels["cause"] == "start");
    }

    private static double Rise(List<(string Name, Dictionary<string, string> Labels, double Value)> before,
        List<(string Name, Dictionary<string, string> Labels, double Value)> after, string name, params (string Key, string Value)[] labels) =>
        Value(after, name, labels) - Value(before, name, labels);

    /// <summary>
    /// No matching sample sums to 0, so Rise also works for a counter that first appears after the
    /// writes. Labels not asked for are ignored, and series that differ only in those are added up.
    /// </summary>
    private static double Value(List<(string Name, Dictionary<string, string> Labels, double Value)> samples, string name, params (string Key, string Value)[] labels) =>
        samples.Where(sample => sample.Name == name && labels.All(label => sample.Labels.GetValueOrDefault(label.Key) == label.Value)).Sum(sample => sample.Value);
}

/*
 * Calls HttpBackend with a message handler in place of the network and compares what it would have
 * sent. RecordingHandler turns each request into one line of text, adds it to the list the test
 * passed in, and returns an answer the backend can read, so that a run of calls goes through to
 * the end. The tests then compare those lines whole, or parse the JSON in them to see how
 * statistics were split over calls.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Lorvanta.Backend;
using Lorvanta.Engine.Backend;

namespace Lorvanta.Tools.Tests.Leaderboard;

/// <summary>The game's HTTP requests, byte for byte as installed games send them and running servers read them.</summary>
public sealed class RequestShapeTests
{
    [Fact]
    public async Task EveryCallSendsTheShapeTheServerReads()
    {
        var sent = new List<string>();
        using var backend = Recording(sent);

        await backend.LoginAsync("device-0123456789abcdef", createAccount: true, "SE", CancellationToken.None);
        await backend.LoginAsync("device-0123456789abcdef", createAccount: false, null, CancellationToken.None);
        await backend.UpdateStatisticsAsync("ticket", [new StatisticUpdate(TestBoards.Statistic, 120)], CancellationToken.None);
        await backend.SetDisplayNameAsync("ticket", "Zed", CancellationToken.None);
        await backend.GetLeaderboardAsync("ticket", TestBoards.Statistic, 0, 10, CancellationToken.None);
        await backend.GetAroundAsync("ticket", TestBoards.Statistic, 10, CancellationToken.None);

        // The comparison is exact, down to the order of the JSON properties and of the query.
        // Logins carry no ticket, and a missing country is written as null, not left out.
        Assert.Equal(
        [
            """POST /api/login {"customId":"device-0123456789abcdef","createAccount":true,"country":"SE"}""",
            """POST /api/login {"customId":"device-0123456789abcdef","createAccount":false,"country":null}""",
            """POST /api/statistics Bearer ticket {"statistics":[{"name":"PokerVaduvo","value":120}]}""",
            """PUT /api/player/name Bearer ticket {"displayName":"Zed"}""",
            "GET /api/leaderboard?statistic=PokerVaduvo&start=0&max=10 Bearer ticket",
            "GET /api/leaderboard/around?statistic=PokerVaduvo&max=10 Bearer ticket",
        ], sent);
    }

    /// <summary>
    /// A call takes at most ten statistics, so 11 go as 10 and 1, and 25 as 10, 10 and 5.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(10, new[] { 10 })]
    [InlineData(11, new[] { 10, 1 })]
    [InlineData(25, new[] { 10, 10, 5 })]
    public async Task StatisticsGoInAsFewCallsAsTheServerTakes(int count, int[] perCall)
    {
        var sent = new List<string>();
        using var backend = Recording(sent);
        // Each statistic has its own name and value, so one that is lost, sent twice or out of
        // order breaks the last comparison.
        var statistics = Enumerable.Range(1, count).Select(i => new StatisticUpdate($"S{i}", i)).ToList();

        await backend.UpdateStatisticsAsync("ticket", statistics, CancellationToken.None);

        // The body starts at the first brace, since the method, path and ticket before it contain
        // none.
        var batches = sent.Select(call => JsonDocument.Parse(call[call.IndexOf('{', StringComparison.Ordinal)..]).RootElement.GetProperty("statistics")).ToList();
        Assert.Equal(perCall, batches.Select(batch => batch.GetArrayLength()));
        Assert.Equal(statistics, batches.SelectMany(batch => batch.EnumerateArray()).Select(item => new StatisticUpdate(item.GetProperty("name").GetString()!, item.GetProperty("value").GetInt32())));
    }

    /// <summary>
    /// The host is never contacted, because the handler answers every request itself.
    /// </summary>
    private static HttpBackend Recording(List<string> sent) => new(new Uri("http://board.test/"), new RecordingHandler(sent));

    private sealed class RecordingHandler(List<string> sent) : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var body = request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken);
            var ticket = request.Headers.Authorization is { } authorization ? $"{authorization.Scheme} {authorization.Parameter}" : null;
            // Absent parts are dropped before joining, so a GET becomes method, path and ticket
            // with no gap where the body would be.
            sent.Add(string.Join(' ', new[] { request.Method.Method, request.RequestUri!.PathAndQuery, ticket, body }.Where(part => part is not null)));
            // A login has to bring a player and a ticket, and a list its entries, or the backend
            // throws and the recording stops there. The other calls are content with an empty
            // object.
            var answer = request.RequestUri.AbsolutePath switch
            {
                "/api/login" => """{"playerId":"p","sessionTicket":"ticket"}""",
                "/api/leaderboard" or "/api/leaderboard/around" => """{"entries":[]}""",
                _ => "{}",
            };
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(answer, Encoding.UTF8, "application/json") };
        }
    }
}

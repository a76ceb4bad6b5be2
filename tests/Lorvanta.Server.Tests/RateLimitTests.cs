using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Lorvanta.Server.Tests;

public sealed class RateLimitTests
{
    [Fact]
    public async Task APlayerOverTheRateGets429WhileOtherPlayersGoOn()
    {
        using var server = new ServerHost(new Dictionary<string, string?> { ["Leaderboard:RateLimit:PlayerPerSecond"] = "1" });
        var busy = await server.LoginAsync("busy");
        var calm = await server.LoginAsync("calm");

        var answers = new List<HttpResponseMessage>();
        for (var call = 0; call < 6; call++)
            answers.Add(await busy.SendScoreAsync(call));

        // The bucket holds twice the rate per second: two calls pass, the rest of the burst is refused.
        Assert.Equal(HttpStatusCode.OK, answers[0].StatusCode);
        // Only the first and last answers are checked, since a slow run may refill the bucket and
        // shift the point where refusals begin.
        var refused = answers.Last();
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.True(refused.Headers.RetryAfter is not null);
        Assert.Equal("tooManyRequests", (await refused.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        // This call comes while the other player is over the limit, so it passes only if players
        // are counted apart.
        Assert.Equal(HttpStatusCode.OK, (await calm.SendScoreAsync(1)).StatusCode);
    }

    /// <summary>On Redis the player's bucket is one for every instance: calls spread over two instances for three seconds
    /// get no more through than calls to one would (the burst and the rate over that time), give or take the tenth of a
    /// second in which each instance counts alone.</summary>
    [SkippableFact]
    public async Task APlayersCallsCountOnEveryInstanceAlike()
    {
        TestBoards.Skip(TestBoards.PostgresRedis);
        using var folder = new TempFolder();
        var options = TestBoards.Options(TestBoards.PostgresRedis, folder);
        var shared = ServerHost.SharedBoardSettings(options);
        shared["Leaderboard:RateLimit:PlayerPerSecond"] = "5";
        using var first = new ServerHost(shared);
        using var second = new ServerHost(shared);
        var player = await first.LoginAsync("busy");
        var calm = await second.LoginAsync("calm");
        var onSecond = second.CreateClient();
        onSecond.DefaultRequestHeaders.Authorization = new("Bearer", player.Ticket);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var answers = new List<HttpResponseMessage>();
        for (var call = 0; clock.Elapsed < TimeSpan.FromSeconds(3); call++)
        {
            answers.Add(await (call % 2 == 0 ? player.Client : onSecond).GetAsync($"/api/leaderboard?statistic={TestBoards.Statistic}"));
            await Task.Delay(20);
        }

        var seconds = clock.Elapsed.TotalSeconds;

        // One instance alone lets the burst of 10 through and 5 a second after it; each counting its own, two let
        // twice that through.
        var passed = answers.Count(answer => answer.StatusCode == HttpStatusCode.OK);
        Assert.True(answers.Count > 60, $"only {answers.Count} calls were sent");
        Assert.InRange(passed, 10, 10 + (int)Math.Ceiling(seconds * 5) + 5);
        Assert.All(answers, answer => Assert.Contains(answer.StatusCode, new[] { HttpStatusCode.OK, HttpStatusCode.TooManyRequests }));
        var refused = answers.Last(answer => answer.StatusCode == HttpStatusCode.TooManyRequests);
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        Assert.Equal("tooManyRequests", (await refused.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        // Another player's bucket is their own.
        Assert.Equal(HttpStatusCode.OK, (await calm.Client.GetAsync($"/api/leaderboard?statistic={TestBoards.Statistic}")).StatusCode);
    }

    [Theory]
    [InlineData("3", 3)]
    [InlineData("0", 10)]
    public async Task LoginsAreLimitedPerClientAddressUnlessTheLimitIs0(string perMinute, int allowed)
    {
        using var server = new ServerHost(new Dictionary<string, string?> { ["Leaderboard:RateLimit:LoginPerMinute"] = perMinute });
        var client = server.CreateClient();

        var statuses = new List<HttpStatusCode>();
        // Each login uses another device but the same client, so a limit per device would refuse
        // none of them.
        for (var login = 0; login < 10; login++)
            statuses.Add((await client.PostAsJsonAsync("/api/login", new { customId = TestDevices.Id("device" + login), createAccount = true })).StatusCode);

        Assert.Equal(allowed, statuses.Count(status => status == HttpStatusCode.OK));
        // With "3", logins 0 to 2 pass and 3 to 9 must get 429; with "0" all ten pass and nothing
        // is left to check here.
        Assert.All(statuses.Skip(allowed), status => Assert.Equal(HttpStatusCode.TooManyRequests, status));
    }
}

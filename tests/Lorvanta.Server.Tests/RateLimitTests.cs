/*
 * Checks the score limit per player and the login limit per client address, each on a server where
 * ServerHost's other limits stay at 0. Calls go out one after another, so the early ones use up
 * the allowance and the later ones must be refused.
 */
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

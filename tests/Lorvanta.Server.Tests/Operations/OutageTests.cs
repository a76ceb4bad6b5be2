using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Lorvanta.Reliability.Service;

namespace Lorvanta.Server.Tests.Operations;

/// <summary>A PostgreSQL or a Redis of the test's own going away under a running server: what still answers, what is
/// refused and how, and what the server does once it is back.</summary>
public sealed class OutageTests
{
    [SkippableFact]
    public async Task WhilePostgresIsAwayReadsAnswerFromRedisAndWritesAnswer503WithRetryAfterThenBothGoOnWithoutARebuild()
    {
        Skip.If(ServiceRig.Missing is not null, ServiceRig.Missing);
        await using var rig = ServiceRig.Start();
        using var folder = new TempFolder();
        await using var server = await LiveServer.StartAsync(folder.Path, "--Leaderboard:Postgres=" + rig.Postgres.ConnectionString, "--Leaderboard:Redis=" + rig.Redis.Endpoint);
        var leader = await server.LoginAsync("outage-leader");
        var second = await server.LoginAsync("outage-second");
        (await leader.SendScoreAsync(2100)).EnsureSuccessStatusCode();
        (await second.SendScoreAsync(1500)).EnsureSuccessStatusCode();
        Assert.Equal(2, (await leader.TopAsync()).Length);
        // On no list read so far: its row must still come without the database.
        var newcomer = await server.LoginAsync("outage-newcomer");
        (await newcomer.SendScoreAsync(900)).EnsureSuccessStatusCode();

        rig.Postgres.Stop();
        try
        {
            // Lists, windows and the public page still answer, from Redis and what the instance keeps.
            for (var read = 0; read < 5; read++)
            {
                Assert.Equal([2100, 1500, 900], (await leader.TopAsync()).Select(entry => entry.GetProperty("value").GetInt32()));
                var around = await second.Client.GetFromJsonAsync<JsonElement>($"/api/leaderboard/around?statistic={TestBoards.Statistic}&max=1");
                Assert.Equal(1, around.GetProperty("entries")[0].GetProperty("position").GetInt32());
                Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/")).StatusCode);
            }

            var refused = await second.SendScoreAsync(1600);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            Assert.NotNull(refused.Headers.RetryAfter);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Client.GetAsync("/health/ready")).StatusCode);
        }
        finally
        {
            rig.Postgres.Resume();
        }

        // Back: the write goes through and the very next read shows it, the index never having been taken down.
        var accepted = await SendUntilAcceptedAsync(second, 2150);
        Assert.Equal(HttpStatusCode.OK, accepted);
        Assert.Equal([second.PlayerId, leader.PlayerId, newcomer.PlayerId], (await leader.TopAsync()).Select(entry => entry.GetProperty("playerId").GetString()));
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health/ready")).StatusCode);
    }

    // The pool's connections cut by the restart are found broken one by one: a write may meet one first.
    private static async Task<HttpStatusCode> SendUntilAcceptedAsync(Player player, int value)
    {
        var status = HttpStatusCode.ServiceUnavailable;
        for (var attempt = 0; attempt < 20 && status == HttpStatusCode.ServiceUnavailable; attempt++)
        {
            status = (await player.SendScoreAsync(value)).StatusCode;
            if (status == HttpStatusCode.ServiceUnavailable)
                await Task.Delay(100);
        }

        return status;
    }
}

using System.Net;
using Lorvanta.Reliability.Service;

namespace Lorvanta.Server.Tests.Operations;

/// <summary>Health as a load balancer and an operator read it, on a PostgreSQL and a Redis of the test's own.</summary>
public sealed class ReadinessTests
{
    [SkippableFact]
    public async Task WithRedisStoppedReadyAnswers503AtOnceAndComesBackOnceTheIndexIsRebuiltWhileLiveStaysUp()
    {
        Skip.If(ServiceRig.Missing is not null, ServiceRig.Missing);
        await using var rig = ServiceRig.Start();
        using var folder = new TempFolder();
        await using var server = await LiveServer.StartAsync(folder.Path, "--Leaderboard:Postgres=" + rig.Postgres.ConnectionString, "--Leaderboard:Redis=" + rig.Redis.Endpoint);
        var player = await server.LoginAsync("ready-player");
        (await player.SendScoreAsync(2100)).EnsureSuccessStatusCode();
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health/ready")).StatusCode);
        // What the game reads stays as it was.
        Assert.Equal("""{"status":"ok"}""", await server.Client.GetStringAsync("/health"));

        rig.Redis.Stop();
        // A load balancer waits a second at most: past that the call fails here.
        using (var impatient = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = new Uri(server.Address), Timeout = TimeSpan.FromSeconds(1) })
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await impatient.GetAsync("/health/ready")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health/live")).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Client.GetAsync("/")).StatusCode);

        // Redis comes back empty; readiness itself starts the rebuild and answers 200 once it is done.
        rig.Redis.Resume();
        var statuses = new List<HttpStatusCode>();
        for (var attempt = 0; attempt < 300 && statuses.LastOrDefault() != HttpStatusCode.OK; attempt++)
        {
            statuses.Add((await server.Client.GetAsync("/health/ready")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health/live")).StatusCode);
            await Task.Delay(100);
        }

        Assert.Equal(HttpStatusCode.OK, statuses[^1]);
        Assert.Equal(2100, Assert.Single(await player.TopAsync()).GetProperty("value").GetInt32());
    }

    [SkippableFact]
    public async Task WithRedisHungReadyAnswers503WithinASecondAndComesBackWithoutARebuildOnceRedisAnswersAgain()
    {
        Skip.If(ServiceRig.Missing is not null, ServiceRig.Missing);
        await using var rig = ServiceRig.Start();
        using var folder = new TempFolder();
        await using var server = await LiveServer.StartAsync(folder.Path, "--Leaderboard:Postgres=" + rig.Postgres.ConnectionString, "--Leaderboard:Redis=" + rig.Redis.Endpoint);
        var player = await server.LoginAsync("hung-player");
        (await player.SendScoreAsync(2100)).EnsureSuccessStatusCode();
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health/ready")).StatusCode);
        var rebuildsBefore = await RebuildsAsync(rig.Redis.Endpoint);

        rig.Redis.Pause();
        try
        {
            // Its connections stay open and nothing answers on them; a load balancer waits a second at most, and probes
            // keep coming while the first checks still hang.
            using var impatient = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = new Uri(server.Address), Timeout = TimeSpan.FromSeconds(1) };
            var probes = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => impatient.GetAsync("/health/ready")));
            Assert.All(probes, probe => Assert.Equal(HttpStatusCode.ServiceUnavailable, probe.StatusCode));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await impatient.GetAsync("/health/ready")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await impatient.GetAsync("/health/live")).StatusCode);
        }
        finally
        {
            rig.Redis.Continue();
        }

        // Redis kept everything: ready again, and the board as it was, without being rebuilt.
        var statuses = new List<HttpStatusCode>();
        for (var attempt = 0; attempt < 100 && statuses.LastOrDefault() != HttpStatusCode.OK; attempt++)
        {
            statuses.Add((await server.Client.GetAsync("/health/ready")).StatusCode);
            await Task.Delay(100);
        }

        Assert.Equal(HttpStatusCode.OK, statuses[^1]);
        Assert.Equal(2100, Assert.Single(await player.TopAsync()).GetProperty("value").GetInt32());
        Assert.Equal(rebuildsBefore, await RebuildsAsync(rig.Redis.Endpoint));
    }

    /// <summary>How many times Redis has put a rebuilt board in place (the rebuild's last step renames its fresh keys).</summary>
    private static async Task<string> RebuildsAsync(string endpoint)
    {
        await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(endpoint + ",allowAdmin=true");
        var stats = (await redis.GetServers()[0].ExecuteAsync("INFO", "commandstats")).ToString()!;
        return stats.Split('\n').FirstOrDefault(line => line.StartsWith("cmdstat_rename:", StringComparison.Ordinal))?.Split(',')[0] ?? "none";
    }
}

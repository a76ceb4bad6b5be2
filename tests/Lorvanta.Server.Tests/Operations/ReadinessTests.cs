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
}

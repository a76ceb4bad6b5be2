/*
 * Gives the ranking tests a change feed on a Redis connection of its own, so that several
 * instances can be run side by side and cut off one at a time. OpenAsync connects and starts the
 * feed; a test then waits with AllLiveAsync before it relies on changes being heard, and disposes
 * the instance at the end. The unique client name set on opening is what KillSubscriptionAsync
 * later searches for.
 */
using Lorvanta.Leaderboard.Ranking;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Tests.Ranking;

/// <summary>One instance's view of a board's Redis: its own connection, named so that a test can cut it, and its feed.</summary>
internal sealed class FeedInstance : IAsyncDisposable
{
    private readonly ConnectionMultiplexer connection;
    private readonly string name;

    private FeedInstance(ConnectionMultiplexer connection, string name, RedisChangeFeed feed)
    {
        this.connection = connection;
        this.name = name;
        Feed = feed;
    }

    public RedisChangeFeed Feed { get; }

    public IDatabase Database => connection.GetDatabase();

    public static async Task<FeedInstance> OpenAsync(string prefix, ILogger? logger = null, string? redis = null)
    {
        var name = "feed-test-" + Guid.NewGuid().ToString("N");
        // Without an endpoint of its own the caller must have made sure that the shared Redis is
        // configured, since a null here is not handled.
        var configuration = ConfigurationOptions.Parse(redis ?? ExternalServices.Instance.Redis!);
        configuration.ClientName = name;
        // The client refuses CLIENT LIST and CLIENT KILL without this, and KillSubscriptionAsync
        // needs both.
        configuration.AllowAdmin = true;
        var connection = await ConnectionMultiplexer.ConnectAsync(configuration);
        var feed = new RedisChangeFeed(connection, prefix, logger ?? NullLogger.Instance);
        feed.Start();
        return new FeedInstance(connection, name, feed);
    }

    public static Task AllLiveAsync(params FeedInstance[] instances) =>
        UntilAsync(() => instances.All(instance => instance.Feed.Live), "every feed to hear itself");

    /// <summary>
    /// Checks the condition about every 10 ms and gives up after 30 seconds. An exception thrown by
    /// the condition ends the wait, so callers catch those they expect.
    /// </summary>
    public static async Task UntilAsync(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("Gave up waiting for " + what);
            await Task.Delay(10);
        }
    }

    /// <summary>Runs a change script; answers the number Redis gave the change, 0 when it changed nothing.</summary>
    public async Task<long> ChangeAsync(string script)
    {
        var answer = await Feed.ChangeAsync(Database, script, [], []);
        return RedisChangeFeed.Changed(answer) ? (long)answer[0] : 0;
    }

    /// <summary>Cuts this instance's subscription connection from the server's side, as a network fault would.</summary>
    public async Task KillSubscriptionAsync()
    {
        var server = connection.GetServers()[0];
        // The connection that carries commands has the same name, so the subscription count picks
        // out the one to cut and leaves the other alone.
        var subscribed = (await server.ClientListAsync()).Where(client => client.Name == name && client.SubscriptionCount > 0).ToArray();
        // Without a match nothing would be cut, and the test would go on as if it had been.
        Assert.NotEmpty(subscribed);
        foreach (var client in subscribed)
            await server.ClientKillAsync(client.Id);
    }

    public async ValueTask DisposeAsync()
    {
        // The feed works over the connection, so it is stopped first.
        await Feed.DisposeAsync();
        await connection.DisposeAsync();
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;

namespace Lorvanta.Server.Tests.Operations;

/// <summary>Players each sending a rising score as fast as answers come, until stopped; every acknowledged value is
/// kept with the moment its answer arrived. Failed calls (the server going away) are counted, not retried.</summary>
internal sealed class WriteLoad : IAsyncDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly List<Task> writers = [];
    private readonly ConcurrentDictionary<string, ConcurrentQueue<(int Value, long At)>> acknowledged = new();
    private int failures;
    private int serverErrors;

    private WriteLoad()
    {
    }

    public int Failures => failures;

    /// <summary>Calls the server answered with a 5xx: a call it took and could not finish.</summary>
    public int ServerErrors => serverErrors;

    /// <summary>Logs <paramref name="players"/> players in at <paramref name="address"/> and starts their writes.</summary>
    public static async Task<WriteLoad> StartAsync(string address, int players)
    {
        var load = new WriteLoad();
        for (var i = 0; i < players; i++)
        {
            var player = await Player.LoginAsync(new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(30) }, $"load-{i}");
            load.acknowledged[player.PlayerId] = new ConcurrentQueue<(int, long)>();
            load.writers.Add(Task.Run(() => load.WriteAsync(player.Client, player.PlayerId)));
        }

        return load;
    }

    /// <summary>Each player's highest value acknowledged before <paramref name="moment"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    public Dictionary<string, int> AcknowledgedBefore(long moment) =>
        acknowledged.ToDictionary(player => player.Key, player => player.Value.Where(ack => ack.At < moment).Select(ack => ack.Value).DefaultIfEmpty(0).Max());

    public int AcknowledgedAfter(long moment) => acknowledged.Values.Sum(acks => acks.Count(ack => ack.At >= moment));

    public async Task StopAsync()
    {
        await stop.CancelAsync();
        await Task.WhenAll(writers);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        stop.Dispose();
    }

    private async Task WriteAsync(HttpClient client, string playerId)
    {
        using (client)
        {
            for (var value = 1; !stop.IsCancellationRequested; value++)
            {
                try
                {
                    var answer = await client.PostAsJsonAsync("/api/statistics", new { statistics = new[] { new { name = TestBoards.Statistic, value } } }, stop.Token);
                    if (answer.IsSuccessStatusCode)
                        acknowledged[playerId].Enqueue((value, Stopwatch.GetTimestamp()));
                    else if ((int)answer.StatusCode >= 500)
                        Interlocked.Increment(ref serverErrors);
                    else
                        Interlocked.Increment(ref failures);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                    return;
                }
                catch (HttpRequestException)
                {
                    // The server is going away; the next call tries a new connection, and a refused one comes back quickly.
                    Interlocked.Increment(ref failures);
                    await Task.Delay(20);
                }
            }
        }
    }
}

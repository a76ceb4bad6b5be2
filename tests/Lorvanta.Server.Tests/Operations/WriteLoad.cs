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

    private WriteLoad()
    {
    }

    public int Failures => failures;

    /// <summary>Logs <paramref name="players"/> players in at <paramref name="address"/> and starts their writes.</summary>
    public static async Task<WriteLoad> StartAsync(string address, int players)
    {
        var load = new WriteLoad();
        for (var i = 0; i < players; i++)
        {
            var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(30) };
            var login = await (await client.PostAsJsonAsync("/api/login", new { customId = TestDevices.Id($"load-{i}"), createAccount = true })).EnsureSuccessStatusCode()
                .Content.ReadFromJsonAsync<System.Text.Json.JsonElement>();
            client.DefaultRequestHeaders.Authorization = new("Bearer", login.GetProperty("sessionTicket").GetString());
            var playerId = login.GetProperty("playerId").GetString()!;
            load.acknowledged[playerId] = new ConcurrentQueue<(int, long)>();
            load.writers.Add(Task.Run(() => load.WriteAsync(client, playerId)));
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
                    var answer = await client.PostAsJsonAsync("/api/statistics", new { statistics = new[] { new { name = "PokerVaduvo", value } } }, stop.Token);
                    if (answer.IsSuccessStatusCode)
                        acknowledged[playerId].Enqueue((value, Stopwatch.GetTimestamp()));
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

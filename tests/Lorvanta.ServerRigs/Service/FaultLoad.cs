using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Lorvanta.Reliability.Service;

/// <summary>
/// Players writing ever higher scores and reading their own place and the top, each in a closed loop over one or more
/// server instances, while a fault is made. It keeps what was acknowledged to each player and checks every answered
/// read against it: a player's own row never shows less than that player's last acknowledged score.
/// </summary>
public sealed class FaultLoad
{
    private readonly HttpClient[] instances;
    private readonly Player[] players;
    private readonly Counts counts;

    private FaultLoad(HttpClient[] instances, Player[] players)
    {
        this.instances = instances;
        this.players = players;
        counts = new Counts(instances.Length);
    }

    public IReadOnlyList<Player> Players => players;

    public Counts Figures => counts;

    public static async Task<FaultLoad> LogInAsync(HttpClient[] instances, int playerCount)
    {
        var players = new Player[playerCount];
        for (var i = 0; i < playerCount; i++)
        {
            var answer = await instances[0].PostAsJsonAsync("/api/login", new { customId = $"fault-player-device-{i}", createAccount = true });
            answer.EnsureSuccessStatusCode();
            var login = await answer.Content.ReadFromJsonAsync<JsonElement>();
            players[i] = new Player(login.GetProperty("playerId").GetString()!, new AuthenticationHeaderValue("Bearer", login.GetProperty("sessionTicket").GetString()));
        }

        return new FaultLoad(instances, players);
    }

    /// <summary>Runs every player's loop until <paramref name="stop"/> fires; the players spread over the instances call by call.</summary>
    public Task RunAsync(CancellationToken stop) =>
        Task.WhenAll(players.Select((player, i) => Task.Run(() => PlayAsync(player, i, stop), CancellationToken.None)));

    /// <summary>Waits until every instance that is up answers reads again (the index rebuilt), at most <paramref name="limit"/>.</summary>
    public async Task<bool> WaitUntilServingAsync(IEnumerable<int> up, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        foreach (var instance in up)
        {
            while (true)
            {
                using var request = Around(players[0]);
                try
                {
                    using var answer = await instances[instance].SendAsync(request);
                    if (answer.IsSuccessStatusCode)
                        break;
                }
                catch (Exception exception) when (Unreachable.Is(exception))
                {
                    // Not up yet.
                }

                if (DateTime.UtcNow > deadline)
                    return false;
                await Task.Delay(100);
            }
        }

        return true;
    }

    /// <summary>After the fault: each player's row as the given instance ranks it, against what was acknowledged.</summary>
    public async Task<(int Lost, int Wrong)> CheckAcknowledgedAsync(int instance, Func<string, Task<long?>> storedValue)
    {
        var lost = 0;
        var wrong = 0;
        foreach (var player in players)
        {
            var stored = await storedValue(player.PlayerId) ?? 0;
            if (stored < player.Acknowledged)
                lost++;
            using var request = Around(player);
            using var answer = await instances[instance].SendAsync(request);
            var ranked = answer.IsSuccessStatusCode ? OwnValue(await answer.Content.ReadFromJsonAsync<JsonElement>(), player) : null;
            if (ranked != stored)
                wrong++;
        }

        return (lost, wrong);
    }

    private async Task PlayAsync(Player player, int index, CancellationToken stop)
    {
        for (var call = index; !stop.IsCancellationRequested; call++)
        {
            var instance = call % instances.Length;
            switch (call % 3)
            {
                case 0:
                    await WriteAsync(player, instance);
                    break;
                case 1:
                    await ReadOwnAsync(player, instance);
                    break;
                default:
                    await ReadTopAsync(player, instance);
                    break;
            }
        }
    }

    private async Task WriteAsync(Player player, int instance)
    {
        var value = Interlocked.Increment(ref player.Sent);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/statistics")
        {
            Headers = { Authorization = player.Ticket },
            Content = new StringContent($$"""{"statistics":[{"name":"{{ServiceRig.Statistic}}","value":{{value}}}]}""", Encoding.UTF8, "application/json"),
        };
        if (await SendAsync(request, instance) is not { } answer)
            return;
        using (answer)
        {
            if (answer.IsSuccessStatusCode)
            {
                Interlocked.Increment(ref counts.AcknowledgedWrites);
                lock (player)
                    player.Acknowledged = Math.Max(player.Acknowledged, value);
            }
        }
    }

    private async Task ReadOwnAsync(Player player, int instance)
    {
        long acknowledged;
        lock (player)
            acknowledged = player.Acknowledged;
        using var request = Around(player);
        if (await SendAsync(request, instance) is not { } answer)
            return;
        using (answer)
        {
            if (!answer.IsSuccessStatusCode)
                return;
            var own = OwnValue(await answer.Content.ReadFromJsonAsync<JsonElement>(), player);
            if (acknowledged > 0 && (own is null || own < acknowledged))
                Interlocked.Increment(ref counts.WrongReads);
        }
    }

    private async Task ReadTopAsync(Player player, int instance)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/api/leaderboard?statistic={ServiceRig.Statistic}&start=0&max=10") { Headers = { Authorization = player.Ticket } };
        if (await SendAsync(request, instance) is not { } answer)
            return;
        using (answer)
        {
            if (!answer.IsSuccessStatusCode)
                return;
            var entries = (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("entries").EnumerateArray().ToArray();
            var ordered = entries.Select((e, i) => e.GetProperty("position").GetInt32() == i).All(ok => ok)
                && entries.Zip(entries.Skip(1)).All(pair => pair.First.GetProperty("value").GetInt64() >= pair.Second.GetProperty("value").GetInt64());
            if (!ordered)
                Interlocked.Increment(ref counts.WrongReads);
        }
    }

    /// <summary>Sends and counts the answer; a connection that fails (a killed instance) counts against that instance.</summary>
    private async Task<HttpResponseMessage?> SendAsync(HttpRequestMessage request, int instance)
    {
        HttpResponseMessage answer;
        try
        {
            answer = await instances[instance].SendAsync(request);
        }
        catch (Exception exception) when (Unreachable.Is(exception))
        {
            Interlocked.Increment(ref counts.ConnectionFailures[instance]);
            return null;
        }

        Interlocked.Increment(ref counts.Answers[instance]);
        if (answer.StatusCode == HttpStatusCode.ServiceUnavailable)
        {
            Interlocked.Increment(ref counts.Unavailable);
            if (answer.Headers.RetryAfter is null)
                Interlocked.Increment(ref counts.UnavailableWithoutRetryAfter);
        }
        else if (!answer.IsSuccessStatusCode)
        {
            Interlocked.Increment(ref counts.UnexpectedStatuses);
        }

        return answer;
    }

    private static HttpRequestMessage Around(Player player) =>
        new(HttpMethod.Get, $"/api/leaderboard/around?statistic={ServiceRig.Statistic}&max=1") { Headers = { Authorization = player.Ticket } };

    private static long? OwnValue(JsonElement answer, Player player) =>
        answer.GetProperty("entries").EnumerateArray().Where(e => e.GetProperty("playerId").GetString() == player.PlayerId)
            .Select(e => (long?)e.GetProperty("value").GetInt64()).FirstOrDefault();

#pragma warning disable CA1051 // Fields, so that the loops can count with Interlocked.
    public sealed class Player(string playerId, AuthenticationHeaderValue ticket)
    {
        public long Sent;
        public long Acknowledged;

        public string PlayerId { get; } = playerId;

        public AuthenticationHeaderValue Ticket { get; } = ticket;
    }

    /// <summary>What the load saw; fields so that the loops can count with Interlocked.</summary>
    public sealed class Counts(int instances)
    {
        public long AcknowledgedWrites;
        public long Unavailable;
        public long UnavailableWithoutRetryAfter;
        public long UnexpectedStatuses;
        public long WrongReads;
        public readonly long[] Answers = new long[instances];
        public readonly long[] ConnectionFailures = new long[instances];
    }
#pragma warning restore CA1051
}

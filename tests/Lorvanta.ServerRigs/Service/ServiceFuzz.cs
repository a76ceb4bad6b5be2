/*
 * Drives a seeded stream of malformed or hostile requests at a real server and judges two things:
 * whether an answer was a 5xx, and whether rows belonging to other players moved. RunAsync starts
 * a rig, prepares several players with a score and a name, then logs in the player whose tickets
 * the requests use. It snapshots the prepared players' rows, lets parallel workers share out the
 * request numbers, snapshots again and compares. Setup has to finish before the first snapshot,
 * and the workers before the second, or ordinary writes would show up as damage. The snapshots and
 * the expired ticket go straight to PostgreSQL, past the server.
 */
using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Npgsql;

namespace Lorvanta.Reliability.Service;

/// <summary>What a fuzz run saw: answers by status, the first requests that drew a 5xx, and whether any player other
/// than the ticket's changed.</summary>
public sealed record FuzzReport(int Requests, int Seed, IReadOnlyDictionary<int, int> Statuses, IReadOnlyList<string> ServerErrors,
    int NotSent, int OthersChanged, TimeSpan Elapsed)
{
    /// <summary>
    /// Sums the counts, not the distinct codes: 200x90, 500x2 and 503x1 give 3.
    /// </summary>
    public int FiveHundreds => Statuses.Where(s => s.Key >= 500).Sum(s => s.Value);

    /// <summary>
    /// Requests refused with a 4xx, and those counted in NotSent, do not fail a run.
    /// </summary>
    public bool Passed => FiveHundreds == 0 && OthersChanged == 0;

    public override string ToString() =>
        $"service fuzz, seed {Seed}: {Requests:N0} requests in {Elapsed.TotalSeconds:F1} s, {FiveHundreds} answered 5xx, " +
        $"{OthersChanged} other players changed; statuses {string.Join(", ", Statuses.OrderBy(s => s.Key).Select(s => $"{s.Key}x{s.Value}"))}" +
        (NotSent > 0 ? $"; {NotSent} refused by the client library before sending" : "") +
        string.Concat(ServerErrors.Select(e => "\n  5xx: " + e));
}

/// <summary>Hostile requests from one attacker against a real server on the rig's PostgreSQL and Redis, with other
/// players on the board whose stored rows must come through unchanged.</summary>
public static class ServiceFuzz
{
    private const int Victims = 4;
    private const int Workers = 8;

    /// <summary>
    /// The same seed and count hand FuzzRequests.Make the same seed and number pairs, but eight
    /// workers send them, so their arrival order can differ between runs.
    /// </summary>
    public static async Task<FuzzReport> RunAsync(int requests, int seed)
    {
        var clock = Stopwatch.StartNew();
        await using var rig = ServiceRig.Start();
        var client = await rig.StartInProcessAsync();
        var victimIds = new List<long>();
        for (var i = 0; i < Victims; i++)
        {
            var victim = await LogInAsync(client, "fuzz-victim-device-" + i, "RS");
            victimIds.Add(long.Parse(victim.PlayerId, System.Globalization.CultureInfo.InvariantCulture));
            // The victims get 500, 1000, 1500 and 2000, so each has a statistic row of its own to
            // compare. A refused setup call throws here rather than leaving the snapshot short of
            // rows.
            using var score = new HttpRequestMessage(HttpMethod.Post, "/api/statistics")
            {
                Headers = { Authorization = new("Bearer", victim.Ticket) },
                Content = JsonContent.Create(new { statistics = new[] { new { name = ServiceRig.Statistic, value = 500 * (i + 1) } } }),
            };
            (await client.SendAsync(score)).EnsureSuccessStatusCode();
            using var name = new HttpRequestMessage(HttpMethod.Put, "/api/player/name")
            {
                Headers = { Authorization = new("Bearer", victim.Ticket) },
                Content = JsonContent.Create(new { displayName = "Victim " + i }),
            };
            (await client.SendAsync(name)).EnsureSuccessStatusCode();
        }

        // This player's id stays out of victimIds, so whatever the requests do to its own account
        // is not counted as a change.
        var attacker = await LogInAsync(client, "fuzz-attacker-device", null);
        var tickets = new FuzzRequests.Tickets(attacker.Ticket, await ExpiredTicketAsync(rig, attacker.PlayerId));
        // Taken after the last setup write and before any worker starts, so each later difference
        // falls within the fuzzing.
        var before = await SnapshotAsync(rig, victimIds);

        var statuses = new ConcurrentDictionary<int, int>();
        var serverErrors = new ConcurrentQueue<string>();
        var notSent = 0;
        // Starts at -1 because Interlocked.Increment returns the new value: the first worker to
        // ask gets 0 and the last number used is requests - 1. Each number goes to exactly one
        // worker, and a count of zero sends nothing.
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, Workers).Select(_ => Task.Run(async () =>
        {
            int number;
            while ((number = Interlocked.Increment(ref next)) < requests)
            {
                using var request = FuzzRequests.Make(seed, number, tickets);
                // Described before sending, because HttpClient resolves a relative URI against its
                // base address and writes the result back into the request.
                var described = $"#{number} {request.Method} {request.RequestUri}";
                try
                {
                    // A timeout surfaces as TaskCanceledException, which the filter below does not
                    // catch. That worker's task then fails, and WhenAll throws once the other
                    // workers have ended.
                    using var answer = await client.SendAsync(request);
                    var status = (int)answer.StatusCode;
                    statuses.AddOrUpdate(status, 1, (_, count) => count + 1);
                    // Limits how many answer bodies are kept for the report; the tally above still
                    // counts each 5xx answer.
                    if (status >= 500 && serverErrors.Count < 10)
                        serverErrors.Enqueue($"{described} -> {status} {await answer.Content.ReadAsStringAsync()}");
                }
                catch (Exception exception) when (exception is HttpRequestException or InvalidOperationException or FormatException)
                {
                    // A header value the client library itself will not put on the wire.
                    Interlocked.Increment(ref notSent);
                }
            }
        })));

        var after = await SnapshotAsync(rig, victimIds);
        // Counts rows rather than players: a row that is gone or differs counts once, and so does
        // a row that is new. One victim with a changed name and an extra ticket gives 2.
        var changed = before.Count(row => !after.TryGetValue(row.Key, out var now) || now != row.Value) + after.Keys.Except(before.Keys).Count();
        return new FuzzReport(requests, seed, statuses, [.. serverErrors], notSent, changed, clock.Elapsed);
    }

    /// <summary>
    /// Creates the account on first use of the custom id. The player id comes back as a string,
    /// which callers parse when they need the database's number.
    /// </summary>
    private static async Task<(string PlayerId, string Ticket)> LogInAsync(HttpClient client, string customId, string? country)
    {
        var answer = await client.PostAsJsonAsync("/api/login", new { customId, createAccount = true, country });
        answer.EnsureSuccessStatusCode();
        var login = await answer.Content.ReadFromJsonAsync<JsonElement>();
        return (login.GetProperty("playerId").GetString()!, login.GetProperty("sessionTicket").GetString()!);
    }

    /// <summary>A ticket of the attacker's that expired an hour ago, put straight into the database as a login would have.</summary>
    private static async Task<string> ExpiredTicketAsync(ServiceRig rig, string playerId)
    {
        var ticket = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        await using var connection = new NpgsqlConnection(rig.Postgres.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("INSERT INTO tickets (ticket_hash, player_id, expires_at) VALUES (@hash, @player, @expires)", connection);
        // The table holds the SHA-256 of the ticket's UTF-8 text, not of the 32 random bytes
        // behind it, so the hash must be taken over the encoded string that the client will send.
        command.Parameters.AddWithValue("hash", SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));
        command.Parameters.AddWithValue("player", long.Parse(playerId, System.Globalization.CultureInfo.InvariantCulture));
        // Expiry is stored as Unix time in milliseconds.
        command.Parameters.AddWithValue("expires", DateTimeOffset.UtcNow.AddHours(-1).ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync();
        return ticket;
    }

    /// <summary>Everything stored about the given players: account, name, country, statistic rows and tickets.</summary>
    private static async Task<Dictionary<string, string>> SnapshotAsync(ServiceRig rig, List<long> players)
    {
        // Keys carry the table's name in front, so equal keys from two tables cannot overwrite
        // each other.
        var rows = new Dictionary<string, string>();
        await using var connection = new NpgsqlConnection(rig.Postgres.ConnectionString);
        await connection.OpenAsync();
        // Each query returns a key column and a value column, both text, which the reader loop
        // relies on. The coalesce matters: in PostgreSQL, joining text with NULL gives NULL, and
        // GetString would throw on it for a player without a country.
        foreach (var (table, sql) in new[]
        {
            ("players", "SELECT id::text, encode(custom_id_hash, 'hex') || '|' || display_name || '|' || coalesce(country, '') FROM players WHERE id = ANY(@ids)"),
            ("statistic_values", "SELECT statistic || ':' || player_id, value || '|' || reached FROM statistic_values WHERE player_id = ANY(@ids)"),
            ("tickets", "SELECT encode(ticket_hash, 'hex'), player_id || '|' || expires_at FROM tickets WHERE player_id = ANY(@ids)"),
        })
        {
            await using var command = new NpgsqlCommand(sql, connection);
            command.Parameters.AddWithValue("ids", players.ToArray());
            // Disposed at the end of each pass, since a connection allows one open reader at a
            // time.
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                rows[table + ":" + reader.GetString(0)] = reader.GetString(1);
        }

        return rows;
    }
}

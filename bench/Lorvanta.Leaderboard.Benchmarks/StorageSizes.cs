/*
 * Prints storage figures to the console from two short-lived connections, first Redis and then
 * PostgreSQL; it only reads, so it can run both before and after the load to show growth.
 */
using Npgsql;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Benchmarks;

/// <summary>What the board takes in its stores once seeded and indexed: Redis's memory (the whole server's, and each of
/// the board's big keys by <c>MEMORY USAGE</c>) and PostgreSQL's tables with their indexes.</summary>
internal static class StorageSizes
{
    public static async Task PrintAsync(string postgres, string redis, string prefix)
    {
        // StackExchange.Redis refuses INFO unless the connection allows admin commands.
        await using var connection = await ConnectionMultiplexer.ConnectAsync(redis + ",allowAdmin=true");
        var server = connection.GetServers()[0];
        // The colon in the prefix keeps out lines such as used_memory_human, and Trim removes the
        // carriage return that Split leaves.
        var memory = (await server.InfoRawAsync("memory"))!.Split('\n').FirstOrDefault(line => line.StartsWith("used_memory:", StringComparison.Ordinal))?.Trim();
        Console.WriteLine($"Redis {memory} bytes in all");
        var database = connection.GetDatabase();
        foreach (var key in new[] { $"{prefix}:{BulkSeed.Statistic}:ranks", $"{prefix}:{BulkSeed.Statistic}:members", $"{prefix}:profiles" })
        {
            var usage = await database.ExecuteAsync("MEMORY", "USAGE", key, "SAMPLES", "1000");
            // The ranks are a sorted set and the other two keys are hashes; asking with the wrong
            // type's command would fail.
            var count = key.EndsWith(":ranks", StringComparison.Ordinal) ? await database.SortedSetLengthAsync(key) : await database.HashLengthAsync(key);
            // A missing key gives a null reply and counts as 0 bytes.
            var bytes = usage.IsNull ? 0 : (long)usage;
            Console.WriteLine($"Redis {key}: {count:N0} entries, {bytes:N0} bytes ({(count == 0 ? 0 : bytes / (double)count):F0} bytes each)");
        }

        await using var sql = new NpgsqlConnection(postgres);
        await sql.OpenAsync();
        // The schema comes from the connection's search path, and reltuples is PostgreSQL's
        // estimate, not an exact count.
        await using var command = new NpgsqlCommand(
            """
            SELECT c.relname, pg_total_relation_size(c.oid), pg_relation_size(c.oid), c.reltuples::bigint FROM pg_class c
            WHERE c.relkind = 'r' AND c.relnamespace = current_schema()::regnamespace ORDER BY 2 DESC LIMIT 4
            """, sql);
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            Console.WriteLine($"PostgreSQL {reader.GetString(0)}: {reader.GetInt64(3):N0} rows, {reader.GetInt64(2):N0} bytes of table, {reader.GetInt64(1):N0} with indexes and TOAST");
    }
}

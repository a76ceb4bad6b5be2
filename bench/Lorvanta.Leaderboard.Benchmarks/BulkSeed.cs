using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Lorvanta.Leaderboard.Benchmarks;

/// <summary>Puts a million players with values straight into the database, far faster than a million logins would.
/// Player i (from 1) gets a random value; its reached number is i, so ties have a known order. Each name is stored with
/// its look-alike keys, as a rename stores it, so the server has no keys to fill in while it is measured.</summary>
internal static class BulkSeed
{
    public const int MaxValue = 10_000_000;
    internal const string Statistic = "PokerVaduvo";

    public static void Sqlite(string file, int players)
    {
        var random = new Random(11);
        using var connection = new SqliteConnection($"Data Source={file}");
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using var player = connection.CreateCommand();
        player.CommandText = "INSERT INTO players (id, custom_id_hash, display_name, country, created_at, name_key, name_shape) VALUES ($id, $hash, $name, 'RS', 0, $key, $shape)";
        var playerId = player.Parameters.Add("$id", SqliteType.Integer);
        var hash = player.Parameters.Add("$hash", SqliteType.Blob);
        var name = player.Parameters.Add("$name", SqliteType.Text);
        var key = player.Parameters.Add("$key", SqliteType.Text);
        var shape = player.Parameters.Add("$shape", SqliteType.Text);
        using var value = connection.CreateCommand();
        value.CommandText = $"INSERT INTO statistic_values (statistic, player_id, value, reached) VALUES ('{Statistic}', $id, $value, $id)";
        var valueId = value.Parameters.Add("$id", SqliteType.Integer);
        var valueValue = value.Parameters.Add("$value", SqliteType.Integer);
        for (var i = 1; i <= players; i++)
        {
            playerId.Value = i;
            hash.Value = RandomNumberGenerator.GetBytes(32);
            name.Value = "Seeded " + i;
            (key.Value, shape.Value) = Rules.DisplayNameRules.Keys("Seeded " + i);
            player.ExecuteNonQuery();
            valueId.Value = i;
            valueValue.Value = random.Next(MaxValue);
            value.ExecuteNonQuery();
        }

        // The next write takes a number after every seeded one, as it would after that many real writes.
        using (var counter = connection.CreateCommand())
        {
            counter.CommandText = "UPDATE lorvanta_meta SET value = (SELECT MAX(reached) FROM statistic_values) WHERE name = 'reached'";
            counter.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>Makes every stored value old enough that any raise passes the rules' limits, so that the load's writes move
    /// players in the index as a board of long-playing players does, instead of being held.</summary>
    public static async Task AllowAnyRaiseAsync(System.Data.Common.DbConnection connection)
    {
        await using (connection)
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // Only the load clients' own values: the seeded ones are 0 already, and rewriting ten million rows takes minutes.
            command.CommandText = "UPDATE statistic_values SET accepted_at = 0 WHERE accepted_at <> 0";
            command.CommandTimeout = 0;
            await command.ExecuteNonQueryAsync();
        }
    }

    public static void Postgres(string connectionString, int players)
    {
        var random = new Random(11);
        // Ten million rows take longer than a command's usual limit, more so while the database is busy.
        using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { CommandTimeout = 0 }.ConnectionString);
        connection.Open();
        // A fresh schema hands out identities 1, 2, ... in the order of the copy.
        using (var import = connection.BeginBinaryImport("COPY players (custom_id_hash, display_name, country, created_at, name_key, name_shape) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 1; i <= players; i++)
            {
                import.StartRow();
                import.Write(RandomNumberGenerator.GetBytes(32), NpgsqlTypes.NpgsqlDbType.Bytea);
                import.Write("Seeded " + i, NpgsqlTypes.NpgsqlDbType.Text);
                import.Write("RS", NpgsqlTypes.NpgsqlDbType.Text);
                import.Write(0L, NpgsqlTypes.NpgsqlDbType.Bigint);
                var keys = Rules.DisplayNameRules.Keys("Seeded " + i);
                import.Write(keys.Folded, NpgsqlTypes.NpgsqlDbType.Text);
                import.Write(keys.Shape, NpgsqlTypes.NpgsqlDbType.Text);
            }

            import.Complete();
        }

        using (var import = connection.BeginBinaryImport("COPY statistic_values (statistic, player_id, value, reached) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 1; i <= players; i++)
            {
                import.StartRow();
                import.Write(Statistic, NpgsqlTypes.NpgsqlDbType.Text);
                import.Write((long)i, NpgsqlTypes.NpgsqlDbType.Bigint);
                import.Write(random.Next(MaxValue), NpgsqlTypes.NpgsqlDbType.Integer);
                import.Write((long)i, NpgsqlTypes.NpgsqlDbType.Bigint);
            }

            import.Complete();
        }

        using var finish = connection.CreateCommand();
        finish.CommandText = $"SELECT setval('statistic_reached', {players + 1}); ANALYZE players; ANALYZE statistic_values;";
        finish.ExecuteNonQuery();
    }
}

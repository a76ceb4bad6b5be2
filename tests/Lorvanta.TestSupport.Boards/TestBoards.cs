using Lorvanta.Leaderboard;
using Lorvanta.Leaderboard.ScaleOut;
using Npgsql;

namespace Lorvanta.TestSupport;

/// <summary>The two setups every rule is tested on: SQLite with the in-process index, PostgreSQL with Redis.</summary>
public static class TestBoards
{
    public const string Sqlite = "SQLite + in-process";
    public const string PostgresRedis = "PostgreSQL + Redis";

    /// <summary>The game's statistic, the one the board accepts by default.</summary>
    public const string Statistic = "PokerVaduvo";

    public static TheoryData<string> Backends => [Sqlite, PostgresRedis];

    /// <summary>Options for a board of its own: a fresh SQLite file, or a fresh PostgreSQL schema and Redis key prefix.
    /// Call <see cref="Skip"/> first in the test.</summary>
    public static LeaderboardOptions Options(string backend, TempFolder folder, TimeProvider? clock = null)
    {
        var options = new LeaderboardOptions { DataFolder = folder.Path, Clock = clock ?? TimeProvider.System };
        if (backend == Sqlite)
            return options;

        var services = ExternalServices.Instance;
        var schema = "t" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(services.Postgres))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"CREATE SCHEMA {schema}";
            command.ExecuteNonQuery();
        }

        var connectionString = new NpgsqlConnectionStringBuilder(services.Postgres) { SearchPath = schema }.ConnectionString;
        return options with { Postgres = connectionString, Redis = services.Redis, RedisKeyPrefix = schema };
    }

    /// <summary>Skips a PostgreSQL + Redis case, saying why, where those servers are missing.</summary>
    public static void Skip(string backend)
    {
        if (backend == PostgresRedis)
            Xunit.Skip.If(ExternalServices.Instance.Missing is not null, ExternalServices.Instance.Missing);
    }

    public static Task<LeaderboardService> OpenAsync(string backend, TempFolder folder, TimeProvider? clock = null)
    {
        Skip(backend);
        return ScaleOutBoard.OpenAsync(Options(backend, folder, clock));
    }
}

using System.Data.Common;
using Lorvanta.Leaderboard.Rules;
using Lorvanta.Leaderboard.Storage;
using Lorvanta.Leaderboard.Telemetry;

namespace Lorvanta.Leaderboard.Tests.Storage;

/// <summary>A fresh database of one backend opened as the service's store, without the service around it, so that a test
/// can hand a batch of its own choosing to the writers inside one transaction.</summary>
internal sealed class OpenStore : IAsyncDisposable
{
    private readonly TempFolder folder;

    private OpenStore(TempFolder folder, SqlDialect dialect)
    {
        this.folder = folder;
        Dialect = dialect;
        Store = new LeaderboardStore(dialect, new ScoreRules(ScoreRules.DefaultIdleCap), new BoardMetrics());
    }

    public SqlDialect Dialect { get; }

    public LeaderboardStore Store { get; }

    public static async Task<OpenStore> OpenAsync(string backend)
    {
        TestBoards.Skip(backend);
        var folder = new TempFolder();
        var options = TestBoards.Options(backend, folder);
        var store = new OpenStore(folder, backend == TestBoards.Sqlite ? new SqliteDialect(options.SqliteFile) : new PostgresDialect(options.Postgres!));
        await store.Store.MigrateAsync("test key", CancellationToken.None);
        return store;
    }

    /// <summary>Runs <paramref name="work"/> in one committed transaction, as a batch runs.</summary>
    public async Task<T> InTransactionAsync<T>(Func<SqlSession, Task<T>> work)
    {
        await using var connection = await Dialect.OpenAsync(CancellationToken.None);
        await using var transaction = await connection.BeginTransactionAsync();
        var result = await work(new SqlSession(connection, transaction));
        await transaction.CommitAsync();
        return result;
    }

    /// <summary>Every row a query answers, each as its columns' values in text.</summary>
    public Task<List<string>> RowsAsync(string sql) =>
        InTransactionAsync(session => session.ListAsync(sql, Row));

    public async ValueTask DisposeAsync()
    {
        await Store.DisposeAsync();
        folder.Dispose();
    }

    private static string Row(DbDataReader reader) =>
        string.Join(" | ", Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "null" : Convert.ToString(reader.GetValue(i) is byte[] bytes ? Convert.ToHexString(bytes) : reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)));
}

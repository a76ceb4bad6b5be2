using System.Data.Common;
using System.Globalization;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>Statements on one open connection, inside a transaction or not; every value from outside travels as a parameter.
/// A batch's session may carry <paramref name="commit"/>: its last command then commits too.</summary>
internal readonly struct SqlSession(DbConnection connection, DbTransaction? transaction, CommitWithLast? commit = null)
{
    /// <summary>The batch's last statements, followed by the commit where the session carries one: a round trip fewer
    /// a batch, and the batch's owner does not commit again.</summary>
    public string Last(string sql)
    {
        if (commit is null)
            return sql;
        commit.Sent = true;
        return sql + "\nCOMMIT;";
    }

    public DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public async Task<T?> ScalarAsync<T>(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        var result = await command.ExecuteScalarAsync().ConfigureAwait(false);
        return result is null or DBNull ? default : (T)Convert.ChangeType(result, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), CultureInfo.InvariantCulture);
    }

    /// <summary>The first row read by <paramref name="read"/>, or null when there is none.</summary>
    public Task<T?> FirstAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
        where T : struct => FirstAsync(sql, read, false, parameters);

    /// <summary>The first row of the last statement's result read by <paramref name="read"/>, after the result of a first
    /// statement when <paramref name="afterFirstResult"/>; null when there is none.</summary>
    public async Task<T?> FirstAsync<T>(string sql, Func<DbDataReader, T> read, bool afterFirstResult, params (string Name, object? Value)[] parameters)
        where T : struct
    {
        await using var command = Command(sql, parameters);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        if (afterFirstResult && !await reader.NextResultAsync().ConfigureAwait(false))
            return null;
        return await reader.ReadAsync().ConfigureAwait(false) ? read(reader) : null;
    }

    public async Task<List<T>> ListAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var rows = new List<T>();
        while (await reader.ReadAsync().ConfigureAwait(false))
            rows.Add(read(reader));
        return rows;
    }

    /// <summary>The rows of the statement that answers columns after <paramref name="skipped"/> others that do.</summary>
    public async Task<List<T>> ListAfterAsync<T>(string sql, int skipped, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var rows = new List<T>();
        do
        {
            // A statement without columns answers no result on one driver and an empty one on another.
            if (reader.FieldCount == 0 || skipped-- > 0)
                continue;
            while (await reader.ReadAsync().ConfigureAwait(false))
                rows.Add(read(reader));
            break;
        }
        while (await reader.NextResultAsync().ConfigureAwait(false));
        return rows;
    }
}

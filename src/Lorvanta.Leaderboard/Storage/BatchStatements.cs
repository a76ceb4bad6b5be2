namespace Lorvanta.Leaderboard.Storage;

/// <summary>Statements gathered to go to the database in one round trip, with the tables of rows they act on.</summary>
internal sealed class BatchStatements(SqlDialect dialect)
{
    private readonly List<string> statements = [];
    private readonly List<(string Name, object? Value)> parameters = [];

    public string Sql => string.Join('\n', statements);

    public (string Name, object? Value)[] Parameters => [.. parameters];

    /// <summary>The rows as a table for a statement's FROM clause (<see cref="SqlDialect.Table"/>).</summary>
    public string Table(BatchRows rows)
    {
        var (table, rowParameters) = dialect.Table(rows);
        parameters.AddRange(rowParameters);
        return table;
    }

    public void Add(string statement) => statements.Add(statement);
}

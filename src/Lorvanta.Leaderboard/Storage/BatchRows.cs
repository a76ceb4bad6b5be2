namespace Lorvanta.Leaderboard.Storage;

/// <summary>
/// Rows sent with a statement as a table of their own (<see cref="SqlDialect.Table"/>), so that a whole batch is read or
/// written by one statement rather than one statement per request. Each column is an array of one value per row (long,
/// int, string or byte[]); the table also numbers its rows in the column <c>ord</c>, in array order.
/// </summary>
internal sealed class BatchRows(string name)
{
    private readonly List<(string Name, Array Values)> columns = [];

    public string Name { get; } = name;

    public int Count => columns.Count == 0 ? 0 : columns[0].Values.Length;

    public IReadOnlyList<(string Name, Array Values)> Columns => columns;

    public BatchRows With(string column, Array values)
    {
        if (columns.Count > 0 && values.Length != Count)
            throw new ArgumentException("Every column holds one value per row.", nameof(values));
        columns.Add((column, values));
        return this;
    }
}

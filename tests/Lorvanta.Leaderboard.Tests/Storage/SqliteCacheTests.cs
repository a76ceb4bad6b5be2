/*
 * Opens connections through the SQLite dialect and reads the page cache size back, with the
 * constructor's default and with a given size, and checks that sizes below one are refused at
 * construction.
 */
using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard.Tests.Storage;

/// <summary>SQLite's page cache per connection is a setting: the server's default holds a million players' indexes, the game's own board keeps a small one.</summary>
public sealed class SqliteCacheTests
{
    [Theory]
    [InlineData(null, 32 * 1024)]
    [InlineData(2048, 2048)]
    public async Task EveryConnectionRunsWithTheCacheTheOptionsGive(int? kibibytes, long expected)
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "board.db");
        var dialect = kibibytes is { } size ? new SqliteDialect(file, size) : new SqliteDialect(file);

        // The cache size lasts only as long as its connection, so the second round fails if only
        // the first open applies it.
        foreach (var _ in Enumerable.Range(0, 2))
        {
            await using var connection = await dialect.OpenAsync(CancellationToken.None);
            await using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA cache_size;";
            // SQLite reports a size set in KiB as a negative number: 2048 reads back as -2048.
            Assert.Equal(-expected, Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ACacheOfNoPagesIsRefused(int kibibytes)
    {
        using var folder = new TempFolder();
        Assert.Throws<ArgumentOutOfRangeException>(() => new SqliteDialect(Path.Combine(folder.Path, "board.db"), kibibytes));
    }
}

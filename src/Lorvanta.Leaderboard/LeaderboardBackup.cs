using Microsoft.Data.Sqlite;

namespace Lorvanta.Leaderboard;

/// <summary>A consistent copy of the SQLite database while servers keep writing to it: SQLite's online backup reads one
/// snapshot of the file (in WAL mode the writers go on meanwhile), so the copy holds every write committed before it
/// began and nothing half-written. A copy of the file itself can lose the writes still in the WAL file beside it.</summary>
public static class LeaderboardBackup
{
    /// <summary>Copies the database of <paramref name="options"/> to <paramref name="destination"/>, which must not exist;
    /// the copy is written beside it first (mode 0600) and renamed into place when whole.</summary>
    public static void CopySqlite(LeaderboardOptions options, string destination)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!string.IsNullOrWhiteSpace(options.Postgres))
            throw new InvalidOperationException("This board is on PostgreSQL: back it up with pg_dump, and keep the identifier key with it.");
        var source = options.SqliteFile;
        if (!File.Exists(source))
            throw new FileNotFoundException($"There is no database at {source}.", source);
        var target = Path.GetFullPath(destination);
        if (File.Exists(target))
            throw new IOException($"{target} exists already; the backup writes only a new file.");

        var partial = target + ".partial";
        File.Delete(partial);
        // The copy holds what the database does (hashed device identifiers, tickets): the service's user's alone.
        Storage.PrivateFiles.File(partial);
        using (var from = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString()))
        using (var to = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
        {
            from.Open();
            to.Open();
            from.BackupDatabase(to);
            // One file to keep: the copy leaves WAL mode, so no -wal file beside it holds part of it.
            using var command = to.CreateCommand();
            command.CommandText = "PRAGMA journal_mode=DELETE;";
            command.ExecuteNonQuery();
        }

        File.Move(partial, target);
    }
}

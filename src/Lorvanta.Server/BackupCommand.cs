using Lorvanta.Leaderboard;

using Lorvanta.Server.Settings;

namespace Lorvanta.Server;

/// <summary><c>Lorvanta.Server backup FILE [--Name=value …]</c>: a consistent copy of the SQLite database of the data
/// folder the settings name, taken while servers keep running on it.</summary>
internal static class BackupCommand
{
    public static int Run(string[] args)
    {
        if (args is not [var file, .. var options] || file.StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("usage: Lorvanta.Server backup FILE [--Leaderboard:DataFolder=FOLDER …]");
            return 2;
        }

        var settings = ServerSettings.From(ServerApp.ReadSettings(options));
        try
        {
            LeaderboardBackup.CopySqlite(settings.Leaderboard, file);
        }
        catch (Exception exception) when (exception is IOException or InvalidOperationException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine("backup failed: " + exception.Message);
            return 1;
        }

        Console.Error.WriteLine($"backed up {settings.Leaderboard.Database ?? "leaderboard.db"} to {Path.GetFullPath(file)}");
        return 0;
    }
}

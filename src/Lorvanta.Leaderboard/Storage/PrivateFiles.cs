namespace Lorvanta.Leaderboard.Storage;

/// <summary>The database and the identifier key are readable by the service's user alone (mode 0600, the folder 0700),
/// also when an older version left them open to others.</summary>
internal static class PrivateFiles
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static FileStreamOptions CreateNew() =>
        OperatingSystem.IsWindows()
            ? new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write }
            : new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnly };

    public static void Folder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        Directory.CreateDirectory(path, OwnerOnly | UnixFileMode.UserExecute);
    }

    /// <summary>Makes the file if it is missing and closes it to others; SQLite gives its journal files the same mode.</summary>
    public static void File(string path)
    {
        if (!System.IO.File.Exists(path))
        {
            try
            {
                using var created = new FileStream(path, CreateNew());
            }
            catch (IOException) when (System.IO.File.Exists(path))
            {
                // Another instance made it first.
            }
        }

        Restrict(path);
        foreach (var journal in new[] { path + "-wal", path + "-shm", path + "-journal" })
        {
            if (System.IO.File.Exists(journal))
                Restrict(journal);
        }
    }

    public static void Restrict(string path)
    {
        if (!OperatingSystem.IsWindows())
            System.IO.File.SetUnixFileMode(path, OwnerOnly);
    }
}

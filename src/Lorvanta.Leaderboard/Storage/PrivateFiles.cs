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

    private const UnixFileMode OwnerFolder = OwnerOnly | UnixFileMode.UserExecute;
    private const UnixFileMode OthersAndGroup = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Makes the folder 0700; one that exists open to others is closed, or refused when that cannot be done.</summary>
    public static void Folder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        var folder = Directory.CreateDirectory(path, OwnerFolder);
        if ((folder.UnixFileMode & OthersAndGroup) == 0)
            return;
        try
        {
            folder.UnixFileMode = OwnerFolder;
        }
        catch (Exception exception) when (exception is UnauthorizedAccessException or IOException)
        {
            throw new InvalidOperationException(
                $"The data folder {folder.FullName} is open to other users (mode {Octal(folder.UnixFileMode)}) and cannot be closed: {exception.Message} " +
                $"Make it the service's own with mode 0700 (chmod 700 {folder.FullName}), or choose another folder.", exception);
        }
    }

    /// <summary>The permission bits as chmod writes them, 0755.</summary>
    public static string Octal(UnixFileMode mode) => "0" + Convert.ToString((int)mode & 0x1FF, 8);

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

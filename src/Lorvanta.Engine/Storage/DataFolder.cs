namespace Lorvanta.Engine.Storage;

/// <summary>Where the game keeps its data: the user's data folder unless a folder is given.</summary>
public static class DataFolder
{
    private const string WriteCheckName = "write-check.tmp";

    /// <summary>$XDG_DATA_HOME/lorvanta or ~/.local/share/lorvanta on Linux, the platform's own folder elsewhere.</summary>
    public static string Default =>
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify) is { Length: > 0 } userData
            ? Path.Combine(userData, "lorvanta")
            : throw new IOException("no user data folder is known (HOME is not set)");

    /// <summary>
    /// Makes the folder, takes its lock, and checks that a file can be written and forced to disk in it. A
    /// folder that cannot be made (a file in the way) has no path; one that cannot be written (read-only,
    /// full) can still be read. Throws <see cref="DataFolderInUseException"/>, having written nothing, when
    /// another game runs on the folder.
    /// </summary>
    public static DataFolderState Open(string? overrideFolder)
    {
        var named = string.IsNullOrWhiteSpace(overrideFolder) ? "the user's data folder" : overrideFolder;
        string folder;
        try
        {
            folder = Path.GetFullPath(string.IsNullOrWhiteSpace(overrideFolder) ? Default : overrideFolder);
            named = folder;
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFolderState(null, false, Unusable(named, FileInTheWay(named) ?? ex.Message));
        }

        var folderLock = DataFolderLock.Take(folder, out var lockFailure);
        var check = Path.Combine(folder, WriteCheckName);
        try
        {
            using (var stream = OwnFile.CreateNew(check))
            {
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }

            File.Delete(check);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            OwnFile.TryDelete(check);
            return new DataFolderState(folder, false, Unusable(folder, $"files cannot be written there ({ex.Message.TrimEnd('.')})")) { Lock = folderLock };
        }

        // Without its lock a second game could write over this one's saves.
        return lockFailure is null
            ? new DataFolderState(folder, true, null) { Lock = folderLock }
            : new DataFolderState(folder, false, Unusable(folder, lockFailure));
    }

    private static string Unusable(string folder, string reason) =>
        $"Lorvanta cannot keep its data in {folder}: {reason.TrimEnd('.')}. The game runs in memory: nothing of this session will be saved.";

    /// <summary>The file that stands where the folder or one of its parents should be, the usual cause.</summary>
    private static string? FileInTheWay(string folder)
    {
        for (var path = folder; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (File.Exists(path) || (Path.Exists(path) && !Directory.Exists(path)))
            {
                return path == folder ? $"{path} is a file, not a folder" : $"{path} is a file, so no folder can be made in it";
            }
        }

        return null;
    }
}

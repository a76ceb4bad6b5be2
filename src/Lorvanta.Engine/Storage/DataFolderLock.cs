namespace Lorvanta.Engine.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on <see cref="FileName"/>, held by the open file for the
/// whole game. The system lets go of it when the process ends however it ends (a crash, SIGKILL, a power
/// cut), so a stale lock never keeps the next launch out and the file's presence means nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lorvanta.lock";

    private readonly FileStream file;

    private DataFolderLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the folder's lock before anything is written there. Throws <see cref="DataFolderInUseException"/>
    /// when another game holds it; returns null with the reason when the folder cannot hold a lock file.
    /// </summary>
    public static DataFolderLock? Take(string folder, out string? failure)
    {
        var path = Path.Combine(folder, FileName);
        failure = null;
        try
        {
            OwnFile.RemoveLink(path);

            // FileShare.None is an exclusive flock on Unix (and a sharing lock on Windows); reading is enough
            // to take it, so the lock file of a read-only folder still keeps a second game out.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
        }
        catch (IOException ex) when (HeldElsewhere(ex))
        {
            throw new DataFolderInUseException(folder, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = $"its lock file {path} cannot be opened ({ex.Message.TrimEnd('.')})";
            return null;
        }
    }

    public void Dispose() => file.Dispose();

    // What the system reports when another open file holds the lock: EWOULDBLOCK (11 on Linux, 35 on
    // macOS and the BSDs), or a sharing violation on Windows.
    private static bool HeldElsewhere(IOException ex) =>
        ex.HResult == (OperatingSystem.IsLinux() ? 11 : OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : 35);
}

namespace Lorvanta.Engine.Storage;

/// <summary>
/// One game per data folder, held for the whole game and let go by the system when the process ends however
/// it ends (a crash, SIGKILL, a power cut), so a stale lock never keeps the next launch out. On Linux the lock
/// is on the folder itself (an exclusive flock on an open descriptor of it): no file stands for it, so deleting
/// one cannot take it away. Elsewhere it is on <see cref="FileName"/>, opened exclusively: Windows does not let
/// a file open that way be deleted, and where it can be (macOS) the folder lock is what a later build adds.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lorvanta.lock";

    private readonly IDisposable held;

    private DataFolderLock(IDisposable held) => this.held = held;

    /// <summary>
    /// Whether the folder's path still leads to the folder locked. A folder renamed or moved away while the game
    /// runs takes the lock with it, and a second game may then lock a new folder under the old name: writes by
    /// the old name would land in that game's folder. Where only a lock file is held, the answer is always yes.
    /// </summary>
    public bool StillAt(string folder) =>
        held is not UnixFiles.SafeFolderHandle handle || (UnixFiles.IdentityOf(handle) is { } locked && UnixFiles.IdentityOf(folder) == locked);

    /// <summary>
    /// Takes the folder's lock before anything is written there. Throws <see cref="DataFolderInUseException"/>
    /// when another game holds it; returns null with the reason when the folder cannot be locked.
    /// </summary>
    public static DataFolderLock? Take(string folder, out string? failure) =>
        UnixFiles.Available ? LockFolder(folder, out failure) : LockFile(folder, out failure);

    public void Dispose() => held.Dispose();

    private static DataFolderLock? LockFolder(string folder, out string? failure)
    {
        failure = null;
        var handle = UnixFiles.OpenFolder(folder, out var openError);
        if (handle is null)
        {
            failure = $"the folder cannot be opened to lock it (error {openError})";
            return null;
        }

        var error = UnixFiles.TryLock(handle);
        if (error == 0)
        {
            return new DataFolderLock(handle);
        }

        handle.Dispose();
        if (error == UnixFiles.WouldBlock)
        {
            throw new DataFolderInUseException(folder, new IOException("another process holds the folder's lock"));
        }

        failure = $"the folder cannot be locked (error {error})";
        return null;
    }

    private static DataFolderLock? LockFile(string folder, out string? failure)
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

    // What the system reports when another open file holds the lock: EWOULDBLOCK (35 on macOS and the BSDs),
    // or a sharing violation on Windows.
    private static bool HeldElsewhere(IOException ex) =>
        ex.HResult == (OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : 35);
}

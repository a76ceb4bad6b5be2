namespace Lorvanta.Engine.Storage;

/// <summary>
/// The free room on the disk of the data folder, shared by everything the game writes there. The store's
/// saves come first: the log and the board inside the game leave room for them, so a nearly full disk
/// costs the log its lines and the board its writes before it costs the player a save.
/// </summary>
public static class DiskRoom
{
    /// <summary>What the log leaves free: a few saves of the store, its temporary copy and the other small files, in whole blocks.</summary>
    public const long LogReserve = 32 * 1024;

    /// <summary>What the board inside the game needs free to open: its database, journal and index grow by pages of their own.</summary>
    public const long BoardReserve = 1024 * 1024;

    /// <summary>The bytes free for this user on the disk that holds the path, or null when the system cannot say.</summary>
    public static long? Free(string path)
    {
        try
        {
            return new DriveInfo(path).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Whether writing that many bytes still leaves <paramref name="reserve"/> free; true when the room is unknown.</summary>
    public static bool Leaves(string path, long bytes, long reserve) => Free(path) is not { } free || free - bytes >= reserve;
}

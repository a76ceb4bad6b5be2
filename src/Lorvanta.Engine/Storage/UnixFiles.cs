using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Lorvanta.Engine.Storage;

/// <summary>
/// What .NET's file API does not say or do on Linux: how many names a file has, a lock on a folder itself,
/// forcing a folder's entries (a rename) to disk, and a data-only sync. Elsewhere each answers that it
/// cannot, and the callers keep to what .NET offers.
/// </summary>
internal static partial class UnixFiles
{
    private const string LibC = "libc.so.6";
    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxTypeAndLinks = 0x1 | 0x4;
    private const uint StatxInode = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const int StatxInodeOffset = 32;
    private const int StatxDeviceOffset = 136;
    private const int StatxBytes = 256;
    private const int StatxLinksOffset = 16;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int SymbolicLink = 0xA000;
    private const int ReadOnlyCloseOnExec = 0x80000;
    private const int LockExclusiveNoWait = 2 | 4;

    /// <summary>EWOULDBLOCK: another open file holds the lock.</summary>
    public const int WouldBlock = 11;

    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>What stands under the name, not following a link: null when nothing does or the system cannot say.</summary>
    public static NameInfo? Look(string path)
    {
        if (!Available)
        {
            return null;
        }

        Span<byte> buffer = stackalloc byte[StatxBytes];
        if (Statx(AtCurrentFolder, path, AtSymlinkNoFollow, StatxTypeAndLinks, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            return null;
        }

        var mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer[StatxModeOffset..]) & TypeMask;
        var links = BinaryPrimitives.ReadUInt32LittleEndian(buffer[StatxLinksOffset..]);
        return new NameInfo(mode == SymbolicLink, mode == RegularFile, links);
    }

    /// <summary>The device and inode the path leads to (following links), or null when nothing is there or the system cannot say.</summary>
    public static FileIdentity? IdentityOf(string path)
    {
        Span<byte> buffer = stackalloc byte[StatxBytes];
        return Available && Statx(AtCurrentFolder, path, 0, StatxInode, ref MemoryMarshal.GetReference(buffer)) == 0 ? Identity(buffer) : null;
    }

    /// <summary>The device and inode of an open folder, wherever it now stands; null when the system cannot say.</summary>
    public static FileIdentity? IdentityOf(SafeFolderHandle folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Span<byte> buffer = stackalloc byte[StatxBytes];
        return Available && Statx(folder.Descriptor, string.Empty, AtEmptyPath, StatxInode, ref MemoryMarshal.GetReference(buffer)) == 0 ? Identity(buffer) : null;
    }

    private static FileIdentity Identity(ReadOnlySpan<byte> statx) => new(
        BinaryPrimitives.ReadUInt32LittleEndian(statx[StatxDeviceOffset..]),
        BinaryPrimitives.ReadUInt32LittleEndian(statx[(StatxDeviceOffset + 4)..]),
        BinaryPrimitives.ReadUInt64LittleEndian(statx[StatxInodeOffset..]));

    /// <summary>Opens a folder to lock or sync it; null when it cannot be opened.</summary>
    public static SafeFolderHandle? OpenFolder(string path, out int error)
    {
        var descriptor = Open(path, ReadOnlyCloseOnExec, 0);
        error = descriptor < 0 ? Marshal.GetLastPInvokeError() : 0;
        return descriptor < 0 ? null : new SafeFolderHandle(descriptor);
    }

    /// <summary>An exclusive lock on the open folder, without waiting; 0, or the error (<see cref="WouldBlock"/> when another holds it).</summary>
    public static int TryLock(SafeFolderHandle folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return Flock(folder.Descriptor, LockExclusiveNoWait) == 0 ? 0 : Marshal.GetLastPInvokeError();
    }

    /// <summary>Forces the folder's entries to disk, so a rename made in it survives a power cut; false when it could not.</summary>
    public static bool SyncFolder(string path)
    {
        if (!Available)
        {
            return false;
        }

        using var folder = OpenFolder(path, out _);
        return folder is not null && Fsync(folder.Descriptor) == 0;
    }

    /// <summary>Forces a file's data to disk without its times (a write in place changes no size); false when the system offers no such sync.</summary>
    public static bool SyncData(Microsoft.Win32.SafeHandles.SafeFileHandle file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (!Available)
        {
            return false;
        }

        var added = false;
        try
        {
            file.DangerousAddRef(ref added);
            if (Fdatasync((int)file.DangerousGetHandle()) != 0)
            {
                throw new IOException($"the disk did not take the write (error {Marshal.GetLastPInvokeError()})");
            }

            return true;
        }
        finally
        {
            if (added)
            {
                file.DangerousRelease();
            }
        }
    }

    [LibraryImport(LibC, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, ref byte result);

    [LibraryImport(LibC, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport(LibC, EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int descriptor, int operation);

    [LibraryImport(LibC, EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int descriptor);

    [LibraryImport(LibC, EntryPoint = "fdatasync", SetLastError = true)]
    private static partial int Fdatasync(int descriptor);

    [LibraryImport(LibC, EntryPoint = "close", SetLastError = true)]
    internal static partial int CloseDescriptor(int descriptor);

    /// <summary>Which file a name leads to: two names lead to the same file when these are equal.</summary>
    public readonly record struct FileIdentity(uint DeviceMajor, uint DeviceMinor, ulong Inode);

    /// <summary>What a name is: a symbolic link, a regular file, and how many names the file has.</summary>
    public readonly record struct NameInfo(bool IsSymbolicLink, bool IsRegularFile, uint Links);

    /// <summary>An open folder; closing it lets go of its lock.</summary>
    public sealed class SafeFolderHandle : SafeHandle
    {
        internal SafeFolderHandle(int descriptor)
            : base(-1, ownsHandle: true) => SetHandle(descriptor);

        public override bool IsInvalid => handle == -1;

        internal int Descriptor => (int)handle;

        protected override bool ReleaseHandle() => CloseDescriptor((int)handle) == 0;
    }
}

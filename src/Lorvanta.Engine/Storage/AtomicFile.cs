namespace Lorvanta.Engine.Storage;

/// <summary>
/// Replaces a file whole: the new contents go to a temporary file beside it, are forced to disk, and the
/// temporary file is renamed over the old one, so a crash leaves the old or the new file, never a mix.
/// </summary>
public static class AtomicFile
{
    public static string TemporaryPath(string path) => path + ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        var temporary = WriteTemporary(path, contents);
        RenameOrRemove(temporary, () => File.Move(temporary, path, overwrite: true));
        SyncFolderOf(path);
    }

    public static void WriteText(string path, string contents) => Write(path, System.Text.Encoding.UTF8.GetBytes(contents));

    /// <summary>
    /// As <see cref="Write"/>, but the file replaced stays under <paramref name="keptPath"/>: linked there
    /// before the rename, so at no moment is there no whole file under <paramref name="path"/>.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> contents, string keptPath)
    {
        var temporary = WriteTemporary(path, contents);
        RenameOrRemove(temporary, () =>
        {
            if (File.Exists(path))
            {
                File.Replace(temporary, path, keptPath);
            }
            else
            {
                File.Move(temporary, path, overwrite: true);
            }
        });
        SyncFolderOf(path);
    }

    /// <summary>The rename itself reaches the disk too: after a power cut the name holds the new file, not the old one or none.</summary>
    private static void SyncFolderOf(string path) => UnixFiles.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);

    /// <summary>Puts the temporary file in place; when it cannot go there (a folder under the name), it is removed, not left holding room.</summary>
    private static void RenameOrRemove(string temporary, Action rename)
    {
        try
        {
            rename();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            OwnFile.TryDelete(temporary);
            throw;
        }
    }

    private static string WriteTemporary(string path, ReadOnlySpan<byte> contents)
    {
        var temporary = TemporaryPath(path);
        try
        {
            // Unbuffered: the contents go in one write, and a write the disk refused leaves nothing to retry at the close.
            using var stream = OwnFile.CreateNew(temporary, bufferSize: 0);
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A half-written copy would hold room a full disk needs for the next try.
            OwnFile.TryDelete(temporary);
            throw;
        }

        return temporary;
    }
}

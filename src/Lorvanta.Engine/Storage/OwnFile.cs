namespace Lorvanta.Engine.Storage;

/// <summary>
/// Opens the game's own files in its data folder without following a link placed there: a link named like
/// one of them would make a write land in whatever file it points at.
/// </summary>
public static class OwnFile
{
    /// <summary>A new file: whatever stood under the name (a leftover, a link) is removed, and the file is made only if nothing took its place.</summary>
    public static FileStream CreateNew(string path, FileShare share = FileShare.None, int bufferSize = 4096)
    {
        File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, share, bufferSize);
    }

    /// <summary>The file to add to, made when missing; a link under its name is made the game's own first (see <see cref="RemoveLink"/>), so the writes go to a file of its own.</summary>
    public static FileStream OpenToAppend(string path, FileShare share = FileShare.ReadWrite, int bufferSize = 4096)
    {
        RemoveLink(path);
        return new FileStream(path, FileMode.Append, FileAccess.Write, share, bufferSize);
    }

    /// <summary>
    /// Makes the name the game's own before a write in place: a symbolic link is removed (not what it points
    /// at), and a file that has other names too (a hard link) is replaced by a copy of its own, so the write
    /// changes no file elsewhere. A file of its own, a folder or nothing is left as it is.
    /// </summary>
    public static void RemoveLink(string path)
    {
        if (new FileInfo(path).LinkTarget is not null)
        {
            File.Delete(path);
            return;
        }

        if (UnixFiles.Look(path) is { IsRegularFile: true, Links: > 1 })
        {
            ReplaceWithCopy(path);
        }
    }

    /// <summary>The contents go to a new file beside it, which then takes the name: the other names keep the old file unchanged.</summary>
    private static void ReplaceWithCopy(string path)
    {
        var copy = path + ".own";
        try
        {
            using (var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            using (var target = CreateNew(copy))
            {
                source.CopyTo(target);
                target.Flush(flushToDisk: true);
            }

            File.Move(copy, path, overwrite: true);
        }
        catch
        {
            TryDelete(copy);
            throw;
        }
    }

    /// <summary>Removes a leftover of the game's own; one the folder will not let go of (read-only now) stays, and the next write replaces it.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Harmless: never read, and replaced whole by the next write.
        }
    }
}

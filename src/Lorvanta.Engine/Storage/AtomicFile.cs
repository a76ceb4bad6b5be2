namespace Lorvanta.Engine.Storage;

/// <summary>
/// Replaces a file whole: the new contents go to a temporary file beside it, are forced to disk, and the
/// temporary file is renamed over the old one, so a crash leaves the old or the new file, never a mix.
/// </summary>
public static class AtomicFile
{
    public static string TemporaryPath(string path) => path + ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> contents) => File.Move(WriteTemporary(path, contents), path, overwrite: true);

    public static void WriteText(string path, string contents) => Write(path, System.Text.Encoding.UTF8.GetBytes(contents));

    /// <summary>
    /// As <see cref="Write"/>, but the file replaced stays under <paramref name="keptPath"/>: linked there
    /// before the rename, so at no moment is there no whole file under <paramref name="path"/>.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> contents, string keptPath)
    {
        var temporary = WriteTemporary(path, contents);
        if (File.Exists(path))
        {
            File.Replace(temporary, path, keptPath);
        }
        else
        {
            File.Move(temporary, path, overwrite: true);
        }
    }

    private static string WriteTemporary(string path, ReadOnlySpan<byte> contents)
    {
        var temporary = TemporaryPath(path);
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }

        return temporary;
    }
}

namespace Lorvanta.Platform.Storage;

/// <summary>
/// Replaces a file whole: the new contents go to a temporary file beside it, are forced to disk, and the
/// temporary file is renamed over the old one, so a crash leaves the old or the new file, never a mix.
/// </summary>
public static class AtomicFile
{
    public static string TemporaryPath(string path) => path + ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        var temporary = TemporaryPath(path);
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    public static void WriteText(string path, string contents) => Write(path, System.Text.Encoding.UTF8.GetBytes(contents));
}

namespace Lorvanta.TestSupport;

/// <summary>What a folder holds, file by file, to show that a run wrote nothing there.</summary>
public static class FolderSnapshot
{
    /// <summary>Every entry's path; for a file its size, time of change and contents, for a folder its time of change.</summary>
    public static IReadOnlyList<string> Of(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(path =>
            File.Exists(path)
                ? $"{path} {new FileInfo(path).Length} {File.GetLastWriteTimeUtc(path):O} {Contents(path)}"
                : $"{path}/ {Directory.GetLastWriteTimeUtc(path):O}")];

    private static string Contents(string file)
    {
        try
        {
            return Convert.ToHexString(File.ReadAllBytes(file));
        }
        catch (IOException)
        {
            // A running game's lock file: its size and time still show a write.
            return "(locked)";
        }
    }
}

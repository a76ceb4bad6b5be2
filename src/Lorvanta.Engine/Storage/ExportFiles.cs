namespace Lorvanta.Engine.Storage;

/// <summary>Files written for the player to read elsewhere (a hand log), each a whole new file in the data folder.</summary>
public interface IExportFiles
{
    /// <summary>
    /// Writes the file under a plain name (no folder part), replacing one of that name, and returns its full path;
    /// throws an <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) when it cannot. Slow:
    /// call it from background work, never on the main thread.
    /// </summary>
    string Write(string fileName, string contents);
}

/// <summary>The two places exports go: the data folder, or nowhere when the game runs without one.</summary>
public static class ExportFiles
{
    /// <summary>No data folder to write in (a game kept in memory): every export fails, saying so.</summary>
    public static IExportFiles None { get; } = new Nowhere();

    public static IExportFiles In(string folder) => new InFolder(folder);

    private sealed class Nowhere : IExportFiles
    {
        public string Write(string fileName, string contents) => throw new IOException("this game has no data folder to write in");
    }

    private sealed class InFolder(string folder) : IExportFiles
    {
        public string Write(string fileName, string contents)
        {
            ArgumentNullException.ThrowIfNull(fileName);
            // The game names its files itself; a name that reaches out of the folder is a fault, not a place.
            if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            {
                throw new ArgumentException($"not a plain file name: {fileName}", nameof(fileName));
            }

            var path = Path.Combine(folder, fileName);
            // Written beside and renamed over: a reader never sees half a file, and a link under the name is replaced, not followed.
            AtomicFile.WriteText(path, contents);
            return Path.GetFullPath(path);
        }
    }
}

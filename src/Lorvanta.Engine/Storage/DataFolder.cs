namespace Lorvanta.Platform.Storage;

/// <summary>Where the game keeps its data: the user's data folder unless a folder is given.</summary>
public static class DataFolder
{
    /// <summary>$XDG_DATA_HOME/lorvanta or ~/.local/share/lorvanta on Linux, the platform's own folder elsewhere.</summary>
    public static string Default => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "lorvanta");

    public static string Prepare(string? overrideFolder)
    {
        var folder = Path.GetFullPath(string.IsNullOrWhiteSpace(overrideFolder) ? Default : overrideFolder);
        Directory.CreateDirectory(folder);
        return folder;
    }
}

namespace Lorvanta.Engine.Storage;

/// <summary>Another game runs on the data folder: a second one there would undo its saves, so this one does not start.</summary>
public sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException($"Lorvanta is already running with the data folder {folder}. Close that game first; this one changed nothing.", inner)
{
    /// <summary>The exit code of a launch that found its data folder in use.</summary>
    public const int ExitCode = 3;

    public string Folder { get; } = folder;
}

namespace Lorvanta.Engine.Storage;

/// <summary>
/// The data folder as found at launch: its full path (null when it could not be made), whether files can be
/// written in it, and, when it cannot be used, the one message that says so. It holds the folder's lock
/// until disposed: only the game that holds it writes there.
/// </summary>
public sealed record DataFolderState(string? Path, bool CanWrite, string? Problem) : IDisposable
{
    internal DataFolderLock? Lock { get; init; }

    /// <summary>Whether <see cref="Path"/> still leads to the folder this game locked (see <see cref="DataFolderLock.StillAt"/>).</summary>
    public bool StillHeld() => Path is { } path && Lock is { } held && held.StillAt(path);

    public void Dispose() => Lock?.Dispose();
}

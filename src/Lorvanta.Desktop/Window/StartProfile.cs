using System.Runtime;
using Lorvanta.Engine;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// The start's record of the methods it compiled (the runtime's multicore JIT): from the second start on, the
/// runtime compiles them ahead on other cores while the window opens, so the main thread finds most of the menu's
/// code ready (the release build's code is compiled ahead, all but what the runtime makes as it goes, which the
/// record covers too). The runtime reads and writes the record itself, following a link under its name, so it
/// lives in a folder of its own in the data folder, whose links are removed before each start's recording; the
/// recording ends, and the record is written, while the folder's lock is held.
/// </summary>
internal sealed class StartProfile : IDisposable
{
    public const string FolderName = "jit";
    public const string FileName = "start.jitprofile";

    /// <summary>About what a record takes (some 35 KB), which the disk must have beside the saves' room for a recording to start.</summary>
    public const long RoomBytes = 64 * 1024;

    private StartProfile()
    {
    }

    /// <summary>Starts compiling what the last start recorded, and recording this one; null when its folder cannot be made.</summary>
    public static StartProfile? Begin(string dataFolder, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var folder = Path.Combine(dataFolder, FolderName);
        try
        {
            OwnFile.RemoveLink(folder);
            Directory.CreateDirectory(folder);
            OwnFile.RemoveLink(Path.Combine(folder, FileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"The start's compiled-method record is not used: {ex.Message}");
            return null;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return new StartProfile();
    }

    /// <summary>Ends the recording, which writes the record; called while the folder's lock is held.</summary>
    public void Dispose() => ProfileOptimization.StartProfile(null);
}

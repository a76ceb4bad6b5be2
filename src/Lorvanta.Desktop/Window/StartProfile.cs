using System.Runtime;
using Lorvanta.Engine;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// The start's record of the methods it compiled (the runtime's multicore JIT): from the second start on, the
/// runtime compiles them ahead on other cores while the window opens, so the main thread finds most of the menu's
/// code ready (the release build's code is compiled ahead, all but what the runtime makes as it goes, which the
/// record covers too). The runtime writes its record wherever it is told, following a link there, so it writes into a
/// private temporary folder; the game copies the record into its data folder with its own writes, under the
/// folder's lock, leaving the room the saves need.
/// </summary>
internal sealed class StartProfile : IDisposable
{
    public const string FileName = "start.jitprofile";

    private readonly string dataFolder;
    private readonly DirectoryInfo scratch;
    private readonly IDebugLog log;

    private StartProfile(string dataFolder, DirectoryInfo scratch, IDebugLog log)
    {
        this.dataFolder = dataFolder;
        this.scratch = scratch;
        this.log = log;
    }

    /// <summary>Starts compiling what the last start recorded, and recording this one; null when no scratch folder can be made.</summary>
    public static StartProfile? Begin(string dataFolder, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        DirectoryInfo scratch;
        try
        {
            scratch = Directory.CreateTempSubdirectory("lorvanta-jit-");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"The start's compiled-method record is not used: no temporary folder ({ex.Message})");
            return null;
        }

        try
        {
            var kept = Path.Combine(dataFolder, FileName);
            if (File.Exists(kept))
            {
                File.Copy(kept, Path.Combine(scratch.FullName, FileName));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without the last record this start compiles as it goes, and records afresh.
            log.Log($"The start's compiled-method record could not be read: {ex.Message}");
        }

        ProfileOptimization.SetProfileRoot(scratch.FullName);
        ProfileOptimization.StartProfile(FileName);
        return new StartProfile(dataFolder, scratch, log);
    }

    /// <summary>Ends the recording and keeps the record in the data folder; called while the folder's lock is held.</summary>
    public void Dispose()
    {
        ProfileOptimization.StartProfile(null);
        var recorded = Path.Combine(scratch.FullName, FileName);
        var next = Path.Combine(dataFolder, FileName + ".tmp");
        try
        {
            if (File.Exists(recorded) && DiskRoom.Leaves(dataFolder, new FileInfo(recorded).Length, DiskRoom.LogReserve))
            {
                using (var source = File.OpenRead(recorded))
                using (var target = OwnFile.CreateNew(next))
                {
                    source.CopyTo(target);
                }

                File.Move(next, Path.Combine(dataFolder, FileName), overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            OwnFile.TryDelete(next);
            log.Log($"The start's compiled-method record could not be kept: {ex.Message}");
        }
        finally
        {
            try
            {
                scratch.Delete(recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Log($"The temporary folder {scratch.FullName} could not be removed: {ex.Message}");
            }
        }
    }
}

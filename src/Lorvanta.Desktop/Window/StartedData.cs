using Lorvanta.Desktop.Logging;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// What the start opens on a worker while the window opens: the data folder with its lock, the log file in
/// it, the record of the last start's compiled methods and the preferences, in that order, so nothing is
/// written before the lock is held.
/// A folder another game holds throws <see cref="DataFolderInUseException"/> with nothing written.
/// </summary>
internal sealed class StartedData : IDisposable
{
    public const string LogFileName = "lorvanta.log";

    private readonly DataFolderState folder;
    private readonly LogFile? logFile;
    private readonly StartProfile? profile;

    private StartedData(DataFolderState folder, LogFile? logFile, StartProfile? profile, DesktopLog log, GameData data)
    {
        this.folder = folder;
        this.logFile = logFile;
        this.profile = profile;
        Log = log;
        Data = data;
    }

    public DesktopLog Log { get; }

    public GameData Data { get; }

    /// <summary>Opens everything in turn; the lines <paramref name="startLog"/> held go to the new log.</summary>
    public static StartedData Open(string? dataDir, bool verbose, StartLog startLog)
    {
        var folder = DataFolder.Open(dataDir);
        LogFile? logFile = null;
        StartProfile? profile = null;
        GameData? data = null;
        try
        {
            logFile = folder is { CanWrite: true, Path: { } path } ? new LogFile(System.IO.Path.Combine(path, LogFileName), Console.Error) : null;
            var log = new DesktopLog(logFile, verbose, Console.Out, Console.Error);
            if (folder.Problem is { } problem)
            {
                log.Error(problem);
            }
            else
            {
                log.Notice($"Data folder: {folder.Path}");
            }

            startLog.Open(log);
            profile = folder is { CanWrite: true, Path: { } writable } && DiskRoom.Leaves(writable, StartProfile.RoomBytes, DiskRoom.LogReserve) ? StartProfile.Begin(writable, log) : null;
            data = GameData.Open(folder, LorvantaGame.Description.Schema, log);
            return new StartedData(folder, logFile, profile, log, data);
        }
        catch
        {
            data?.Dispose();
            profile?.Dispose();
            logFile?.Dispose();
            folder.Dispose();
            throw;
        }
    }

    /// <summary>Closes the store, keeps the start's compiled-method record, closes the log and, last, the folder's lock.</summary>
    public void Dispose()
    {
        Data.Dispose();
        profile?.Dispose();
        logFile?.Dispose();
        folder.Dispose();
    }
}

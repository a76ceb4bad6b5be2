using Lorvanta.Desktop.Audio;
using Lorvanta.Desktop.Logging;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// What the start opens on a worker while the window opens: the data folder with its lock, the log file in
/// it, the preferences and the audio device, in that order, so nothing is written before the lock is held.
/// A folder another game holds throws <see cref="DataFolderInUseException"/> with nothing written.
/// </summary>
internal sealed class StartedData : IDisposable
{
    public const string LogFileName = "lorvanta.log";

    private readonly DataFolderState folder;
    private readonly LogFile? logFile;

    private StartedData(DataFolderState folder, LogFile? logFile, DesktopLog log, GameData data, RaylibSoundSystem sound)
    {
        this.folder = folder;
        this.logFile = logFile;
        Log = log;
        Data = data;
        Sound = sound;
    }

    public DesktopLog Log { get; }

    public GameData Data { get; }

    public RaylibSoundSystem Sound { get; }

    /// <summary>Opens everything in turn; the lines <paramref name="startLog"/> held go to the new log.</summary>
    public static StartedData Open(string? dataDir, bool verbose, StartLog startLog)
    {
        var folder = DataFolder.Open(dataDir);
        LogFile? logFile = null;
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
            data = GameData.Open(folder, LorvantaGame.Description.Schema, log);

            // The audio device opens last: its probing sends the error stream to a file for a moment, and the
            // lines above, which a player may need on the terminal, are out by then.
            return new StartedData(folder, logFile, log, data, new RaylibSoundSystem(log));
        }
        catch
        {
            data?.Dispose();
            logFile?.Dispose();
            folder.Dispose();
            throw;
        }
    }

    /// <summary>Closes the audio device, the store, the log and, last, the folder's lock.</summary>
    public void Dispose()
    {
        Sound.Dispose();
        Data.Dispose();
        logFile?.Dispose();
        folder.Dispose();
    }
}

namespace Lorvanta.Engine.Storage;

/// <summary>
/// What a launch keeps in its data folder: the preference store and the device identifier. A folder that
/// cannot be used leaves the game running in memory; <see cref="Problem"/> then says why, once, for the
/// terminal and the log, and the host shows the player <see cref="InMemoryNotice"/>.
/// </summary>
public sealed class GameData : IDisposable
{
    public const string InMemoryNotice = "Your data folder cannot be used: this game is not being saved.";

    /// <summary>What the player is shown while saves fail mid-game, until one succeeds again.</summary>
    public const string NotSavingNotice = "Your data folder cannot be written: this game is not being saved.";

    /// <summary>What a script's log says when saves succeed again; the window simply drops its notice.</summary>
    public const string SavingAgainNotice = "Your game is being saved again.";

    private readonly PersistentPreferences? persistence;
    private readonly bool ownsFolder;

    private GameData(DataFolderState folder, PersistentPreferences? persistence, PreferenceStore store, string deviceId, bool ownsFolder)
    {
        this.ownsFolder = ownsFolder;
        Folder = folder;
        this.persistence = persistence;
        Store = persistence?.Store ?? store;
        DeviceId = deviceId;
    }

    public DataFolderState Folder { get; }

    public PreferenceStore Store { get; }

    public string DeviceId { get; }

    public string? Problem => Folder.Problem;

    /// <summary>The folder other files may be written to, or null when nothing may be written.</summary>
    public string? WritableFolder => Folder.CanWrite ? Folder.Path : null;

    /// <summary>Opens the folder and what it keeps; the folder's lock is let go at <see cref="Dispose"/>.</summary>
    /// <exception cref="DataFolderInUseException">Another game runs on the folder; nothing was written.</exception>
    public static GameData Open(string? folderOverride, PreferenceSchema? schema, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var folder = DataFolder.Open(folderOverride);
        try
        {
            log.Log(folder.Problem ?? $"Data folder: {folder.Path}");
            return Open(folder, schema, log, ownsFolder: true);
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    /// <summary>The store and device identifier in a folder already opened, for a host that needs the folder first (for its log file) and lets go of it itself.</summary>
    public static GameData Open(DataFolderState folder, PreferenceSchema? schema, IDebugLog log) => Open(folder, schema, log, ownsFolder: false);

    private static GameData Open(DataFolderState folder, PreferenceSchema? schema, IDebugLog log, bool ownsFolder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (folder.Path is not { } path)
        {
            return new GameData(folder, null, new PreferenceStore(), Guid.NewGuid().ToString("N"), ownsFolder);
        }

        var persistence = PersistentPreferences.Open(path, log, schema, folder.CanWrite, folder.Lock is null ? null : folder.StillHeld);
        return new GameData(folder, persistence, persistence.Store, DeviceIdentity.LoadOrCreate(path, log, folder.CanWrite), ownsFolder);
    }

    /// <summary>Whether saves are failing now: the disk is behind the game until one succeeds.</summary>
    public bool SaveFailing => persistence?.SaveFailing ?? false;

    /// <summary>Raised with false when saves start failing and with true when one succeeds again, on the thread that saved.</summary>
    public event Action<bool>? SavingChanged
    {
        add
        {
            if (persistence is not null)
            {
                persistence.SavingChanged += value;
            }
        }

        remove
        {
            if (persistence is not null)
            {
                persistence.SavingChanged -= value;
            }
        }
    }

    /// <summary>Writes whatever the disk does not have yet; called at quit. True when the disk then holds the whole store.</summary>
    public bool Flush() => persistence?.Flush() ?? false;

    /// <summary>The values the disk lacks, for the log; null when it holds them all.</summary>
    public string? Unsaved() => persistence?.Unsaved();

    public void Dispose()
    {
        persistence?.Dispose();
        if (ownsFolder)
        {
            Folder.Dispose();
        }
    }
}

namespace Lorvanta.Engine.Storage;

/// <summary>
/// Keeps a <see cref="PreferenceStore"/> on disk: loads it at start (setting an unreadable file aside), forces
/// the state after every step that changed it to the <see cref="PreferenceJournal"/> before the step ends (so
/// before its frame is drawn), folds it into the store file from a background thread within about a second,
/// and writes the rest at <see cref="Flush"/>. A launch after a crash takes the journal's last state.
/// A save that fails (a disk turned read-only or full, the file's name taken by a folder) is tried again
/// every few seconds until one succeeds; <see cref="SavingChanged"/> tells the host when saving stops and
/// starts again, and the log names what the disk holds and what it lacks.
/// </summary>
public sealed class PersistentPreferences : IDisposable
{
    public const string FileName = "preferences.json";

    private static readonly TimeSpan Coalesce = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(2);

    private const string FolderMovedAway = "the data folder was renamed or moved away while the game ran, and its name now leads to another folder";

    // The longest list of unsaved values a log line names; the rest are counted.
    private const int NamedChanges = 8;

    private readonly string path;
    private readonly IDebugLog log;
    private readonly object writeGate = new();
    private readonly object lifeGate = new();
    private readonly SemaphoreSlim changed = new(0);
    private readonly CancellationTokenSource stopping = new();
    private readonly Thread? writer;
    private readonly bool canWrite;
    private readonly Func<bool> folderHeld;
    private readonly object journalGate = new();
    private PreferenceJournal? journal;
    private bool journalHeldBack;
    private long writtenVersion;
    private IReadOnlyDictionary<string, PreferenceValue> written;
    private DateTime? writtenAt;
    private volatile bool lastWriteFailed;
    private bool disposed;
    private bool journalFoldFailed;

    private PersistentPreferences(string path, IDebugLog log, PreferenceStore store, bool canWrite, PreferenceJournal? journal, Func<bool>? folderHeld)
    {
        this.path = path;
        this.folderHeld = folderHeld ?? (static () => true);
        this.log = log;
        this.canWrite = canWrite;
        this.journal = journal;
        Store = store;
        (writtenVersion, written) = store.Snapshot();
        if (canWrite)
        {
            store.StepChanged += Journal;
        }

        if (canWrite)
        {
            store.Changed += OnChanged;
            writer = new Thread(WriteLoop) { IsBackground = true, Name = "preference writer" };
            writer.Start();
        }
    }

    public PreferenceStore Store { get; }

    /// <summary>Whether the last try to save failed: the disk is behind the game until a save succeeds.</summary>
    public bool SaveFailing => lastWriteFailed;

    /// <summary>Raised with false when a save fails after one succeeded, and with true when one succeeds again; on the thread that saved.</summary>
    public event Action<bool>? SavingChanged;

    /// <summary>
    /// Opens the store in a folder. A damaged file is kept aside as it was and replaced by what could be
    /// read of it: each known key of the wrong type falls back alone, and a file that cannot be read at all
    /// gives way to the previous state, or to the defaults when there is none. Without <paramref name="canWrite"/>
    /// (a folder that cannot be written) the store is read and kept in memory only. <paramref name="folderHeld"/>
    /// says whether the folder's name still leads to the folder this game locked: once it does not (the folder
    /// was renamed or moved away), nothing is written by that name, where another game may now keep its own.
    /// </summary>
    public static PersistentPreferences Open(string dataFolder, IDebugLog log, PreferenceSchema? schema = null, bool canWrite = true, Func<bool>? folderHeld = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(dataFolder, FileName);
        var journalPath = Path.Combine(dataFolder, PreferenceJournal.FileName);
        if (canWrite)
        {
            OwnFile.TryDelete(AtomicFile.TemporaryPath(path));
            OwnFile.TryDelete(AtomicFile.TemporaryPath(journalPath));
            OwnFile.TryDelete(PreferenceJournal.FoldingPath(journalPath));
        }

        var (store, writable) = Load(path, log, schema, canWrite);
        var (lastNumber, lastState) = PreferenceJournal.Read(journalPath);
        var startJournal = writable;
        if (lastState is not null && PreferenceFile.Parse(lastState, schema).Values is { } recovered)
        {
            // The game ended (a crash, a kill, a power cut) before the store file caught up with the screen.
            // Until the store file holds that state, the old journal stays as it is: it is the only copy.
            store = new PreferenceStore(recovered);
            startJournal = writable && SaveRecovered(path, journalPath, recovered, log);
            log.Log($"Preference store: the game's last steps before it ended were taken from {journalPath}");
        }

        return new PersistentPreferences(path, log, store, writable, startJournal ? StartJournal(journalPath, lastNumber, store, log) : null, folderHeld);
    }

    /// <summary>Writes the state taken from the journal to the store file; false when the disk refused it.</summary>
    private static bool SaveRecovered(string path, string journalPath, Dictionary<string, PreferenceValue> recovered, IDebugLog log)
    {
        try
        {
            PreferenceFile.WriteAtomically(path, recovered);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"Preference store {path} could not take the state kept in {journalPath} ({ex.Message}); this session's steps are saved as they come, without the journal");
            return false;
        }
    }

    /// <summary>A new journal after the store file; null (saves as they come, within a second) when the disk will not hold one.</summary>
    private static PreferenceJournal? StartJournal(string journalPath, long lastNumber, PreferenceStore store, IDebugLog log)
    {
        try
        {
            var (version, values) = store.Snapshot();
            store.TakeChanges();
            return PreferenceJournal.Create(journalPath, lastNumber, version, values);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"Preference journal {journalPath} could not be made ({ex.Message}); each step writes the store file whole before it is shown instead");
            return null;
        }
    }

    private static (PreferenceStore Store, bool CanWrite) Load(string path, IDebugLog log, PreferenceSchema? schema, bool canWrite)
    {
        if (Directory.Exists(path))
        {
            // A folder under the store's name is someone's: it is left alone, and every save fails until it is moved.
            log.Log($"Preference store {path} is a folder, not a file: starting from the defaults, and nothing can be saved until it is moved away");
            return (new PreferenceStore(), canWrite);
        }

        if (!File.Exists(path))
        {
            log.Log($"No preference store at {path} yet: starting from the defaults");
            return (new PreferenceStore(), canWrite);
        }

        var reading = PreferenceFile.Read(path, schema);
        if (reading.IsWhole)
        {
            return (new PreferenceStore(reading.Values), canWrite);
        }

        var (values, startedFrom) = reading.Values is { } salvaged ? (salvaged, "what it still held") : PreviousState(path, schema);
        foreach (var key in reading.FellBack)
        {
            log.Log($"Preference store {path}: {key}; that key falls back to its default");
        }

        var what = reading.Problem is { } problem ? $"could not be read ({problem})" : $"could not be read whole ({reading.FellBack.Count} keys fell back)";
        if (!canWrite)
        {
            log.Log($"Preference store {path} {what}; started from {startedFrom}, and this session's changes stay in memory");
            return (new PreferenceStore(values), false);
        }

        try
        {
            var aside = PreferenceFile.SetAsideAndReplace(path, values, DateTime.UtcNow);
            log.Log($"Preference store {path} {what}; kept it as {aside} and started from {startedFrom}");
            return (new PreferenceStore(values), true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Writing over a file we could not set aside would destroy what it holds.
            log.Log($"Preference store {path} {what} nor set aside ({ex.Message}); started from {startedFrom}, and this session's changes stay in memory");
            return (new PreferenceStore(values), false);
        }
    }

    private static (Dictionary<string, PreferenceValue> Values, string StartedFrom) PreviousState(string path, PreferenceSchema? schema)
    {
        var previous = PreferenceFile.PreviousPath(path);
        return File.Exists(previous) && PreferenceFile.Read(previous, schema).Values is { } values
            ? (values, $"the previous state in {previous}")
            : (new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), "the defaults");
    }

    /// <summary>Writes whatever the disk does not have yet; called at quit. True when the disk then holds the whole store.</summary>
    public bool Flush() => canWrite && WriteIfBehind();

    /// <summary>What the disk lacks: the values that differ from the last state saved, or null when it holds them all.</summary>
    public string? Unsaved()
    {
        // Outside the write gate, as for a write.
        var (version, values) = Store.Snapshot();
        lock (writeGate)
        {
            return version <= writtenVersion ? null : Describe(Differences(values));
        }
    }

    public void Dispose()
    {
        lock (lifeGate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
        }

        stopping.Cancel();
        writer?.Join();
        var whole = Flush();
        lock (journalGate)
        {
            Store.StepChanged -= Journal;
            if (journal is { } open)
            {
                journal = null;
                if (whole)
                {
                    Guarded(open, open.MarkSaved);
                }
            }
        }

        stopping.Dispose();
        changed.Dispose();
    }

    /// <summary>
    /// The state at the end of a step, forced to disk before the step ends; on the step's thread, inside its lock.
    /// Without a journal to take it, the store file itself is written whole before the step ends (a few
    /// milliseconds): a step left to the background writer would be undone by a kill in the quarter second before it.
    /// </summary>
    private void Journal()
    {
        lock (journalGate)
        {
            if (journal is { } open)
            {
                var changes = Store.TakeChanges();
                if (Guarded(open, () => open.Append(Store.Version, changes, () => Store.Snapshot().Values)))
                {
                    return;
                }
            }

            WriteIfBehind();
        }
    }

    /// <summary>
    /// Runs a write of the journal; false when it did not reach the disk. When the disk refuses it, the journal file
    /// is removed (a journal behind the store file would take the game back at the next launch) and the steps write
    /// the store file instead from then on. While the folder's name leads elsewhere the journal is left alone, and
    /// taken up again once the folder is back.
    /// </summary>
    private bool Guarded(PreferenceJournal open, Action write)
    {
        var journalPath = Path.Combine(Path.GetDirectoryName(path)!, PreferenceJournal.FileName);
        if (!folderHeld())
        {
            // The file under the journal's name is no longer this game's: it is neither written nor removed. The
            // steps meanwhile are in no record, so once the folder is back the journal starts again from a whole state.
            open.LoseTrack();
            if (!journalHeldBack)
            {
                log.Log($"Preference journal {journalPath} not written: {FolderMovedAway}");
                journalHeldBack = true;
            }

            return false;
        }

        journalHeldBack = false;
        try
        {
            write();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"Preference journal {journalPath} could not be written ({ex.Message}); from now on each step writes the store file whole before it is shown");
            journal = null;
            open.Abandon();
            OwnFile.TryDelete(journalPath);
            return false;
        }
    }

    /// <summary>
    /// Once the store file holds a state, starts the journal afresh from it when its room is half used; on the
    /// writer's thread. A fold the disk refuses leaves the old journal going, whole.
    /// </summary>
    private void FoldJournal(long version, IReadOnlyDictionary<string, PreferenceValue> values)
    {
        // Read without the journal's gate: a step that writes the store file itself holds that gate while it waits for the write gate this thread holds.
        if (Volatile.Read(ref journal) is not { FoldDue: true } open)
        {
            return;
        }

        try
        {
            open.Fold(version, values);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!journalFoldFailed)
            {
                log.Log($"Preference journal could not be started afresh beside {path} ({ex.Message}); the old one goes on, growing");
            }

            journalFoldFailed = true;
            return;
        }

        journalFoldFailed = false;
    }

    private void OnChanged()
    {
        lock (lifeGate)
        {
            if (!disposed)
            {
                changed.Release();
                return;
            }
        }

        // The writer has stopped: a late write (a screen settling at quit) goes to disk at once.
        WriteIfBehind();
    }

    private void WriteLoop()
    {
        try
        {
            while (true)
            {
                // A failed save is tried again on its own: a disk that was full or read-only may be mended with no new change.
                if (!changed.Wait(lastWriteFailed ? RetryAfter : Timeout.InfiniteTimeSpan, stopping.Token))
                {
                    WriteIfBehind(foldJournal: true);
                    continue;
                }

                // Let a burst of writes settle so one file write carries them all.
                stopping.Token.WaitHandle.WaitOne(Coalesce);
                while (changed.CurrentCount > 0)
                {
                    changed.Wait(0);
                }

                WriteIfBehind(foldJournal: true);
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping: Dispose writes what is left.
        }
    }

    /// <summary>Writes the store file when the disk is behind; on the writer's thread (<paramref name="foldJournal"/>) the journal is folded after it when due.</summary>
    private bool WriteIfBehind(bool foldJournal = false)
    {
        bool? savingNow = null;

        // The snapshot is taken before the write gate: it may wait for the main thread to finish a step,
        // and the main thread may itself be waiting to write.
        var (version, values) = Store.Snapshot();
        lock (writeGate)
        {
            if (version <= writtenVersion)
            {
                return true;
            }

            try
            {
                if (!folderHeld())
                {
                    throw new IOException(FolderMovedAway);
                }

                PreferenceFile.WriteAtomically(path, values);
                if (lastWriteFailed)
                {
                    log.Log($"Preference store written to {path} again: the disk holds the whole game once more");
                    savingNow = true;
                }

                writtenVersion = version;
                written = values;
                writtenAt = DateTime.Now;
                lastWriteFailed = false;
                if (foldJournal)
                {
                    FoldJournal(version, values);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!lastWriteFailed)
                {
                    var kept = writtenAt is { } at ? $"the state saved at {at:HH:mm:ss}" : File.Exists(path) ? "the state it held at launch" : "nothing of this game";
                    log.Log($"Preference store could not be written to {path}: {ex.Message}. The disk keeps {kept}; not saved: {Describe(Differences(values))}. Trying again every {RetryAfter.TotalSeconds:F0} s");
                    savingNow = false;
                }

                lastWriteFailed = true;
            }
        }

        if (savingNow is { } saving)
        {
            SavingChanged?.Invoke(saving);
        }

        return !lastWriteFailed;
    }

    private List<string> Differences(IReadOnlyDictionary<string, PreferenceValue> values) =>
        [.. values.Where(entry => !written.TryGetValue(entry.Key, out var old) || old != entry.Value)
            .Select(entry => written.TryGetValue(entry.Key, out var old) ? $"{entry.Key} {entry.Value} (the disk has {old})" : $"{entry.Key} {entry.Value} (new)")
            .Concat(written.Keys.Where(key => !values.ContainsKey(key)).Select(key => $"{key} removed"))];

    private static string Describe(List<string> changes) =>
        changes.Count <= NamedChanges ? string.Join(", ", changes) : $"{string.Join(", ", changes.Take(NamedChanges))} and {changes.Count - NamedChanges} more";
}

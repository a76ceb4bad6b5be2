namespace Lorvanta.Engine.Storage;

/// <summary>
/// Keeps a <see cref="PreferenceStore"/> on disk: loads it at start (setting an unreadable file aside),
/// writes changes from a background thread within about a second, and writes the rest at <see cref="Flush"/>.
/// </summary>
public sealed class PersistentPreferences : IDisposable
{
    public const string FileName = "preferences.json";

    private static readonly TimeSpan Coalesce = TimeSpan.FromMilliseconds(250);

    private readonly string path;
    private readonly IDebugLog log;
    private readonly object writeGate = new();
    private readonly object lifeGate = new();
    private readonly SemaphoreSlim changed = new(0);
    private readonly CancellationTokenSource stopping = new();
    private readonly Thread? writer;
    private readonly bool canWrite;
    private long writtenVersion;
    private bool lastWriteFailed;
    private bool disposed;

    private PersistentPreferences(string path, IDebugLog log, PreferenceStore store, bool canWrite)
    {
        this.path = path;
        this.log = log;
        this.canWrite = canWrite;
        Store = store;
        writtenVersion = store.Version;
        if (canWrite)
        {
            store.Changed += OnChanged;
            writer = new Thread(WriteLoop) { IsBackground = true, Name = "preference writer" };
            writer.Start();
        }
    }

    public PreferenceStore Store { get; }

    /// <summary>
    /// Opens the store in a folder. A damaged file is kept aside as it was and replaced by what could be
    /// read of it: each known key of the wrong type falls back alone, and a file that cannot be read at all
    /// gives way to the previous state, or to the defaults when there is none. Without <paramref name="canWrite"/>
    /// (a folder that cannot be written) the store is read and kept in memory only.
    /// </summary>
    public static PersistentPreferences Open(string dataFolder, IDebugLog log, PreferenceSchema? schema = null, bool canWrite = true)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(dataFolder, FileName);
        if (canWrite)
        {
            TryDelete(AtomicFile.TemporaryPath(path));
        }

        if (!File.Exists(path))
        {
            log.Log($"No preference store at {path} yet: starting from the defaults");
            return new PersistentPreferences(path, log, new PreferenceStore(), canWrite);
        }

        var reading = PreferenceFile.Read(path, schema);
        if (reading.IsWhole)
        {
            return new PersistentPreferences(path, log, new PreferenceStore(reading.Values), canWrite);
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
            return new PersistentPreferences(path, log, new PreferenceStore(values), canWrite: false);
        }

        try
        {
            var aside = PreferenceFile.SetAsideAndReplace(path, values, DateTime.UtcNow);
            log.Log($"Preference store {path} {what}; kept it as {aside} and started from {startedFrom}");
            return new PersistentPreferences(path, log, new PreferenceStore(values), canWrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Writing over a file we could not set aside would destroy what it holds.
            log.Log($"Preference store {path} {what} nor set aside ({ex.Message}); started from {startedFrom}, and this session's changes stay in memory");
            return new PersistentPreferences(path, log, new PreferenceStore(values), canWrite: false);
        }
    }

    private static (Dictionary<string, PreferenceValue> Values, string StartedFrom) PreviousState(string path, PreferenceSchema? schema)
    {
        var previous = PreferenceFile.PreviousPath(path);
        return File.Exists(previous) && PreferenceFile.Read(previous, schema).Values is { } values
            ? (values, $"the previous state in {previous}")
            : (new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), "the defaults");
    }

    /// <summary>Writes whatever the disk does not have yet; called at quit.</summary>
    public void Flush()
    {
        if (canWrite)
        {
            WriteIfBehind();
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
        Flush();
        stopping.Dispose();
        changed.Dispose();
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
                changed.Wait(stopping.Token);
                // Let a burst of writes settle so one file write carries them all.
                stopping.Token.WaitHandle.WaitOne(Coalesce);
                while (changed.CurrentCount > 0)
                {
                    changed.Wait(0);
                }

                WriteIfBehind();
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping: Dispose writes what is left.
        }
    }

    private void WriteIfBehind()
    {
        // The snapshot is taken before the write gate: it may wait for the main thread to finish a step,
        // and the main thread may itself be waiting to write.
        var (version, values) = Store.Snapshot();
        lock (writeGate)
        {
            if (version <= writtenVersion)
            {
                return;
            }

            try
            {
                PreferenceFile.WriteAtomically(path, values);
                writtenVersion = version;
                if (lastWriteFailed)
                {
                    log.Log($"Preference store written to {path} again");
                }

                lastWriteFailed = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!lastWriteFailed)
                {
                    log.Log($"Preference store could not be written to {path}: {ex.Message}; will try again");
                }

                lastWriteFailed = true;
            }
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover half-written file is harmless: the next write replaces it.
        }
    }
}

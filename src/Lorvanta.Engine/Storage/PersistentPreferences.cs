using Lorvanta.Platform.Engine;

namespace Lorvanta.Platform.Storage;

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

    /// <summary>Opens the store in a folder; a file whose known keys hold the wrong type counts as unreadable.</summary>
    public static PersistentPreferences Open(string dataFolder, IDebugLog log, PreferenceSchema? schema = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(dataFolder, FileName);
        TryDelete(AtomicFile.TemporaryPath(path));
        if (!File.Exists(path))
        {
            log.Log($"No preference store at {path} yet: starting from the defaults");
            return new PersistentPreferences(path, log, new PreferenceStore(), canWrite: true);
        }

        var (values, problem) = PreferenceFile.Read(path);
        if (values is not null && schema?.Check(values) is { } wrongType)
        {
            (values, problem) = (null, wrongType);
        }

        if (values is not null)
        {
            return new PersistentPreferences(path, log, new PreferenceStore(values), canWrite: true);
        }

        try
        {
            var aside = PreferenceFile.MoveAside(path, DateTime.UtcNow);
            log.Log($"Preference store {path} could not be read ({problem}); kept it as {aside} and started from the defaults");
            return new PersistentPreferences(path, log, new PreferenceStore(), canWrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Writing over a file we could neither read nor move would destroy what it holds.
            log.Log($"Preference store {path} could not be read ({problem}) nor set aside ({ex.Message}); this session's changes stay in memory");
            return new PersistentPreferences(path, log, new PreferenceStore(), canWrite: false);
        }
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
        lock (writeGate)
        {
            var (version, values) = Store.Snapshot();
            if (version == writtenVersion)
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

using System.Collections.ObjectModel;
using System.Runtime.CompilerServices;

namespace Lorvanta.Engine.Storage;

/// <summary>
/// The preference store in memory. Reads and writes happen on the main thread; the writer thread only
/// takes snapshots. So a change and a snapshot take one lock, while a read, made on the thread that makes
/// every change, needs none. The main thread holds that lock through a whole step of the game, so a
/// snapshot never falls between two writes of one handler (the bet taken and the hand that took it).
/// </summary>
/// <remarks>
/// A game step reads and writes the same few dozen keys, each spelled by the same string every time, over a
/// hundred times a game. So the place of a key is also kept by the identity of the string that last found it,
/// which costs far less than hashing its characters; any other string of the same text finds it by its text.
/// </remarks>
public sealed class PreferenceStore : IPreferenceStore
{
    private const int RecentPlaces = 512;

    private readonly object gate = new();
    private readonly Dictionary<string, Place> places;
    private readonly Spelling?[] recent = new Spelling?[RecentPlaces];

    // The keys changed since the last call of TakeChanges, each with its new value (none: removed).
    private readonly Dictionary<string, PreferenceValue?> changedKeys = new(StringComparer.Ordinal);

    // The thread holding the lock through a step, and how deep: its own writes need not take the lock again.
    private int stepThread;
    private int stepDepth;
    private long versionAtStepStart;

    public PreferenceStore(IReadOnlyDictionary<string, PreferenceValue>? initial = null)
    {
        places = new(initial?.Count ?? 0, StringComparer.Ordinal);
        foreach (var (key, value) in initial ?? ReadOnlyDictionary<string, PreferenceValue>.Empty)
        {
            places.Add(key, new Place(value));
        }
    }

    /// <summary>Raised after every change, on the thread that made it.</summary>
    public event Action? Changed;

    /// <summary>
    /// Raised at the end of every step that changed a value (a write outside a step is a step of its own), on
    /// the thread that made it and still inside the step's lock: no other thread sees the new state before the
    /// handlers are done with it.
    /// </summary>
    public event Action? StepChanged;

    /// <summary>Raised after every step, once the handlers of <see cref="StepChanged"/> are done, on the step's thread.</summary>
    public event Action? StepEnded;

    /// <summary>Whether the calling thread is inside a step.</summary>
    public bool InStep => stepDepth > 0 && stepThread == Environment.CurrentManagedThreadId;

    /// <summary>Grows with every change; lets the writer tell whether the disk is behind.</summary>
    public long Version { get; private set; }

    public int GetInt(string key) => Find(key)?.Value.Integer ?? 0;

    public void SetInt(string key, int value)
    {
        // Told apart from what is stored without making the value first: most writes store what is already there.
        var place = Find(key);
        if (place is null || place.Value.Integer != value)
        {
            Change(key, place, PreferenceValue.Of(value));
        }
    }

    public string GetString(string key) => Find(key)?.Value.Text ?? string.Empty;

    public void SetString(string key, string value)
    {
        var stored = PreferenceValue.Of(value);
        var place = Find(key);
        if (place is null || place.Value != stored)
        {
            Change(key, place, stored);
        }
    }

    public bool HasKey(string key) => Find(key) is not null;

    public void BeginChanges()
    {
        Monitor.Enter(gate);
        if (stepDepth++ == 0)
        {
            stepThread = Environment.CurrentManagedThreadId;
            versionAtStepStart = Version;
        }
    }

    public void EndChanges()
    {
        var outermost = stepDepth == 1;
        try
        {
            if (outermost && Version != versionAtStepStart)
            {
                StepChanged?.Invoke();
            }
        }
        finally
        {
            if (--stepDepth == 0)
            {
                stepThread = 0;
            }

            Monitor.Exit(gate);
        }

        if (outermost)
        {
            StepEnded?.Invoke();
        }
    }

    /// <summary>Removes a key, as on a fresh install; the game itself never deletes.</summary>
    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!places.Remove(key))
            {
                return;
            }

            Array.Clear(recent);
            changedKeys[key] = null;
            Version++;
            if (!InStep)
            {
                StepChanged?.Invoke();
            }
        }

        Changed?.Invoke();
        if (!InStep)
        {
            StepEnded?.Invoke();
        }
    }

    public (long Version, SortedDictionary<string, PreferenceValue> Values) Snapshot()
    {
        lock (gate)
        {
            var values = new SortedDictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var (key, place) in places)
            {
                values.Add(key, place.Value);
            }

            return (Version, values);
        }
    }

    /// <summary>The keys changed since the last call, each with its new value or none when it was removed; in a step's handlers, what the step changed.</summary>
    public IReadOnlyList<KeyValuePair<string, PreferenceValue?>> TakeChanges()
    {
        lock (gate)
        {
            var changes = changedKeys.ToList();
            changedKeys.Clear();
            return changes;
        }
    }

    private Place? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Two places to a hash: the game's few dozen keys seldom push each other out.
        var pair = RuntimeHelpers.GetHashCode(key) & (RecentPlaces - 2);
        if (recent[pair] is { } newer && ReferenceEquals(newer.Key, key))
        {
            return newer.Place;
        }

        if (recent[pair + 1] is { } older && ReferenceEquals(older.Key, key))
        {
            return older.Place;
        }

        if (!places.TryGetValue(key, out var place))
        {
            return null;
        }

        // Each a reference written at once: a reader on another thread sees a spelling whole, never half of one.
        recent[pair + 1] = recent[pair];
        recent[pair] = new Spelling(key, place);
        return place;
    }

    /// <summary>Stores a value that differs from the key's; what it already held was told apart without the lock.</summary>
    private void Change(string key, Place? place, PreferenceValue value)
    {
        if (InStep)
        {
            Write(key, place, value);
            Changed?.Invoke();
            return;
        }

        lock (gate)
        {
            Write(key, place, value);
            StepChanged?.Invoke();
        }

        Changed?.Invoke();
        StepEnded?.Invoke();
    }

    private void Write(string key, Place? place, PreferenceValue value)
    {
        if (place is null)
        {
            places.Add(key, new Place(value));
        }
        else
        {
            place.Value = value;
        }

        changedKeys[key] = value;
        Version++;
    }

    /// <summary>Where a key's value lives.</summary>
    private sealed class Place(PreferenceValue value)
    {
        public PreferenceValue Value { get; set; } = value;
    }

    /// <summary>A string that found a key's place: the same string finds it again without hashing.</summary>
    private sealed record Spelling(string Key, Place Place);
}

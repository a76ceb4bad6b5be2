using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lorvanta.Engine.Storage;

/// <summary>
/// The preference store in memory. Reads and writes happen on the main thread; the writer thread only
/// takes snapshots. So a change and a snapshot take one lock, while a read, made on the thread that makes
/// every change, needs none. The main thread holds that lock through a whole step of the game, so a
/// snapshot never falls between two writes of one handler (the bet taken and the hand that took it).
/// </summary>
public sealed class PreferenceStore : IPreferenceStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, PreferenceValue> values;

    public PreferenceStore(IReadOnlyDictionary<string, PreferenceValue>? initial = null)
    {
        values = initial is null ? new(StringComparer.Ordinal) : new(initial, StringComparer.Ordinal);
    }

    /// <summary>Raised after every change, on the thread that made it.</summary>
    public event Action? Changed;

    /// <summary>Grows with every change; lets the writer tell whether the disk is behind.</summary>
    public long Version { get; private set; }

    public int GetInt(string key) => values.TryGetValue(key, out var value) ? value.Integer ?? 0 : 0;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public string GetString(string key) => values.TryGetValue(key, out var value) ? value.Text ?? string.Empty : string.Empty;

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void BeginChanges() => Monitor.Enter(gate);

    public void EndChanges() => Monitor.Exit(gate);

    /// <summary>Removes a key, as on a fresh install; the game itself never deletes.</summary>
    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!values.Remove(key))
            {
                return;
            }

            Version++;
        }

        Changed?.Invoke();
    }

    public (long Version, SortedDictionary<string, PreferenceValue> Values) Snapshot()
    {
        lock (gate)
        {
            return (Version, new SortedDictionary<string, PreferenceValue>(values, StringComparer.Ordinal));
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Most writes store what is already there: they are told apart without the lock. A key already kept is
        // changed in its place, found once: only this thread changes the table, so its place stays put.
        ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(values, key);
        var isKept = !Unsafe.IsNullRef(ref kept);
        if (isKept && kept == value)
        {
            return;
        }

        lock (gate)
        {
            if (isKept)
            {
                kept = value;
            }
            else
            {
                values.Add(key, value);
            }

            Version++;
        }

        Changed?.Invoke();
    }
}

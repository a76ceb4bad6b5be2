using System.Text.Json;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Reliability;

/// <summary>The K keys of one state of the store (0 for a key never written) and its balance.</summary>
public sealed record StoreState(int[] Keys, int? Kredit)
{
    public static StoreState Empty { get; } = new(new int[KillScript.Keys], null);

    public static StoreState FromDump(string line)
    {
        using var dump = JsonDocument.Parse(line);
        var prefs = dump.RootElement.GetProperty("prefs");
        var keys = Enumerable.Range(0, KillScript.Keys)
            .Select(k => prefs.TryGetProperty(KillScript.Key(k), out var v) ? v.GetInt32() : 0)
            .ToArray();
        return new StoreState(keys, prefs.TryGetProperty("Kredit", out var kredit) && kredit.ValueKind == JsonValueKind.Number ? kredit.GetInt32() : null);
    }

    public static StoreState FromFile(string path) =>
        FromValues(PreferenceFile.Read(path).Values ?? throw new InvalidDataException($"{path} cannot be read"));

    public static StoreState FromValues(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var keys = Enumerable.Range(0, KillScript.Keys).Select(k => values.GetValueOrDefault(KillScript.Key(k)).Integer ?? 0).ToArray();
        return new StoreState(keys, values.GetValueOrDefault("Kredit").Integer);
    }

    public bool SameKeys(StoreState other) => Keys.AsSpan().SequenceEqual(other.Keys);

    /// <summary>
    /// Why this state cannot be one that the life after <paramref name="before"/> left on disk, or null when
    /// it can: the state before, or K0..Kj at one round of that life and the rest at the round before.
    /// </summary>
    public string? NotAStateOf(int life, StoreState before)
    {
        if (SameKeys(before))
        {
            return null;
        }

        var (written, round) = KillScript.Decode(Keys[0]);
        if (written != life || round is < 1 or > KillScript.Rounds)
        {
            return $"K0={Keys[0]} was never written by life {life}";
        }

        var k = 1;
        while (k < KillScript.Keys && Keys[k] == Keys[0])
        {
            k++;
        }

        for (; k < KillScript.Keys; k++)
        {
            var previous = round > 1 ? KillScript.Value(life, round - 1) : before.Keys[k];
            if (Keys[k] != previous)
            {
                return $"K{k}={Keys[k]} beside K0={Keys[0]}: the store mixes states (expected {previous})";
            }
        }

        return null;
    }

    public override string ToString() => $"K0={Keys[0]} K39={Keys[^1]} Kredit={Kredit}";
}

using System.Buffers.Binary;
using System.Text.Json;

namespace Lorvanta.Engine.Storage;

/// <summary>
/// What one step changed, as the journal keeps it: the keys set with their new values (in the store file's own
/// JSON), then the keys removed (a JSON list). Each value is the key's whole new value, so the steps applied in
/// turn to any state the store passed through on the way bring it to the last one.
/// </summary>
internal sealed class StepChanges
{
    private readonly IReadOnlyDictionary<string, PreferenceValue> set;
    private readonly IReadOnlyList<string> removed;

    private StepChanges(IReadOnlyDictionary<string, PreferenceValue> set, IReadOnlyList<string> removed)
    {
        this.set = set;
        this.removed = removed;
    }

    /// <summary>The length of the set values' JSON, that JSON, then the removed keys' JSON list.</summary>
    public static byte[] Write(IReadOnlyList<KeyValuePair<string, PreferenceValue?>> changes)
    {
        var values = PreferenceFile.Serialize(changes.Where(change => change.Value is not null).Select(change => KeyValuePair.Create(change.Key, change.Value!.Value)));
        using var buffer = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, values.Length);
        buffer.Write(length);
        buffer.Write(values);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var change in changes.Where(change => change.Value is null))
            {
                json.WriteStringValue(change.Key);
            }

            json.WriteEndArray();
        }

        return buffer.ToArray();
    }

    /// <summary>The changes in a record's payload; null when it is not one this game wrote.</summary>
    public static StepChanges? Read(ReadOnlySpan<byte> payload)
    {
        if (payload.Length < 4)
        {
            return null;
        }

        var length = BinaryPrimitives.ReadInt32LittleEndian(payload);
        if (length < 0 || length > payload.Length - 4 || PreferenceFile.Parse(payload.Slice(4, length)).Values is not { } values)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(payload[(4 + length)..].ToArray());
            if (document.RootElement.ValueKind != JsonValueKind.Array || document.RootElement.EnumerateArray().Any(key => key.ValueKind != JsonValueKind.String))
            {
                return null;
            }

            return new StepChanges(values, [.. document.RootElement.EnumerateArray().Select(key => key.GetString()!)]);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public void ApplyTo(IDictionary<string, PreferenceValue> state)
    {
        foreach (var (key, value) in set)
        {
            state[key] = value;
        }

        foreach (var key in removed)
        {
            state.Remove(key);
        }
    }
}

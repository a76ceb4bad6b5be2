using System.Globalization;
using System.Text.Json;

namespace Lorvanta.Engine.Storage;

/// <summary>The store's file: a JSON object of integers and texts, replaced whole through <see cref="AtomicFile"/>.</summary>
public static class PreferenceFile
{
    private const string FormatName = "lorvanta-preferences";

    /// <summary>The longest piece of a bad value quoted in a log line: a damaged file may hold megabytes.</summary>
    private const int QuotedLength = 40;

    /// <summary>Reads the file, or returns why it cannot be read.</summary>
    public static PreferenceReading Read(string path, PreferenceSchema? schema = null)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return PreferenceReading.Unreadable(ex.Message);
        }

        return Parse(bytes, schema);
    }

    /// <summary>
    /// Reads what a file holds, key by key: a known key whose value is of the wrong type, or outside the
    /// range the schema gives it, falls back alone; an unknown key keeps whatever it holds; only a file that is not a preference file at all is unreadable.
    /// </summary>
    public static PreferenceReading Parse(ReadOnlySpan<byte> bytes, PreferenceSchema? schema = null)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName
                || !root.TryGetProperty("values", out var stored) || stored.ValueKind != JsonValueKind.Object)
            {
                return PreferenceReading.Unreadable("not a preference file");
            }

            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            var fellBack = new List<string>();
            foreach (var entry in stored.EnumerateObject())
            {
                try
                {
                    var kind = schema?.KindOf(entry.Name) ?? PreferenceKind.Unknown;
                    if (ReadValue(entry.Value, kind) is not { } value)
                    {
                        values.Remove(entry.Name);
                        fellBack.Add($"'{entry.Name}' holds {Describe(entry.Value)}, not {(kind == PreferenceKind.Text ? "a text" : "an integer")}");
                    }
                    else if (schema?.Refuses(entry.Name, value) is { } range)
                    {
                        values.Remove(entry.Name);
                        fellBack.Add($"'{entry.Name}' holds {Describe(entry.Value)}, outside what the game stores there ({range})");
                    }
                    else
                    {
                        values[entry.Name] = value;
                    }
                }
                catch (InvalidOperationException)
                {
                    // Bytes that are not UTF-8, or a lone surrogate: the entry cannot even be named, let alone kept.
                    fellBack.Add("a key or value that is not valid text was left out");
                }
            }

            return new PreferenceReading(values, null, fellBack);
        }
        catch (JsonException ex)
        {
            return PreferenceReading.Unreadable($"not valid JSON ({ex.Message})");
        }
        catch (InvalidOperationException ex)
        {
            // A name outside the values that is not valid text, met while looking for the format and the values.
            return PreferenceReading.Unreadable($"not valid text ({ex.Message})");
        }
    }

    private static PreferenceValue? ReadValue(JsonElement value, PreferenceKind kind)
    {
        var integer = value.ValueKind == JsonValueKind.Number && StoredInteger.TryRead(value.GetRawText(), out var number) ? PreferenceValue.Of(number) : (PreferenceValue?)null;
        var text = value.ValueKind == JsonValueKind.String ? PreferenceValue.Of(value.GetString()!) : (PreferenceValue?)null;
        return kind switch
        {
            PreferenceKind.Integer => integer,
            PreferenceKind.Text => text,
            _ => integer ?? text ?? PreferenceValue.Kept(value.GetRawText()),
        };
    }

    private static string Describe(JsonElement value)
    {
        var raw = value.GetRawText();
        var quoted = raw.Length <= QuotedLength ? raw : string.Concat(raw.AsSpan(0, QuotedLength), $"... ({raw.Length} characters)");
        var kind = value.ValueKind switch
        {
            JsonValueKind.String => "the text",
            JsonValueKind.Number => "the number",
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            _ => "the value",
        };
        return $"{kind} {quoted}";
    }

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", 1);
            writer.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                value.WriteTo(writer, key);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>The last whole state before the current one, read when the current file cannot be.</summary>
    public static string PreviousPath(string path) => path + ".previous";

    /// <summary>
    /// Writes the whole state to a new file, forces it to disk, then renames it over the old one, which
    /// stays as the previous state in case a disk that loses written data ever damages the new one.
    /// </summary>
    public static void WriteAtomically(string path, IEnumerable<KeyValuePair<string, PreferenceValue>> values) =>
        AtomicFile.Replace(path, Serialize(values), PreviousPath(path));

    /// <summary>
    /// Keeps a damaged file aside under a timestamped name, exactly as it was, and puts what could be read
    /// of it in its place in one step; returns where the damaged file now is.
    /// </summary>
    public static string SetAsideAndReplace(string path, IEnumerable<KeyValuePair<string, PreferenceValue>> values, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.unreadable-{stamp}";
        for (var n = 2; File.Exists(target); n++)
        {
            target = $"{path}.unreadable-{stamp}-{n}";
        }

        AtomicFile.Replace(path, Serialize(values), target);
        return target;
    }
}

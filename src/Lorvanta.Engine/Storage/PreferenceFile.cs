using System.Globalization;
using System.Text.Json;

namespace Lorvanta.Platform.Storage;

/// <summary>The store's file: a JSON object of integers and texts, replaced whole through <see cref="AtomicFile"/>.</summary>
public static class PreferenceFile
{
    private const string FormatName = "lorvanta-preferences";

    /// <summary>Reads the file, or returns why it cannot be read.</summary>
    public static (Dictionary<string, PreferenceValue>? Values, string? Problem) Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, ex.Message);
        }

        return Parse(bytes);
    }

    public static (Dictionary<string, PreferenceValue>? Values, string? Problem) Parse(ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName
                || !root.TryGetProperty("values", out var stored) || stored.ValueKind != JsonValueKind.Object)
            {
                return (null, "not a preference file");
            }

            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var entry in stored.EnumerateObject())
            {
                switch (entry.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[entry.Name] = PreferenceValue.Of(entry.Value.GetString()!);
                        break;
                    case JsonValueKind.Number when entry.Value.TryGetInt32(out var number):
                        values[entry.Name] = PreferenceValue.Of(number);
                        break;
                    default:
                        return (null, $"'{entry.Name}' holds {entry.Value.ValueKind.ToString().ToLowerInvariant()} {entry.Value.GetRawText()}, not an integer or a text");
                }
            }

            return (values, null);
        }
        catch (JsonException ex)
        {
            return (null, $"not valid JSON ({ex.Message})");
        }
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

    /// <summary>Writes the whole state to a new file, forces it to disk, then renames it over the old one.</summary>
    public static void WriteAtomically(string path, IEnumerable<KeyValuePair<string, PreferenceValue>> values) =>
        AtomicFile.Write(path, Serialize(values));

    /// <summary>Moves an unreadable file aside under a timestamped name so nothing in it is lost.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.unreadable-{stamp}";
        for (var n = 2; File.Exists(target); n++)
        {
            target = $"{path}.unreadable-{stamp}-{n}";
        }

        File.Move(path, target);
        return target;
    }
}

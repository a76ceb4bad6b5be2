namespace Lorvanta.Platform.Storage;

/// <summary>Which known keys hold texts and which hold integers; a stored file that breaks it cannot be trusted.</summary>
public sealed class PreferenceSchema(IEnumerable<string> integerKeys, IEnumerable<string> textKeys)
{
    private readonly HashSet<string> integers = new(integerKeys, StringComparer.Ordinal);
    private readonly HashSet<string> texts = new(textKeys, StringComparer.Ordinal);

    /// <summary>Why the values break the schema, or null when every known key holds its own type.</summary>
    public string? Check(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var (key, value) in values)
        {
            if (integers.Contains(key) && value.Integer is null)
            {
                return $"'{key}' should hold an integer but holds the text \"{value.Text}\"";
            }

            if (texts.Contains(key) && value.Text is null)
            {
                return $"'{key}' should hold a text but holds the integer {value.Integer}";
            }
        }

        return null;
    }
}

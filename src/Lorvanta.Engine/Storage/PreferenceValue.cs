using System.Text.Json;

namespace Lorvanta.Engine.Storage;

/// <summary>
/// A stored value: an integer or a text, or, under a key the game does not know, whatever JSON the file
/// held there, kept as it was so nothing the game cannot read is thrown away.
/// </summary>
public readonly record struct PreferenceValue
{
    private PreferenceValue(int? integer, string? text, string? json)
    {
        Integer = integer;
        Text = text;
        Json = json;
    }

    public int? Integer { get; }
    public string? Text { get; }

    /// <summary>The JSON of a value that is neither an integer nor a text, written back unchanged.</summary>
    public string? Json { get; }

    public static PreferenceValue Of(int value) => new(value, null, null);

    public static PreferenceValue Of(string value) => new(null, value ?? string.Empty, null);

    public static PreferenceValue Kept(string json) => new(null, null, json ?? throw new ArgumentNullException(nameof(json)));

    /// <summary>Writes the value as a JSON member: a number for an integer, a string for a text, a kept value as it was.</summary>
    public void WriteTo(Utf8JsonWriter json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (Integer is { } number)
        {
            json.WriteNumber(name, number);
        }
        else if (Json is { } kept)
        {
            json.WritePropertyName(name);
            json.WriteRawValue(kept, skipInputValidation: true);
        }
        else
        {
            json.WriteString(name, Text);
        }
    }

    // Compared at every write: field by field, without the generic comparers a record's own equality goes through.
    public bool Equals(PreferenceValue other) =>
        Integer == other.Integer && Text == other.Text && Json == other.Json;

    public override int GetHashCode() => HashCode.Combine(Integer, Text, Json);

    public override string ToString() => Integer?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? Json ?? Text ?? string.Empty;
}

using System.Text.Json;

namespace Lorvanta.Platform.Storage;

/// <summary>A stored value: an integer or a text.</summary>
public readonly record struct PreferenceValue
{
    private PreferenceValue(int? integer, string? text)
    {
        Integer = integer;
        Text = text;
    }

    public int? Integer { get; }
    public string? Text { get; }

    public static PreferenceValue Of(int value) => new(value, null);

    public static PreferenceValue Of(string value) => new(null, value ?? string.Empty);

    /// <summary>Writes the value as a JSON member: a number for an integer, a string for a text.</summary>
    public void WriteTo(Utf8JsonWriter json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (Integer is { } number)
        {
            json.WriteNumber(name, number);
        }
        else
        {
            json.WriteString(name, Text);
        }
    }

    public override string ToString() => Integer?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? Text ?? string.Empty;
}

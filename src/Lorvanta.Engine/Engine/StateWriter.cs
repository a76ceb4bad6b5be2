using System.Text.Json;

namespace Lorvanta.Engine;

/// <summary>
/// Where a component writes its state fields by name, for the headless dump; each component's writing is generated at
/// build time, so no field is read by reflection.
/// </summary>
public sealed class StateWriter
{
    private readonly Utf8JsonWriter json;

    internal StateWriter(Utf8JsonWriter json) => this.json = json;

    public void Number(string name, int value) => json.WriteNumber(name, value);

    public void Flag(string name, bool value) => json.WriteBoolean(name, value);

    /// <summary>Writes a text; a field that holds none is left out, as it has no text to show.</summary>
    public void Text(string name, string? value)
    {
        if (value is not null)
        {
            json.WriteString(name, value);
        }
    }

    /// <summary>Writes a list of numbers; a field that holds no list is left out.</summary>
    public void Numbers(string name, int[]? values)
    {
        if (values is null)
        {
            return;
        }

        json.WriteStartArray(name);
        foreach (var value in values)
        {
            json.WriteNumberValue(value);
        }

        json.WriteEndArray();
    }
}

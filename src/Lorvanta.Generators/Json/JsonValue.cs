using System.Collections.Generic;

namespace Lorvanta.Generators.Json;

internal enum JsonKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}

/// <summary>One value of a JSON text, with where it starts, so a diagnostic can point at it.</summary>
internal sealed class JsonValue
{
    private JsonValue(JsonKind kind, int start, string text, List<KeyValuePair<string, JsonValue>>? members, List<JsonValue>? items)
    {
        Kind = kind;
        Start = start;
        Text = text;
        Members = members ?? [];
        Items = items ?? [];
    }

    public JsonKind Kind { get; }

    /// <summary>Offset of the value's first character in the text.</summary>
    public int Start { get; }

    /// <summary>A string's value or a number's digits; empty for the other kinds.</summary>
    public string Text { get; }

    public IReadOnlyList<KeyValuePair<string, JsonValue>> Members { get; }
    public IReadOnlyList<JsonValue> Items { get; }

    public static JsonValue Scalar(JsonKind kind, int start, string text) => new(kind, start, text, null, null);

    public static JsonValue Object(int start, List<KeyValuePair<string, JsonValue>> members) => new(JsonKind.Object, start, string.Empty, members, null);

    public static JsonValue Array(int start, List<JsonValue> items) => new(JsonKind.Array, start, string.Empty, null, items);

    /// <summary>The member of that name of an object, or null.</summary>
    public JsonValue? Member(string name)
    {
        foreach (var member in Members)
        {
            if (member.Key == name)
            {
                return member.Value;
            }
        }

        return null;
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Lorvanta.Tests.Layouts;

/// <summary>
/// The one written form of a layout file: two-space indents, one member per line, and an array of plain
/// values (a rect, a key list) on one line, so hand edits and tool rewrites read the same.
/// </summary>
internal static class CanonicalLayout
{
    public static string Format(string json) => Write(JsonNode.Parse(json), 0) + "\n";

    private static string Write(JsonNode? node, int depth) => node switch
    {
        JsonObject obj when obj.Count == 0 => "{}",
        JsonObject obj => "{\n" + string.Join(",\n", obj.Select(member => $"{Indent(depth + 1)}{Quote(member.Key)}: {Write(member.Value, depth + 1)}")) + $"\n{Indent(depth)}}}",
        JsonArray array when array.Count == 0 => "[]",
        JsonArray array when array.All(item => item is JsonValue) => "[" + string.Join(", ", array.Select(item => Write(item, depth))) + "]",
        JsonArray array => "[\n" + string.Join(",\n", array.Select(item => Indent(depth + 1) + Write(item, depth + 1))) + $"\n{Indent(depth)}]",
        JsonValue value when value.TryGetValue<string>(out var text) => Quote(text),
        _ => node?.ToJsonString() ?? "null",
    };

    private static string Indent(int depth) => new(' ', depth * 2);

    /// <summary>A JSON string with everything outside printable ASCII escaped.</summary>
    private static string Quote(string text)
    {
        var quoted = new StringBuilder("\"");
        foreach (var c in text)
        {
            quoted.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\t' => "\\t",
                '\r' => "\\r",
                < ' ' or > '~' => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        }

        return quoted.Append('"').ToString();
    }
}

/*
 * Checks the generator's own JsonReader against System.Text.Json, which serves as the reference.
 * Both results go through a Describe overload that turns a tree into one line of text, so equal
 * lines mean equal structure, member order and values. Further tests check the offset reported for
 * bad input and the start position kept with each value.
 */
using System.Globalization;
using System.Text.Json;
using Lorvanta.Generators.Json;

namespace Lorvanta.Generators.Tests;

public sealed class JsonReaderTests
{
    /// <summary>
    /// Yields file names only, so each layout shows as a case of its own and the test joins the
    /// folder again.
    /// </summary>
    public static TheoryData<string> ShippedLayouts => [.. Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Layouts"), "*.json").Select(path => Path.GetFileName(path))];

    [Theory]
    [MemberData(nameof(ShippedLayouts))]
    public void EveryShippedLayoutReadsAsSystemTextJsonReadsIt(string file)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Layouts", file));
        using var expected = JsonDocument.Parse(text);

        Assert.Equal(Describe(expected.RootElement), Describe(JsonReader.Read(text)));
    }

    [Theory]
    [InlineData("""{"a": [1, -2.5e+3, true, false, null], "b": {}}""", "{a:[1,-2.5e+3,true,false,null],b:{}}")]
    [InlineData("""  [ "x\"y\\z\u00e9\n" ]  """, "[\"x\\\"y\\\\zé\\n\"]")]
    [InlineData("""[]""", "[]")]
    public void ReadsEveryKindOfValue(string text, string described)
    {
        using var expected = JsonDocument.Parse(text);

        Assert.Equal(described, Describe(JsonReader.Read(text)));
        Assert.Equal(Describe(expected.RootElement), Describe(JsonReader.Read(text)));
    }

    /// <summary>
    /// The offset is that of the character that cannot be accepted: in the first case the brace at
    /// 8, after the comma. A misspelt word is reported at its first letter (6), and an unclosed
    /// string at the end of the text (7).
    /// </summary>
    [Theory]
    [InlineData("""{"a": 1,}""", 8)]
    [InlineData("""{"a" 1}""", 5)]
    [InlineData("""[1 2]""", 3)]
    [InlineData("""["open]""", 7)]
    [InlineData("""{"a": tru}""", 6)]
    [InlineData("""[1.]""", 3)]
    [InlineData("""[1e]""", 3)]
    [InlineData("""["\q"]""", 3)]
    [InlineData("""{} {}""", 3)]
    [InlineData("", 0)]
    public void AnythingButJsonIsRefusedWhereItGoesWrong(string text, int offset)
    {
        var error = Assert.Throws<JsonFormatException>(() => JsonReader.Read(text));

        Assert.Equal(offset, error.Offset);
    }

    [Fact]
    public void ValuesKnowWhereTheyStart()
    {
        var root = JsonReader.Read("{\n  \"name\": \"deal\"\n}");

        // The brace and line end take 0 and 1, the indent 2 and 3, the quoted name 4 to 9, the
        // colon 10 and the space 11, so the value's opening quote is at 12.
        Assert.Equal(12, root.Member("name")!.Start);
        Assert.Null(root.Member("handler"));
    }

    /// <summary>
    /// Numbers are compared as written, not by value, so -2.5e+3 must keep its spelling.
    /// </summary>
    private static string Describe(JsonValue value) => value.Kind switch
    {
        JsonKind.Object => "{" + string.Join(",", value.Members.Select(m => m.Key + ":" + Describe(m.Value))) + "}",
        JsonKind.Array => "[" + string.Join(",", value.Items.Select(Describe)) + "]",
        JsonKind.String => JsonSerializer.Serialize(value.Text, Unescaped),
        JsonKind.Number => value.Text,
        _ => value.Kind.ToString().ToLowerInvariant(),
    };

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "{" + string.Join(",", value.EnumerateObject().Select(m => m.Name + ":" + Describe(m.Value))) + "}",
        JsonValueKind.Array => "[" + string.Join(",", value.EnumerateArray().Select(Describe)) + "]",
        JsonValueKind.String => JsonSerializer.Serialize(value.GetString(), Unescaped),
        JsonValueKind.Number => value.GetRawText(),
        _ => value.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Shared by both overloads, and relaxed so that é stays readable in the expected text instead
    /// of becoming an escape.
    /// </summary>
    private static readonly JsonSerializerOptions Unescaped = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}

/*
 * Checks the game's own layout reader against System.Text.Json. Each embedded layout is read both
 * ways, and the two results are written out again with the same options and compared as text. A
 * difference in any value that gets written therefore fails the case for that layout.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Lorvanta.Engine;

namespace Lorvanta.Tests.Engine;

public sealed class LayoutReaderTests
{
    // The serializer, told the layouts' rules, as the reference the game's own reader is held to.
    private static readonly JsonSerializerOptions Reference = new()
    {
        PropertyNameCaseInsensitive = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>
    /// Kept apart from the reading rules, so both documents are written with plain default
    /// settings.
    /// </summary>
    private static readonly JsonSerializerOptions Written = new() { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Taken from the assembly's resource names, so a layout newly embedded under this prefix
    /// becomes a case by itself.
    /// </summary>
    public static TheoryData<string> GameLayouts => [.. typeof(LorvantaGame).Assembly.GetManifestResourceNames().Where(name => name.StartsWith("Lorvanta.Layouts.", StringComparison.Ordinal))];

    [Theory]
    [MemberData(nameof(GameLayouts))]
    public void EveryLayoutOfTheGameReadsAsTheSerializerReadsIt(string resource)
    {
        using var stream = typeof(LorvantaGame).Assembly.GetManifestResourceStream(resource)!;
        var json = new StreamReader(stream).ReadToEnd();

        var read = LayoutLibrary.Parse(json, resource);

        Assert.Equal(JsonSerializer.Serialize(JsonSerializer.Deserialize<LayoutDocument>(json, Reference), Written), JsonSerializer.Serialize(read, Written));
    }
}

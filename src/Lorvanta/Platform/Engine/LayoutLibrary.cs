/*
 * Reads the embedded JSON layouts into documents and serves them by screen number. The first use
 * of the class runs LoadEmbedded, which parses each resource under the prefix and hands the
 * results to the constructor, where a duplicate screen is refused. A missing screen is reported
 * only when the indexer is asked for it.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lorvanta.Platform.Engine;

/// <summary>The screens' layout files, embedded in the game assembly and known by build index.</summary>
public sealed class LayoutLibrary
{
    private const string ResourcePrefix = "Lorvanta.Layouts.";

    /// <summary>
    /// Unknown properties are refused, so a misspelt name in a layout fails with an error instead
    /// of being ignored.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<int, LayoutDocument> byScreen = [];

    public LayoutLibrary(IEnumerable<LayoutDocument> documents)
    {
        foreach (var document in documents)
        {
            if (!byScreen.TryAdd(document.Screen, document))
            {
                throw new LayoutException($"two layouts claim screen {document.Screen}");
            }
        }
    }

    /// <summary>
    /// Must stay below Options: static initialisers run in textual order, and Parse would otherwise
    /// get null options and fall back to the serializer's defaults.
    /// </summary>
    public static LayoutLibrary Embedded { get; } = LoadEmbedded();

    public IReadOnlyCollection<int> Screens => byScreen.Keys;

    public LayoutDocument this[int screen] => byScreen.TryGetValue(screen, out var document)
        ? document
        : throw new LayoutException($"no layout for screen {screen}");

    public static LayoutDocument Parse(string json, string origin)
    {
        try
        {
            // The JSON text "null" deserialises to null without a JsonException, hence the
            // separate check.
            return JsonSerializer.Deserialize<LayoutDocument>(json, Options)
                ?? throw new LayoutException($"{origin}: empty layout");
        }
        catch (JsonException ex)
        {
            throw new LayoutException($"{origin}: {ex.Message}", ex);
        }
    }

    private static LayoutLibrary LoadEmbedded()
    {
        var assembly = typeof(LayoutLibrary).Assembly;
        var documents = new List<LayoutDocument>();
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)))
        {
            // The origin in error messages is the resource name without its prefix, so
            // "Lorvanta.Layouts.X.json" is reported as "X.json".
            documents.Add(Parse(ReadResource(assembly, resource), resource[ResourcePrefix.Length..]));
        }

        return new LayoutLibrary(documents);
    }

    private static string ReadResource(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)
            ?? throw new LayoutException($"resource {resource} vanished");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

/*
 * Keeps parsed layouts in a dictionary under the screen index each document carries. FromResources
 * reads the matching embedded resources in turn, has Parse turn each into a document and passes
 * the full list to the constructor, so one bad file fails the whole load. Malformed JSON, a
 * repeated index and a request for an unknown index all surface as LayoutException.
 */
using System.Reflection;
using System.Text.Json;

namespace Lorvanta.Engine;

/// <summary>The screens' layout files, known by build index.</summary>
public sealed class LayoutLibrary
{
    private readonly Dictionary<int, LayoutDocument> byScreen = [];

    public LayoutLibrary(IEnumerable<LayoutDocument> documents)
    {
        foreach (var document in documents)
        {
            // A layout that omits its screen number keeps 0, so two such files collide here just
            // as two that both say 3 do.
            if (!byScreen.TryAdd(document.Screen, document))
            {
                throw new LayoutException($"two layouts claim screen {document.Screen}");
            }
        }
    }

    public IReadOnlyCollection<int> Screens => byScreen.Keys;

    public LayoutDocument this[int screen] => byScreen.TryGetValue(screen, out var document)
        ? document
        : throw new LayoutException($"no layout for screen {screen}");

    public static LayoutDocument Parse(string json, string origin)
    {
        // Only JsonException is wrapped; the exception raised for a literal null passes through
        // with its own message.
        try
        {
            return LayoutReader.Read(json) ?? throw new LayoutException($"{origin}: empty layout");
        }
        catch (JsonException ex)
        {
            throw new LayoutException($"{origin}: {ex.Message}", ex);
        }
    }

    /// <summary>Every layout embedded in an assembly under a resource name that starts with the prefix.</summary>
    public static LayoutLibrary FromResources(Assembly assembly, string resourcePrefix)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(resourcePrefix);
        var documents = new List<LayoutDocument>();
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith(resourcePrefix, StringComparison.Ordinal)))
        {
            // Cutting the prefix shortens the origin used in messages: "Ui.Menu.json" under the
            // prefix "Ui." becomes "Menu.json".
            documents.Add(Parse(ReadResource(assembly, resource), resource[resourcePrefix.Length..]));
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

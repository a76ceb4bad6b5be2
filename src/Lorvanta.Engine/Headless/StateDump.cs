/*
 * Builds one JSON object from a running game and returns it as a string. Write opens the root
 * object and passes a single Utf8JsonWriter to the private helpers, each of which adds a named
 * object or array and closes it again. The properties therefore come out in call order: screen,
 * prefs, nodes, fields, log, sounds, advert.
 */
using System.Text.Json;

namespace Lorvanta.Engine.Headless;

/// <summary>One line of JSON with the screen, the store, the nodes, the components' fields, and the log and sounds since the last dump.</summary>
public static class StateDump
{
    public static string Write(HeadlessGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            var screen = game.Screen;
            json.WriteStartObject();
            json.WriteNumber("screen", screen.BuildIndex);
            WritePrefs(json, game);
            WriteNodes(json, screen);
            WriteFields(json, screen);
            WriteStrings(json, "log", game.Log.TakeNew());
            WriteStrings(json, "sounds", game.Sounds.TakeNew());
            // The property is written in both cases, as the lower-cased value or as null, so a
            // reader can count on it being there.
            if (game.Ads.Covering is { } advert)
            {
                json.WriteString("advert", advert.ToString().ToLowerInvariant());
            }
            else
            {
                json.WriteNull("advert");
            }

            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WritePrefs(Utf8JsonWriter json, HeadlessGame game)
    {
        json.WriteStartObject("prefs");
        foreach (var (key, value) in game.Prefs.Snapshot().Values)
        {
            value.WriteTo(json, key);
        }

        json.WriteEndObject();
    }

    private static void WriteNodes(Utf8JsonWriter json, Screen screen)
    {
        json.WriteStartObject("nodes");
        // Ordinal comparison keeps names that differ only in case as separate entries.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in screen.Nodes.All)
        {
            // Template rows share their names; the first one of each name is the one a lookup finds.
            if (!seen.Add(node.Name))
            {
                continue;
            }

            json.WriteStartObject(node.Name);
            json.WriteBoolean("active", node.ActiveSelf);
            json.WriteString("text", node.Text);
            json.WriteString("image", node.Picture?.Name ?? string.Empty);
            json.WriteStartArray("color");
            json.WriteNumberValue(node.TextColor.R);
            json.WriteNumberValue(node.TextColor.G);
            json.WriteNumberValue(node.TextColor.B);
            json.WriteNumberValue(node.TextColor.A);
            json.WriteEndArray();
            json.WriteEndObject();
        }

        json.WriteEndObject();
    }

    private static void WriteFields(Utf8JsonWriter json, Screen screen)
    {
        json.WriteStartObject("fields");
        var state = new StateWriter(json);
        foreach (var component in screen.Components)
        {
            json.WriteStartObject(component.GetType().Name);
            // WriteState writes into the object opened just above, so it must add named properties
            // and close whatever it opens itself.
            component.WriteState(state);
            json.WriteEndObject();
        }

        json.WriteEndObject();
    }

    /// <summary>
    /// An empty sequence still gives an empty array, and a null entry becomes a JSON null.
    /// </summary>
    private static void WriteStrings(Utf8JsonWriter json, string name, IEnumerable<string> values)
    {
        json.WriteStartArray(name);
        foreach (var value in values)
        {
            json.WriteStringValue(value);
        }

        json.WriteEndArray();
    }
}

/*
 * Turns a layout file's JSON text into an immutable LayoutFile. Read parses the whole text, then
 * creates a private reader whose lists fill while it walks the components, pictures, nodes and
 * fields, in that order; ToFile copies the lists at the end. A value of the wrong kind throws at
 * once, so a bad layout yields its first problem and no partial result. Malformed JSON and a wrong
 * shape both leave as LayoutFormatException with an offset, which LayoutSource.Read turns into a
 * stored error.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Lorvanta.Generators.Json;
using Lorvanta.Generators.Model;

namespace Lorvanta.Generators.Layouts;

/// <summary>Gathers a layout file's names as it walks the file.</summary>
internal sealed class LayoutReader
{
    private LayoutReader(string fileName)
    {
        FileName = fileName;
    }

    private string FileName { get; }

    private List<Named> Components { get; } = [];
    private List<string> Nodes { get; } = [];
    private List<string> Pictures { get; } = [];
    private List<Button> Buttons { get; } = [];
    private List<BoundClass> Fields { get; } = [];

    public static LayoutFile Read(string fileName, string text)
    {
        JsonValue root;
        try
        {
            root = JsonReader.Read(text);
        }
        catch (JsonFormatException ex)
        {
            // Rethrown as the layout's own exception because LayoutSource.Read catches only that
            // type; the parser's message and offset carry over unchanged.
            throw new LayoutFormatException(ex.Message, ex.Offset);
        }

        Expect(root, JsonKind.Object, "a layout");
        var layout = new LayoutReader(fileName);
        foreach (var component in Items(root.Member("components")))
        {
            layout.Components.Add(Text(component, "a component name"));
        }

        foreach (var entry in Items(root.Member("pictures")))
        {
            layout.Pictures.AddRange(PictureNames(Text(entry, "a picture name")));
        }

        foreach (var node in Items(root.Member("nodes")))
        {
            layout.ReadNode(node);
        }

        if (root.Member("fields") is { } fields)
        {
            Expect(fields, JsonKind.Object, "the fields, by component");
            foreach (var bound in fields.Members)
            {
                var names = new List<Named>();
                foreach (var item in Items(bound.Value))
                {
                    var entry = Text(item, "a node or picture name");
                    // A range expands here as it does under "pictures", and its names all share
                    // the offset of the one entry they were written in.
                    foreach (var name in PictureNames(entry))
                    {
                        names.Add(new Named(name, entry.Offset));
                    }
                }

                // The class is placed at the start of its value, not at its key.
                layout.Fields.Add(new BoundClass(new Named(bound.Key, bound.Value.Start), names.ToEquatableArray()));
            }
        }

        return layout.ToFile();
    }

    /// <summary>
    /// Node and picture names collapse to one entry each, since a name may recur in the tree or in
    /// overlapping ranges. Components, buttons and fields keep their duplicates, each with its own
    /// offset.
    /// </summary>
    private LayoutFile ToFile() => new(
        FileName,
        Components.ToEquatableArray(),
        Nodes.Distinct().ToEquatableArray(),
        Pictures.Distinct().ToEquatableArray(),
        Buttons.ToEquatableArray(),
        Fields.ToEquatableArray());

    /// <summary>One name, or every name of a range such as "Image1..Image56", both ends included.</summary>
    private static IEnumerable<string> PictureNames(Named entry)
    {
        // As an iterator, this runs, and throws, only while its result is enumerated; both callers
        // do so immediately.
        var split = entry.Name.IndexOf("..", System.StringComparison.Ordinal);
        if (split < 0)
        {
            yield return entry.Name;
            yield break;
        }

        var first = entry.Name.Substring(0, split);
        var last = entry.Name.Substring(split + 2);
        // For "Image1..Image56", first is "Image1", last is "Image56" and the prefix is "Image",
        // leaving 1 and 56 to parse.
        var prefix = first.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        // Refuses a start without digits, an end with another prefix, and a descending range;
        // NumberStyles.None also refuses signs and spaces. Equal ends pass and give one name.
        if (prefix.Length == first.Length || !last.StartsWith(prefix, System.StringComparison.Ordinal)
            || !int.TryParse(first.Substring(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var from)
            || !int.TryParse(last.Substring(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var to)
            || to < from)
        {
            throw new LayoutFormatException($"the range '{entry.Name}' should read like Image1..Image56", entry.Offset);
        }

        for (var number = from; number <= to; number++)
        {
            // Numbers are written without padding, so "Image01..Image03" gives Image1, Image2 and
            // Image3.
            yield return prefix + number.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// An absent member counts as an empty list, which makes every list in a layout optional.
    /// </summary>
    private static IReadOnlyList<JsonValue> Items(JsonValue? array)
    {
        if (array is null)
        {
            return [];
        }

        Expect(array, JsonKind.Array, "a list");
        return array.Items;
    }

    private static Named Text(JsonValue value, string what)
    {
        Expect(value, JsonKind.String, what);
        return new Named(value.Text, value.Start);
    }

    private static void Expect(JsonValue value, JsonKind kind, string what)
    {
        if (value.Kind != kind)
        {
            throw new LayoutFormatException($"expected {what}", value.Start);
        }
    }

    /// <summary>
    /// Adds a node before its children, depth first, into the shared lists. Only the name is
    /// required; "alsoHandlers" is read even when "handler" is absent.
    /// </summary>
    private void ReadNode(JsonValue node)
    {
        Expect(node, JsonKind.Object, "a node");
        if (node.Member("name") is not { } nameValue)
        {
            throw new LayoutFormatException("a node has no name", node.Start);
        }

        var name = Text(nameValue, "a node name");
        Nodes.Add(name.Name);
        if (node.Member("handler") is { } handler)
        {
            var called = Text(handler, "a handler name");
            Buttons.Add(new Button(name.Name, called.Name, called.Offset));
        }

        // A button may call more handlers after the first; each must exist like the first.
        foreach (var more in Items(node.Member("alsoHandlers")))
        {
            var called = Text(more, "a handler name");
            Buttons.Add(new Button(name.Name, called.Name, called.Offset));
        }

        foreach (var child in Items(node.Member("children")))
        {
            ReadNode(child);
        }
    }
}

/// <summary>A layout file that is not JSON or not shaped as a layout; <see cref="Offset"/> is where.</summary>
internal sealed class LayoutFormatException(string message, int offset) : System.Exception(message)
{
    public int Offset { get; } = offset;
}

/*
 * Turns JSON text into a tree of layout objects by recursive descent. Read parses the text,
 * Document dispatches the root's members, and List and Map apply an item reader such as Node,
 * Style or Text to what they hold. Each reader receives the path of its element, built up on the
 * way down, so that a refusal can say where it happened. The readers check an element's kind
 * before taking its value and report a mismatch as JsonException, the type LayoutLibrary.Parse
 * wraps with the file's origin.
 */
using System.Globalization;
using System.Text.Json;

namespace Lorvanta.Engine;

/// <summary>
/// Reads a layout file into its <see cref="LayoutDocument"/>: member names in any case, comments and trailing
/// commas allowed, a member the layout does not know refused with its place. It walks the parsed document
/// itself: the serializer's generated reader brought its type metadata and converters into the menu's start,
/// some megabytes of memory for four small files.
/// </summary>
internal static class LayoutReader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The layout, or null when the file holds only null.</summary>
    public static LayoutDocument? Read(string json)
    {
        // Elements are views into the parsed document and die with it, so the whole layout must be
        // built before this method returns; nothing that outlives the call may hold a JsonElement.
        using var parsed = JsonDocument.Parse(json, Options);
        var root = parsed.RootElement;
        return root.ValueKind == JsonValueKind.Null ? null : Document(root);
    }

    private static LayoutDocument Document(JsonElement element)
    {
        var layout = new LayoutDocument();
        foreach (var member in Members(element, "$"))
        {
            var path = "$." + member.Name;
            var value = member.Value;
            // The name is lowered before matching, so a new case label must be all lower case or
            // it will never match. A member left out keeps the default set in LayoutDocument, and
            // of a repeated one ("Name" and "name") the last wins.
            switch (member.Name.ToLowerInvariant())
            {
                case "screen": layout.Screen = Integer(value, path); break;
                case "name": layout.Name = Text(value, path); break;
                case "background": layout.Background = Text(value, path); break;
                case "components": layout.Components = Texts(value, path); break;
                case "pictures": layout.Pictures = Texts(value, path); break;
                case "fields": layout.Fields = Map(value, path, Texts); break;
                case "styles": layout.Styles = Map(value, path, Style); break;
                case "nodes": layout.Nodes = List(value, path, Node); break;
                default: throw Unknown(member.Name, path, nameof(LayoutDocument));
            }
        }

        return layout;
    }

    private static LayoutStyle Style(JsonElement element, string path)
    {
        var style = new LayoutStyle();
        foreach (var member in Members(element, path))
        {
            if (!ReadStyle(style, member, path + "." + member.Name))
            {
                throw Unknown(member.Name, path + "." + member.Name, nameof(LayoutStyle));
            }
        }

        return style;
    }

    /// <summary>
    /// Calls itself through List for children, giving paths such as "$.nodes[0].children[2].text".
    /// The recursion is bounded because JsonDocument.Parse has already refused text nested deeper
    /// than its default limit of 64.
    /// </summary>
    private static LayoutNode Node(JsonElement element, string path)
    {
        var node = new LayoutNode();
        foreach (var member in Members(element, path))
        {
            var at = path + "." + member.Name;
            var value = member.Value;
            switch (member.Name.ToLowerInvariant())
            {
                case "name": node.Name = Text(value, at); break;
                case "type": node.Type = Text(value, at); break;
                case "style": node.Style = OptionalText(value, at); break;
                // Null leaves the node with no rect, while an empty array gives an array of length
                // 0.
                case "rect": node.Rect = value.ValueKind == JsonValueKind.Null ? null : [.. List(value, at, Number)]; break;
                case "active": node.Active = Flag(value, at); break;
                case "text": node.Text = OptionalText(value, at); break;
                case "image": node.Image = OptionalText(value, at); break;
                case "handler": node.Handler = OptionalText(value, at); break;
                case "alsohandlers": node.AlsoHandlers = OptionalTexts(value, at); break;
                case "keys": node.Keys = OptionalTexts(value, at); break;
                case "alsokeys": node.AlsoKeys = OptionalTexts(value, at); break;
                case "modal": node.Modal = Flag(value, at); break;
                case "children": node.Children = value.ValueKind == JsonValueKind.Null ? null : List(value, at, Node); break;
                default:
                    // A node is itself a LayoutStyle, so names not matched above are tried as its
                    // own look values; only a name that both refuse is unknown.
                    if (!ReadStyle(node, member, at))
                    {
                        throw Unknown(member.Name, at, nameof(LayoutNode));
                    }

                    break;
            }
        }

        return node;
    }

    /// <summary>Reads a member of the style block, which a node has too; false when the member is none of its.</summary>
    private static bool ReadStyle(LayoutStyle style, JsonProperty member, string path)
    {
        var value = member.Value;
        switch (member.Name.ToLowerInvariant())
        {
            // An explicit null is accepted and leaves the value unset, the same as omitting the
            // member.
            case "color": style.Color = OptionalText(value, path); return true;
            case "fill": style.Fill = OptionalText(value, path); return true;
            case "border": style.Border = OptionalText(value, path); return true;
            case "borderwidth": style.BorderWidth = OptionalNumber(value, path); return true;
            case "roundness": style.Roundness = OptionalNumber(value, path); return true;
            case "size": style.Size = OptionalNumber(value, path); return true;
            case "align": style.Align = OptionalText(value, path); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Without the kind check EnumerateObject would throw InvalidOperationException, which
    /// LayoutLibrary.Parse does not catch.
    /// </summary>
    private static JsonElement.ObjectEnumerator Members(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Object ? element.EnumerateObject() : throw Wrong(path, "an object");

    private static List<T> List<T>(JsonElement element, string path, Func<JsonElement, string, T> item)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Wrong(path, "an array");
        }

        var items = new List<T>(element.GetArrayLength());
        var index = 0;
        foreach (var entry in element.EnumerateArray())
        {
            // The index goes up as the path is built, so the third entry of "$.nodes" is read as
            // "$.nodes[2]".
            items.Add(item(entry, string.Create(CultureInfo.InvariantCulture, $"{path}[{index++}]")));
        }

        return items;
    }

    /// <summary>
    /// Keys here are data, not member names: they keep their case, so "Title" and "title" are two
    /// entries. The indexer lets a key repeated exactly replace the earlier value, where Add would
    /// throw.
    /// </summary>
    private static Dictionary<string, T> Map<T>(JsonElement element, string path, Func<JsonElement, string, T> value)
    {
        var map = new Dictionary<string, T>();
        foreach (var member in Members(element, path))
        {
            map[member.Name] = value(member.Value, path + "." + member.Name);
        }

        return map;
    }

    private static List<string> Texts(JsonElement element, string path) => List(element, path, Text);

    private static List<string>? OptionalTexts(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Null ? null : Texts(element, path);

    /// <summary>
    /// Null is refused here; members that may be null go through OptionalText.
    /// </summary>
    private static string Text(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Wrong(path, "a string");

    private static string? OptionalText(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Null ? null : Text(element, path);

    /// <summary>
    /// TryGetInt32 throws on anything but a number, so the kind is tested first. It returns false
    /// for 1.5 or 3000000000, which are then refused rather than rounded or wrapped.
    /// </summary>
    private static int Integer(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var number) ? number : throw Wrong(path, "a whole number");

    /// <summary>
    /// A number too large for a float, such as 1e39, can come back as infinity instead of failing,
    /// hence the finite test.
    /// </summary>
    private static float Number(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var number) && float.IsFinite(number) ? number : throw Wrong(path, "a number");

    private static float? OptionalNumber(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Null ? null : Number(element, path);

    /// <summary>
    /// Null and the quoted text "true" are both refused; to get the default, the member has to be
    /// left out.
    /// </summary>
    private static bool Flag(JsonElement element, string path) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(path, "true or false"),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression. A
    /// text given for the screen yields "$.screen must be a whole number".
    /// </summary>
    private static JsonException Wrong(string path, string wanted) => new($"{path} must be {wanted}");

    /// <summary>
    /// The name is repeated as the file spells it: "$.nodes[0].colour: 'colour' is no member of
    /// LayoutNode".
    /// </summary>
    private static JsonException Unknown(string name, string path, string type) => new($"{path}: '{name}' is no member of {type}");
}

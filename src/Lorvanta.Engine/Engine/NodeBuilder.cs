/*
 * Turns a layout document into a tree of nodes with absolute bounds and fully resolved styles.
 * Build creates the tree and its root, then BuildNode works depth first, handing its own bounds
 * down so that each child can be placed relative to them. The Parse helpers and NamedStyle
 * translate the layout's strings and throw a LayoutException naming the layout and node when one
 * is not recognised, so a bad layout yields no tree at all.
 */
namespace Lorvanta.Engine;

/// <summary>Builds a screen's node tree from its layout file.</summary>
public static class NodeBuilder
{
    private static readonly LayoutStyle NoStyle = new();

    public static NodeTree Build(LayoutDocument layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var tree = new NodeTree(ParseColour(layout.Background, "background", layout.Name));
        foreach (var node in layout.Nodes)
        {
            tree.Root.AddChild(BuildNode(layout, node, tree.Root.Bounds));
        }

        return tree;
    }

    private static Node BuildNode(LayoutDocument layout, LayoutNode source, CanvasRect parentBounds)
    {
        var layoutName = layout.Name;
        var where = $"{layoutName}/{source.Name}";
        if (string.IsNullOrWhiteSpace(source.Name))
        {
            throw new LayoutException($"{layoutName}: a node has no name");
        }

        var kind = ParseKind(source.Type, where);
        // A rect is relative to the parent, while bounds are absolute: parent at 100, 50 with rect
        // 10, 20, 200, 40 gives a node at 110, 70 of that size. Without a rect the node covers its
        // parent exactly; nothing clips a child to its parent.
        var bounds = source.Rect switch
        {
            null => parentBounds,
            { Length: 4 } r => new CanvasRect(parentBounds.X + r[0], parentBounds.Y + r[1], r[2], r[3]),
            _ => throw new LayoutException($"{where}: rect needs four numbers x, y, width, height"),
        };
        // Each style value is taken from the node first, then from its named style, then from a
        // default. Only null falls through, so an explicit 0 for border width overrides a named
        // style.
        var named = NamedStyle(layout, source.Style, where);
        var fill = source.Fill ?? named.Fill;
        var border = source.Border ?? named.Border;
        var color = source.Color ?? named.Color;
        var keys = source.Keys ?? [];
        var style = new NodeStyle
        {
            Fill = fill is null ? null : ParseColour(fill, "fill", where),
            Border = border is null ? null : ParseColour(border, "border", where),
            BorderWidth = source.BorderWidth ?? named.BorderWidth ?? 2,
            Roundness = source.Roundness ?? named.Roundness ?? 0,
            FontSize = source.Size ?? named.Size ?? 24,
            Align = ParseAlign(source.Align ?? named.Align, where),
            Caption = keys.Count == 0 ? null : string.Join(" / ", keys.Select(KeyCaption)),
        };
        // Checked here because a button's Handlers list is empty when Handler is null, even if
        // AlsoHandlers has entries.
        if (kind == NodeKind.Button && string.IsNullOrEmpty(source.Handler))
        {
            throw new LayoutException($"{where}: a button needs a handler");
        }

        // Keys and AlsoKeys both press the button, but only Keys feed the caption above: Keys
        // "Escape" and "Space" show as "Esc / Space".
        var node = new Node(source.Name, kind, bounds, style)
        {
            Handler = source.Handler,
            AlsoHandlers = source.AlsoHandlers ?? [],
            Keys = [.. keys, .. source.AlsoKeys ?? []],
            IsModal = source.Modal,
            Text = source.Text ?? string.Empty,
            TextColor = color is null ? Rgba.White : ParseColour(color, "color", where),
            Picture = source.Image is null ? null : new Picture(source.Image),
        };
        // An inactive node still gets its children built, so they can be found and shown later.
        node.SetActive(source.Active);
        foreach (var child in source.Children ?? [])
        {
            node.AddChild(BuildNode(layout, child, bounds));
        }

        return node;
    }

    private static LayoutStyle NamedStyle(LayoutDocument layout, string? name, string where) => name switch
    {
        null => NoStyle,
        _ => layout.Styles.TryGetValue(name, out var style) ? style : throw new LayoutException($"{where}: no style named '{name}'"),
    };

    /// <summary>How a button names a key on its caption.</summary>
    private static string KeyCaption(string key) => key == "Escape" ? "Esc" : key;

    private static NodeKind ParseKind(string type, string where) => type switch
    {
        "group" => NodeKind.Group,
        "panel" => NodeKind.Panel,
        "image" => NodeKind.Image,
        "text" => NodeKind.Text,
        "button" => NodeKind.Button,
        "input" => NodeKind.Input,
        _ => throw new LayoutException($"{where}: unknown node type '{type}'"),
    };

    private static TextAlign ParseAlign(string? align, string where) => align switch
    {
        null or "center" => TextAlign.Center,
        "left" => TextAlign.Left,
        "right" => TextAlign.Right,
        _ => throw new LayoutException($"{where}: unknown alignment '{align}'"),
    };

    private static Rgba ParseColour(string value, string what, string where)
    {
        try
        {
            return Rgba.Parse(value);
        }
        catch (FormatException ex)
        {
            throw new LayoutException($"{where}: {what} {ex.Message}", ex);
        }
    }
}

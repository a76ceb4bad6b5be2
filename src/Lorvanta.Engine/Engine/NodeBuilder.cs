namespace Lorvanta.Platform.Engine;

/// <summary>Builds a screen's node tree from its layout file.</summary>
public static class NodeBuilder
{
    public static NodeTree Build(LayoutDocument layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var tree = new NodeTree(ParseColour(layout.Background, "background", layout.Name));
        foreach (var node in layout.Nodes)
        {
            tree.Root.AddChild(BuildNode(node, tree.Root.Bounds, layout.Name));
        }

        return tree;
    }

    private static Node BuildNode(LayoutNode source, CanvasRect parentBounds, string layoutName)
    {
        var where = $"{layoutName}/{source.Name}";
        if (string.IsNullOrWhiteSpace(source.Name))
        {
            throw new LayoutException($"{layoutName}: a node has no name");
        }

        var kind = ParseKind(source.Type, where);
        var bounds = source.Rect switch
        {
            null => parentBounds,
            { Length: 4 } r => new CanvasRect(parentBounds.X + r[0], parentBounds.Y + r[1], r[2], r[3]),
            _ => throw new LayoutException($"{where}: rect needs four numbers x, y, width, height"),
        };
        var style = new NodeStyle
        {
            Fill = source.Fill is null ? null : ParseColour(source.Fill, "fill", where),
            Border = source.Border is null ? null : ParseColour(source.Border, "border", where),
            BorderWidth = source.BorderWidth ?? 2,
            CornerRadius = source.Radius ?? 0,
            FontSize = source.Size ?? 24,
            Align = ParseAlign(source.Align, where),
            Caption = source.Caption,
        };
        if (kind == NodeKind.Button && string.IsNullOrEmpty(source.Handler))
        {
            throw new LayoutException($"{where}: a button needs a handler");
        }

        var node = new Node(source.Name, kind, bounds, style)
        {
            Handler = source.Handler,
            Keys = source.Keys ?? [],
            IsModal = source.Modal,
            Text = source.Text ?? string.Empty,
            TextColor = source.Color is null ? Rgba.White : ParseColour(source.Color, "color", where),
            Picture = source.Image is null ? null : new Picture(source.Image),
        };
        node.SetActive(source.Active);
        foreach (var child in source.Children ?? [])
        {
            node.AddChild(BuildNode(child, bounds, layoutName));
        }

        return node;
    }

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

namespace Lorvanta.Platform.Engine;

/// <summary>One screen's layout file as written on disk.</summary>
public sealed class LayoutDocument
{
    public int Screen { get; set; }
    public string Name { get; set; } = string.Empty;
    public string Background { get; set; } = "#000000";
    public List<string> Components { get; set; } = [];
    public List<string> Pictures { get; set; } = [];
    public List<LayoutNode> Nodes { get; set; } = [];
}

/// <summary>One node of a layout file; its rect is relative to its parent.</summary>
public sealed class LayoutNode
{
    public string Name { get; set; } = string.Empty;
    public string Type { get; set; } = "group";
    public float[]? Rect { get; set; }
    public bool Active { get; set; } = true;
    public string? Text { get; set; }
    public string? Color { get; set; }
    public string? Fill { get; set; }
    public string? Border { get; set; }
    public float? BorderWidth { get; set; }
    public float? Radius { get; set; }
    public float? Size { get; set; }
    public string? Align { get; set; }
    public string? Image { get; set; }
    public string? Handler { get; set; }
    public List<string>? Keys { get; set; }
    public string? Caption { get; set; }
    public bool Modal { get; set; }
    public List<LayoutNode>? Children { get; set; }
}

namespace Lorvanta.Engine;

/// <summary>One screen's layout file as written on disk.</summary>
public sealed class LayoutDocument
{
    public int Screen { get; set; }
    public string Name { get; set; } = string.Empty;
    public string Background { get; set; } = "#000000";
    public List<string> Components { get; set; } = [];

    /// <summary>Picture names, each a single name or a range such as "Image1..Image56".</summary>
    public List<string> Pictures { get; set; } = [];

    /// <summary>
    /// The nodes and pictures each component class (or a base class of one) binds to fields of the same name; the
    /// build generates those fields from this list and fails when it names what the layout lacks.
    /// </summary>
    public Dictionary<string, List<string>> Fields { get; set; } = [];

    /// <summary>Named style blocks that nodes refer to by <see cref="LayoutNode.Style"/>.</summary>
    public Dictionary<string, LayoutStyle> Styles { get; set; } = [];

    public List<LayoutNode> Nodes { get; set; } = [];

    /// <summary>Every picture name the layout lists, with its ranges spelled out.</summary>
    public IEnumerable<string> PictureNames() => Pictures.SelectMany(entry => PictureRange.Expand(entry, Name));
}

/// <summary>How a node looks; a node's own values win over those of its named style.</summary>
public class LayoutStyle
{
    public string? Color { get; set; }
    public string? Fill { get; set; }
    public string? Border { get; set; }
    public float? BorderWidth { get; set; }

    /// <summary>Corner roundness as raylib takes it: 0 square to 1 fully round short sides.</summary>
    public float? Roundness { get; set; }

    public float? Size { get; set; }
    public string? Align { get; set; }
}

/// <summary>One node of a layout file; its rect is relative to its parent.</summary>
public sealed class LayoutNode : LayoutStyle
{
    public string Name { get; set; } = string.Empty;
    public string Type { get; set; } = "group";
    public string? Style { get; set; }
    public float[]? Rect { get; set; }
    public bool Active { get; set; } = true;
    public string? Text { get; set; }
    public string? Image { get; set; }
    public string? Handler { get; set; }

    /// <summary>More handlers the button calls after the first, in order, as a control may have several listeners.</summary>
    public List<string>? AlsoHandlers { get; set; }

    /// <summary>Keys that press the button; the button shows them as its caption.</summary>
    public List<string>? Keys { get; set; }

    /// <summary>More keys that press the button without being shown.</summary>
    public List<string>? AlsoKeys { get; set; }

    public bool Modal { get; set; }
    public List<LayoutNode>? Children { get; set; }
}
